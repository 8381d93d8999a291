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

    public async GameTask Initilize(string uuid)
    {
        try
        {
            await FirebaseInit(uuid);
        }
        catch (Exception e)
        {
            OrvantoLogger.LogMessage(e.ToString(), OrvantoLogLevel.Suppress, H_LogType.Error);
        }
    }

    private static async GameTask FirebaseInit(string uuid)
    {
        OrvantoLogger.LogMessage("==========[FIREBASE_INIT]==========", OrvantoLogLevel.Suppress, H_LogType.Message);
        var client = AnalyticsService.Client;
        int done = 0;
        Exception? failure = null;
        // The client answers on a worker thread; the continuation touches only the client and the logger.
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
        await GameTask.WaitUntil(() => Volatile.Read(ref done) == 1);
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
        OrvantoAnalytics.SetUserProperty("idfv", AppInfo.DeviceId);
        OrvantoLogger.LogMessage("==========[FIREBASE_INIT_COMPLETE]==========", OrvantoLogLevel.Suppress, H_LogType.Message);
    }

    private static void OnDependencyStatus(IAnalyticsClient client, AnalyticsDependencyStatus status, string uuid)
    {
        if (status != AnalyticsDependencyStatus.Available)
        {
            OrvantoLogger.LogMessage(string.Format("Could not resolve all Firebase dependencies: {0}", status), OrvantoLogLevel.Suppress, H_LogType.Error);
            return;
        }
        client.SetUserId(uuid);
        client.SetSessionTimeout(TimeSpan.FromMilliseconds(SESSION_TIMEOUT_DURATION));
        client.SetCrashReporterUserId(uuid);
        client.SetAnalyticsCollectionEnabled(true);
        OrvantoLogger.LogMessage("==========[FIREBASE_DEPENDENCIES_CHECK_COMPLETE]==========", OrvantoLogLevel.Debug, H_LogType.Message);
        client.SetLogLevel(AnalyticsLogLevel.Assert);
    }
}
