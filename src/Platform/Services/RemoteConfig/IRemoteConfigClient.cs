namespace Popforge.Platform.Services.RemoteConfig;

/// <summary>
/// The remote-configuration client: defaults registered by the app, values fetched from a server and made
/// current by activation, read by key. The awaitable calls resume on the frame loop; a failed fetch faults
/// its task with <see cref="RemoteConfigFetchException"/>.
/// </summary>
public interface IRemoteConfigClient
{
    /// <summary>Registers the defaults (string, integer, floating or bool values by key).</summary>
    GameTask SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches the server's values, using a cached answer only when it is younger than <paramref name="cacheExpiration"/>.</summary>
    GameTask FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values current; true when that changed anything.</summary>
    GameTask<bool> ActivateAsync();

    /// <summary>The current value of a key: activated, else the default, else empty.</summary>
    RemoteConfigValue GetValue(string key);
}
