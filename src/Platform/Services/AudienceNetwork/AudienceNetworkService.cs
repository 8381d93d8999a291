namespace Popforge.Platform.Services.AudienceNetwork;

/// <summary>Where the SDK finds the audience ad-network SDK (a local one that logs unless a host plugs in another). Each engine has its own.</summary>
public static class AudienceNetworkService
{
    private static readonly EngineSlot<IAudienceNetworkClient> slot = new(e => new LocalAudienceNetworkClient());

    /// <summary>The client of the running engine; setting null goes back to the local one.</summary>
    public static IAudienceNetworkClient Client
    {
        get => slot.For(Engine.Current);
        set => slot.Use(Engine.Current, value);
    }

    public static IAudienceNetworkClient For(Engine engine) => slot.For(engine);

    public static void Use(Engine engine, IAudienceNetworkClient? client) => slot.Use(engine, client);
}
