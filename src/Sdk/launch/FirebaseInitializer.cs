namespace Orvanto.Internal.FirebaseSdk;

/// <summary>
/// Starts the analytics client and its crash reporter: the dependency check, then (when the client is usable)
/// the user id, a 20-minute visit timeout, collection on and the client's quietest log level; "idfv" is set in
/// every case. A failure is logged with its stack trace and start-up goes on.
/// </summary>
internal sealed class FirebaseInitializer : IInitilizable
{
    /// <summary>Inactivity after which the analytics client counts a new visit: 20 minutes, in milliseconds.</summary>
    public const int SESSION_TIMEOUT_DURATION = 1_200_000;

    private readonly SdkState sdk;

    /// <summary>An initializer of the run <paramref name="sdk"/> belongs to (the launcher makes it).</summary>
    public FirebaseInitializer(SdkState sdk) => this.sdk = sdk;

    public async GameTask Initilize(string uuid)
    {
        try
        {
            await FirebaseInit(uuid);
        }
        catch (Exception e)
        {
            sdk.Log(e.ToString(), OrvantoLogLevel.Suppress, H_LogType.Error);
        }
    }

    private async GameTask FirebaseInit(string uuid)
    {
        sdk.Log("==========[FIREBASE_INIT]==========", OrvantoLogLevel.Suppress, H_LogType.Message);
        var client = AnalyticsService.For(sdk.Engine);
        int done = 0;
        Exception? failure = null;
        // The client answers on a worker thread; the continuation touches only the client and this run's logger.
        _ = client.CheckAndFixDependenciesAsync().ContinueWith(check =>
        {
            try
            {
                if (check.IsFaulted || check.IsCanceled)
                {
                    failure = check.Exception?.GetBaseException() ?? new OperationCanceledException("the analytics dependency check was cancelled");
                    return;
                }
                OnDependencyStatus(client, check.Result, uuid);
            }
            catch (Exception e)
            {
                failure = e;
            }
            finally
            {
                Volatile.Write(ref done, 1);
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, System.Threading.Tasks.TaskScheduler.Default);
        await GameTask.WaitUntil(sdk.Engine, () => Volatile.Read(ref done) == 1);
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        OrvantoAnalytics.SetUserPropertyIn(sdk, "idfv", AppInfo.DeviceId);
        sdk.Log("==========[FIREBASE_INIT_COMPLETE]==========", OrvantoLogLevel.Suppress, H_LogType.Message);
    }

    private void OnDependencyStatus(IAnalyticsClient client, AnalyticsDependencyStatus status, string uuid)
    {
        if (status != AnalyticsDependencyStatus.Available)
        {
            sdk.Log(string.Format("Could not resolve all Firebase dependencies: {0}", status), OrvantoLogLevel.Suppress, H_LogType.Error);
            return;
        }
        client.SetUserId(uuid);
        client.SetSessionTimeout(TimeSpan.FromMilliseconds(SESSION_TIMEOUT_DURATION));
        client.SetCrashReporterUserId(uuid);
        client.SetAnalyticsCollectionEnabled(true);
        sdk.Log("==========[FIREBASE_DEPENDENCIES_CHECK_COMPLETE]==========", OrvantoLogLevel.Debug, H_LogType.Message);
        client.SetLogLevel(AnalyticsLogLevel.Assert);
    }
}
