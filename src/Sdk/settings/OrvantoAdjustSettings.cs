/*
 * Carries the attribution options from a JSON file to the SDK, where OrvantoSettings holds them as
 * one of its sections. JSON reads and writes the private fields, while the public properties work
 * on those same fields and are ignored by JSON. A file must supply each field and may hold no
 * unknown one, so the initial values here matter for objects made in code. The setters check
 * nothing; Validate reports bad values when its result is enumerated.
 */
using System.Text.Json.Serialization;

namespace Orvanto;

/// <summary>The attribution section: app token, environment, log level and client options.</summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class OrvantoAdjustSettings : SettingsAsset, IValidated
{
    /// <summary>Attribution-client log levels: 1 Verbose, 2 Debug, 3 Info, 4 Warn, 5 Error, 6 Assert, 7 Suppress.</summary>
    public const int LogVerbose = 1, LogDebug = 2, LogInfo = 3, LogWarn = 4, LogError = 5, LogAssert = 6, LogSuppress = 7;

    /// <summary>Attribution-client environments.</summary>
    public const int Sandbox = 0, Production = 1;

    [JsonInclude, JsonRequired] private bool m_useAdjust;
    [JsonInclude, JsonRequired] private string m_adjustAppToken = "{Your App Token}";
    [JsonInclude, JsonRequired] private int m_adjustLogLevel = LogInfo;
    /// <summary>
    /// Validate accepts 0 or 1. AdjustEnviromentName tests for 0 alone, so without that check a
    /// value such as 5 would read as "Production".
    /// </summary>
    [JsonInclude, JsonRequired] private int m_adjustEnviroment = Production;
    [JsonInclude, JsonRequired] private bool m_adjustSendInBackground;
    /// <summary>
    /// JSON takes its name from this field, which is spelled differently from the property;
    /// renaming the field changes the name a settings file must carry.
    /// </summary>
    [JsonInclude, JsonRequired] private bool m_adjustEvenBufferingEnabled;
    [JsonInclude, JsonRequired] private bool m_adjustLaunchDeferredDeeplink = true;
    [JsonInclude, JsonRequired] private bool m_sendAdRevenueEvents = true;

    [JsonIgnore] public bool UseAdjust { get => m_useAdjust; set => m_useAdjust = value; }

    [JsonIgnore] public string AdjustAppToken { get => m_adjustAppToken; set => m_adjustAppToken = value; }

    /// <summary>The attribution client's log level (1 Verbose … 7 Suppress; 3 Info by default).</summary>
    [JsonIgnore] public int AdjustLogLevel { get => m_adjustLogLevel; set => m_adjustLogLevel = value; }

    /// <summary>The attribution client's environment: 0 Sandbox, 1 Production.</summary>
    [JsonIgnore] public int AdjustEnviroment { get => m_adjustEnviroment; set => m_adjustEnviroment = value; }

    /// <summary>The environment's name as events carry it: "Sandbox" or "Production".</summary>
    [JsonIgnore] public string AdjustEnviromentName => m_adjustEnviroment == Sandbox ? "Sandbox" : "Production";

    [JsonIgnore] public bool AdjustSendInBackground { get => m_adjustSendInBackground; set => m_adjustSendInBackground = value; }

    [JsonIgnore] public bool AdjustEventBufferingEnabled { get => m_adjustEvenBufferingEnabled; set => m_adjustEvenBufferingEnabled = value; }

    [JsonIgnore] public bool AdjustLaunchDeferredDeeplink { get => m_adjustLaunchDeferredDeeplink; set => m_adjustLaunchDeferredDeeplink = value; }

    [JsonIgnore] public bool SendAdRevenueEvents { get => m_sendAdRevenueEvents; set => m_sendAdRevenueEvents = value; }

    public IEnumerable<(string Field, string Problem)> Validate()
    {
        // A required JSON field can be present and still hold null, so presence alone does not
        // settle this.
        if (m_adjustAppToken is null) yield return (nameof(m_adjustAppToken), "the app token is a string");
        // The pattern passes on a non-null result, so a token within the limit yields nothing.
        if (SettingsBounds.TooLong(nameof(m_adjustAppToken), m_adjustAppToken, SettingsBounds.MaxAppTokenLength) is { } p) yield return p;
        // Both ends are allowed: 1 and 7 pass, 0 and 8 are reported.
        if (m_adjustLogLevel is < LogVerbose or > LogSuppress) yield return (nameof(m_adjustLogLevel), $"{m_adjustLogLevel} is not a log level: use 1 (Verbose) to 7 (Suppress), 3 is Info");
        if (m_adjustEnviroment is not (Sandbox or Production)) yield return (nameof(m_adjustEnviroment), $"{m_adjustEnviroment} is not an environment: use 0 (Sandbox) or 1 (Production)");
    }
}
