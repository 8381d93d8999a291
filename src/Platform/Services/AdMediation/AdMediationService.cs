namespace Popforge.Platform.Services.AdMediation;

/// <summary>Where the SDK finds the ad-mediation client: the one the host installed on the engine (no default of its own).</summary>
public static class AdMediationService
{
    /// <summary>The client of the running engine; setting null removes it.</summary>
    public static IAdMediationClient Client
    {
        get => For(RunningHost.EngineFor("AdMediationService.Client"));
        set => Use(RunningHost.EngineFor("AdMediationService.Client"), value);
    }

    public static IAdMediationClient For(Engine engine) => engine.Clients.Get<IAdMediationClient>();

    public static void Use(Engine engine, IAdMediationClient? client) => engine.Clients.Set(client);
}
