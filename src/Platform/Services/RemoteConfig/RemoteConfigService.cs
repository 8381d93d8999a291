namespace Popforge.Platform.Services.RemoteConfig;

/// <summary>Where the SDK finds the remote-configuration client: the one the host installed on the engine (no default of its own).</summary>
public static class RemoteConfigService
{
    public static IRemoteConfigClient For(Engine engine) => engine.Clients.Get<IRemoteConfigClient>();

    public static void Use(Engine engine, IRemoteConfigClient? client) => engine.Clients.Set(client);
}
