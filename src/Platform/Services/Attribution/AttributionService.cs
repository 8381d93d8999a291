namespace Popforge.Platform.Services.Attribution;

/// <summary>Where the SDK finds the attribution client: the one the host installed on the engine (no default of its own).</summary>
public static class AttributionService
{
    public static IAttributionClient For(Engine engine) => engine.Clients.Get<IAttributionClient>();

    public static void Use(Engine engine, IAttributionClient? client) => engine.Clients.Set(client);
}
