namespace Popforge.Platform.Services.AdMediation;

/// <summary>Where the SDK finds the ad-mediation client: the one the host installed on the engine (no default of its own).</summary>
public static class AdMediationService
{
    public static IAdMediationClient For(Engine engine) => engine.Clients.Get<IAdMediationClient>();

    public static void Use(Engine engine, IAdMediationClient? client) => engine.Clients.Set(client);
}
