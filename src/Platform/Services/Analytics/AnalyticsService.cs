namespace Popforge.Platform.Services.Analytics;

/// <summary>Where the SDK finds its analytics client: the one the host installed on the engine (no default of its own).</summary>
public static class AnalyticsService
{
    /// <summary>The client of the running engine; setting null removes it.</summary>
    public static IAnalyticsClient Client
    {
        get => For(RunningHost.EngineFor("AnalyticsService.Client"));
        set => Use(RunningHost.EngineFor("AnalyticsService.Client"), value);
    }

    public static IAnalyticsClient For(Engine engine) => engine.Clients.Get<IAnalyticsClient>();

    public static void Use(Engine engine, IAnalyticsClient? client) => engine.Clients.Set(client);
}
