namespace Popforge.Platform.Services.Social;

/// <summary>Where the SDK finds the social client: the one the host installed on the engine (no default of its own).</summary>
public static class SocialService
{
    public static ISocialClient For(Engine engine) => engine.Clients.Get<ISocialClient>();

    public static void Use(Engine engine, ISocialClient? client) => engine.Clients.Set(client);
}
