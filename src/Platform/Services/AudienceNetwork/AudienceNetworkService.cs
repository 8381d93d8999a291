namespace Popforge.Platform.Services.AudienceNetwork;

/// <summary>Where the SDK finds the audience-network client: the one the host installed on the engine (no default of its own).</summary>
public static class AudienceNetworkService
{
    /// <summary>The client of the running engine; setting null removes it.</summary>
    public static IAudienceNetworkClient Client
    {
        get => For(RunningHost.EngineFor("AudienceNetworkService.Client"));
        set => Use(RunningHost.EngineFor("AudienceNetworkService.Client"), value);
    }

    public static IAudienceNetworkClient For(Engine engine) => engine.Clients.Get<IAudienceNetworkClient>();

    public static void Use(Engine engine, IAudienceNetworkClient? client) => engine.Clients.Set(client);
}
