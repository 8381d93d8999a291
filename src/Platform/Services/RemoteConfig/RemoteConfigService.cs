namespace Popforge.Platform.Services.RemoteConfig;

/// <summary>Where the SDK finds the remote-configuration client (the local values file unless a host plugs in another). Each engine has its own.</summary>
public static class RemoteConfigService
{
    private static readonly EngineSlot<IRemoteConfigClient> slot = new(e => new LocalRemoteConfigClient(ServicesConfig.Current.RemoteConfig));

    /// <summary>The client of the running engine; setting null goes back to the local one.</summary>
    public static IRemoteConfigClient Client
    {
        get => slot.For(Engine.Current);
        set => slot.Use(Engine.Current, value);
    }

    public static IRemoteConfigClient For(Engine engine) => slot.For(engine);

    public static void Use(Engine engine, IRemoteConfigClient? client) => slot.Use(engine, client);
}
