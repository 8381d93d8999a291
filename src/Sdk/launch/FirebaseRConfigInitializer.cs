namespace Orvanto.Internal.FirebaseSdk;

/// <summary>
/// Starts remote configuration: registers the defaults ("ab_test" 0, "ab_group" ""), fetches with no cache,
/// activates, and answers the group and the test number (the 64-bit value cut to its low 32 bits). A failure
/// is logged with its stack trace and answers nothing.
/// </summary>
internal sealed class FirebaseRConfigInitializer : IInitilizable<RemoteConfigInitResult?>
{
    private readonly SdkState sdk;
    private IRemoteConfigClient? m_remoteConfig;

    /// <summary>An initializer of the run <paramref name="sdk"/> belongs to (the launcher makes it).</summary>
    public FirebaseRConfigInitializer(SdkState sdk) => this.sdk = sdk;

    /// <summary>The client used by the last start, empty before the first.</summary>
    public IRemoteConfigClient? RemoteConfig => m_remoteConfig;

    public async GameTask<RemoteConfigInitResult?> Initilize(string uuid)
    {
        try
        {
            return await InitRemoteConfig(uuid);
        }
        catch (Exception e)
        {
            sdk.Log(e.ToString(), OrvantoLogLevel.Suppress, H_LogType.Error);
            return null;
        }
    }

    // The user identifier is not part of the request: everyone gets the same configuration.
    private async GameTask<RemoteConfigInitResult?> InitRemoteConfig(string uuid)
    {
        sdk.Log("==========[FIREBASE_REMOTE_CONFIG_INIT]==========", OrvantoLogLevel.Suppress, H_LogType.Message);
        var defaults = new Dictionary<string, object>
        {
            ["ab_test"] = 0L,
            ["ab_group"] = "",
        };
        m_remoteConfig = RemoteConfigService.For(sdk.Engine);
        await m_remoteConfig.SetDefaultsAsync(defaults);
        await m_remoteConfig.FetchAsync(TimeSpan.Zero);
        await m_remoteConfig.ActivateAsync();
        string group = m_remoteConfig.GetValue("ab_group").StringValue;
        long test = m_remoteConfig.GetValue("ab_test").LongValue;
        return new RemoteConfigInitResult(group, unchecked((int)test));
    }
}
