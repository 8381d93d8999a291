namespace Popforge.Platform.Services.Analytics;

/// <summary>Where the SDK finds its analytics client: the one the host installed on the engine (no default of its own).</summary>
public static class AnalyticsService
{
    public static IAnalyticsClient For(Engine engine) => engine.Clients.Get<IAnalyticsClient>();

    public static void Use(Engine engine, IAnalyticsClient? client) => engine.Clients.Set(client);
}
