/*
 * Serves remote-configuration values from two dictionaries: the defaults handed to
 * SetDefaultsAsync and the served values given at construction, which stay hidden until
 * ActivateAsync has run. Every call except GetValue is logged in order, so a test can check the
 * sequence.
 */
namespace Popforge.Sdk.Tests.Launch;

/// <summary>A remote-configuration client that serves fixed values, records its calls, or fails at a chosen call.</summary>
internal sealed class ScriptedRemoteConfig : IRemoteConfigClient
{
    private readonly Dictionary<string, string> served;
    private readonly Dictionary<string, string> defaults = new();
    private bool activated;

    public ScriptedRemoteConfig(Dictionary<string, string> served) => this.served = served;

    public List<string> Calls { get; } = new();

    public TimeSpan? CacheExpiration { get; private set; }

    public IReadOnlyDictionary<string, object>? Defaults { get; private set; }

    public GameTask SetDefaultsAsync(IReadOnlyDictionary<string, object> values)
    {
        Calls.Add("defaults");
        Defaults = values;
        foreach (var (k, v) in values) defaults[k] = Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture)!;
        return GameTask.CompletedTask;
    }

    public async GameTask FetchAsync(TimeSpan cacheExpiration)
    {
        Calls.Add("fetch");
        CacheExpiration = cacheExpiration;
        // Ending a frame later leaves the fetch pending for a while, so a caller that did not
        // await it would activate too early.
        await GameTask.NextFrame();
    }

    public GameTask<bool> ActivateAsync()
    {
        Calls.Add("activate");
        activated = true;
        return GameTask.FromResult(true);
    }

    public RemoteConfigValue GetValue(string key)
    {
        // With "7" served and 0 as default, ab_test reads "0" before activation and "7" after it.
        if (activated && served.TryGetValue(key, out var v)) return new RemoteConfigValue(v, RemoteConfigValueSource.Remote);
        return defaults.TryGetValue(key, out var d) ? new RemoteConfigValue(d, RemoteConfigValueSource.Default) : new RemoteConfigValue("", RemoteConfigValueSource.Static);
    }
}
