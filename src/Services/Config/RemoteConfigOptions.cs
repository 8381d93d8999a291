using System.Text.Json.Serialization;

namespace Popforge.Services.Config;

/// <summary>How the local remote-configuration client answers: the content file of values it serves, a delay and a failure switch.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class RemoteConfigOptions : IValidated
{
    /// <summary>Resource name under content/ of the JSON object of served values ("remote_config" by default).</summary>
    [JsonRequired] public string ValuesFile { get; set; } = "remote_config";

    /// <summary>Game seconds each fetch takes (0 by default: answered on the next frame).</summary>
    [JsonRequired] public double DelaySeconds { get; set; }

    /// <summary>When true every fetch fails as an unreachable server would (false by default).</summary>
    [JsonRequired] public bool Fail { get; set; }

    public RemoteConfigOptions Clone() => (RemoteConfigOptions)MemberwiseClone();

    public IEnumerable<(string Field, string Problem)> Validate()
    {
        if (string.IsNullOrWhiteSpace(ValuesFile) || ValuesFile.Length > 128 || ValuesFile.Contains("..") || Path.IsPathRooted(ValuesFile))
        {
            yield return (nameof(ValuesFile), $"'{ValuesFile}' is not a resource name: name a JSON file inside content/ without '..', e.g. \"remote_config\"");
        }
        if (!(DelaySeconds >= 0 && DelaySeconds <= 3600)) yield return (nameof(DelaySeconds), $"a time in seconds from 0 to 3600, not {DelaySeconds}");
    }
}
