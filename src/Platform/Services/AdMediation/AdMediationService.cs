namespace Popforge.Platform.Services.AdMediation;

/// <summary>Where the SDK finds the ad-mediation client (the ad simulator unless a host plugs in another). Each engine has its own.</summary>
public static class AdMediationService
{
    private static readonly EngineSlot<IAdMediationClient> slot = new(e => new LocalAdMediationClient(e, ServicesConfig.Current.AdMediation));

    /// <summary>The client of the running engine; setting null goes back to the local one.</summary>
    public static IAdMediationClient Client
    {
        get => slot.For(Engine.Current);
        set => slot.Use(Engine.Current, value);
    }

    public static IAdMediationClient For(Engine engine) => slot.For(engine);

    public static void Use(Engine engine, IAdMediationClient? client) => slot.Use(engine, client);
}
