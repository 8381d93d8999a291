namespace Popforge.Platform.Services.Attribution;

/// <summary>Where the SDK finds the attribution client (JSON lines in the data folder unless a host plugs in another). Each engine has its own.</summary>
public static class AttributionService
{
    private static readonly EngineSlot<IAttributionClient> slot = new(e => new LocalAttributionClient(e.Paths.DataDirectory));

    /// <summary>The client of the running engine; setting null goes back to the local one.</summary>
    public static IAttributionClient Client
    {
        get => slot.For(Engine.Current);
        set => slot.Use(Engine.Current, value);
    }

    public static IAttributionClient For(Engine engine) => slot.For(engine);

    public static void Use(Engine engine, IAttributionClient? client) => slot.Use(engine, client);
}
