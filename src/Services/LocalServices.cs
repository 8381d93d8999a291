namespace Popforge.Services;

/// <summary>
/// Installs the local stand-ins of the outside services on an engine: analytics and attribution writing JSON
/// lines into the engine's data folder, the ad simulator, the remote-configuration values file, social and the
/// audience network. Each is made when the SDK first asks for it, reading <see cref="ServicesConfig.Current"/>
/// then, so a run that never shows an ad never builds the simulator.
/// </summary>
public static class LocalServices
{
    public static void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var clients = engine.Clients;
        clients.SetFactory<IAnalyticsClient>(() => new LocalAnalyticsClient(engine.Paths.DataDirectory));
        clients.SetFactory<IAttributionClient>(() => new LocalAttributionClient(engine.Paths.DataDirectory));
        clients.SetFactory<IAdMediationClient>(() => new LocalAdMediationClient(engine, ServicesConfig.Current.AdMediation));
        clients.SetFactory<IRemoteConfigClient>(() => new LocalRemoteConfigClient(engine, ServicesConfig.Current.RemoteConfig));
        clients.SetFactory<ISocialClient>(() => new LocalSocialClient());
        clients.SetFactory<IAudienceNetworkClient>(() => new LocalAudienceNetworkClient());
    }

    /// <summary>The local analytics client installed on <paramref name="engine"/> (tests and the events command read its file).</summary>
    /// <exception cref="InvalidOperationException">the engine's analytics client is not the local one.</exception>
    public static LocalAnalyticsClient Analytics(Engine engine) =>
        AnalyticsService.For(engine) as LocalAnalyticsClient
        ?? throw new InvalidOperationException("the engine's analytics client is not the local one: install it with LocalServices.Install");
}
