namespace Popforge.Platform.Services.AudienceNetwork;

/// <summary>Where the SDK finds the audience-network client: the one the host installed on the engine (no default of its own).</summary>
public static class AudienceNetworkService
{
    public static IAudienceNetworkClient For(Engine engine) => engine.Clients.Get<IAudienceNetworkClient>();

    public static void Use(Engine engine, IAudienceNetworkClient? client) => engine.Clients.Set(client);
}
