/*
 * Holds the general options and supplies the consent preset, the log level and the A/B values to
 * the rest of the SDK. JSON fills the private fields, and the public properties expose them
 * without checks. SdkState reads the log level from here for each message it may print. Reading
 * ActiveGDPR_Preset can change the object, since it stores the default preset when none is active.
 * UpdateRemoteConfigVariables overwrites the A/B pair in memory, and Validate reports bad fields
 * one by one as the caller enumerates.
 */
using System.Text.Json.Serialization;
using Orvanto.Internal;

namespace Orvanto;

/// <summary>
/// General behaviour of the SDK: manual or automatic start, the consent screen, the log level and the
/// remote-configuration pair received last. Loaded from its own content file; every field must be present.
/// Only the log level and the remote-configuration pair change at run time, and neither is saved.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class OrvantoGeneralSettings : SettingsAsset, IValidated
{
    /// <summary>
    /// Static, so it is not part of the JSON and a settings file cannot change it.
    /// </summary>
    private static readonly string m_sdkVersion = "1.1.4f1";

    [JsonInclude, JsonRequired] private bool m_startSdkManually;
    // Seconds between frame-rate samples as authored; the sampler itself always waits 1 s.
    [JsonInclude, JsonRequired] private float m_fpsMeasureIntervals = 1.0f;
    [JsonInclude, JsonRequired] private bool m_debugFpsMeasurment;
    /// <summary>
    /// A message prints when this level is at least its priority. Debug (1) therefore prints
    /// Suppress and Debug messages and drops Verbose (2) ones.
    /// </summary>
    [JsonInclude, JsonRequired] private OrvantoLogLevel m_orvantoEventsLogLevel = OrvantoLogLevel.Debug;
    [JsonInclude, JsonRequired] private bool m_enableGDPR_screen = true;
    [JsonInclude, JsonRequired] private bool m_overrideGDPR_region;
    [JsonInclude, JsonRequired] private bool m_pauseGameOnGDPR = true;
    /// <summary>
    /// Either preset may be null on its own; OrvantoSettings.Check throws when both are, because no
    /// consent screen could then be shown.
    /// </summary>
    [JsonInclude, JsonRequired, JsonConverter(typeof(SettingsAssetReference<GDPR_presetObject>))] private GDPR_presetObject? m_activeGDPR_Preset;
    [JsonInclude, JsonRequired, JsonConverter(typeof(SettingsAssetReference<GDPR_presetObject>))] private GDPR_presetObject? m_defaultGDPR_Preset;
    [JsonInclude, JsonRequired] private bool m_useFacebook;
    /// <summary>
    /// Each settings object gets its own new array. The order carries meaning, so add or move names
    /// together with AdRewardType.
    /// </summary>
    [JsonInclude, JsonRequired] private string[] m_defaultArRewardTypes = DefaultRewardPlacements();
    [JsonInclude, JsonRequired] private string m_AB_group = "";
    [JsonInclude, JsonRequired] private int m_AB_test;
    [JsonInclude, JsonRequired] private string? m_privacyPolicyLink;
    [JsonInclude, JsonRequired] private string? m_termsOfServiceLink;
    [JsonInclude, JsonRequired] private bool m_enableIngameConsole;

    /// <summary>The reward-placement names in the order of <see cref="AdRewardType"/>.</summary>
    public static string[] DefaultRewardPlacements() => new[]
    {
        "revive", "multiply", "skin", "skin_1", "skin_2", "skin_3", "coins_1", "coins_2", "coins_3", "bonus_level",
        "upgrade_attack", "upgrade_def", "upgrade_speed", "upgrade_spawn", "upgrade_hp", "upgrade_income", "other",
        "win_screen_coinsx2", "lab_upgrade", "win_screen_getSkin", "daily_claimx3", "daily_restore", "daily", "milestone",
    };

    [JsonIgnore] public static string SdkVersion => m_sdkVersion;

    [JsonIgnore] public bool StartSdkManually { get => m_startSdkManually; set => m_startSdkManually = value; }

    [JsonIgnore] public float FPSmeasueIntervals { get => m_fpsMeasureIntervals; set => m_fpsMeasureIntervals = value; }

    [JsonIgnore] public bool DebugFpsMeasurment { get => m_debugFpsMeasurment; set => m_debugFpsMeasurment = value; }

    /// <summary>
    /// SdkState.Logs reads this for every message, so a new level applies from the next message on.
    /// </summary>
    [JsonIgnore] public OrvantoLogLevel OrvantoEventsLogLevel { get => m_orvantoEventsLogLevel; set => m_orvantoEventsLogLevel = value; }

    [JsonIgnore] public bool EnableGDPR_Screen { get => m_enableGDPR_screen; set => m_enableGDPR_screen = value; }

    [JsonIgnore] public bool OverrigeGDPR_Region { get => m_overrideGDPR_region; set => m_overrideGDPR_region = value; }

    [JsonIgnore] public bool PauseGameOnGDPR { get => m_pauseGameOnGDPR; set => m_pauseGameOnGDPR = value; }

    [JsonIgnore] public GDPR_presetObject? DefaultGDPR_Preset { get => m_defaultGDPR_Preset; set => m_defaultGDPR_Preset = value; }

    /// <summary>The consent screen to use; when none is set the default preset is taken and kept for the rest of the run.</summary>
    [JsonIgnore]
    public GDPR_presetObject? ActiveGDPR_Preset
    {
        get
        {
            // The first read fixes the choice: once the default has been stored here, a later
            // change of DefaultGDPR_Preset is not seen. If both are null the result is null, and
            // the next read tries again.
            m_activeGDPR_Preset ??= m_defaultGDPR_Preset;
            return m_activeGDPR_Preset;
        }
        // Setting null drops the current choice, so the next read takes the default preset again.
        set => m_activeGDPR_Preset = value;
    }

    [JsonIgnore] public bool UseFacebook { get => m_useFacebook; set => m_useFacebook = value; }

    [JsonIgnore] public string[] DefaultAdRewardTypes { get => m_defaultArRewardTypes; set => m_defaultArRewardTypes = value; }

    [JsonIgnore] public string AB_Group { get => m_AB_group; set => m_AB_group = value; }

    [JsonIgnore] public int AB_Test { get => m_AB_test; set => m_AB_test = value; }

    [JsonIgnore] public string? PrivacyPolicyLink { get => m_privacyPolicyLink; set => m_privacyPolicyLink = value; }

    [JsonIgnore] public string? TermsOfServiceLink { get => m_termsOfServiceLink; set => m_termsOfServiceLink = value; }

    [JsonIgnore] public bool EnableEngameConsole { get => m_enableIngameConsole; set => m_enableIngameConsole = value; }

    /// <summary>Keeps the group and test number that remote configuration delivered, for the rest of the run.</summary>
    internal void UpdateRemoteConfigVariables(RemoteConfigInitResult result)
    {
        // Replaces the pair that came from the settings file; if this is called again, the last
        // result wins.
        m_AB_group = result.AB_group;
        m_AB_test = result.AB_test;
    }

    public IEnumerable<(string Field, string Problem)> Validate()
    {
        // An enum read from a JSON number can hold a value with no name, such as 3, so the range
        // is checked here.
        if (!Enum.IsDefined(m_orvantoEventsLogLevel))
        {
            yield return (nameof(m_orvantoEventsLogLevel), $"{(int)m_orvantoEventsLogLevel} is not a log level: use 0 (Suppress), 1 (Debug) or 2 (Verbose)");
        }
        // Written as a negated comparison so that NaN is caught too, since NaN > 0 is false. Zero
        // and negative numbers also fail the first test, and positive infinity fails the second.
        if (!(m_fpsMeasureIntervals > 0f) || !float.IsFinite(m_fpsMeasureIntervals))
        {
            yield return (nameof(m_fpsMeasureIntervals), $"the sampling interval is a number of seconds above 0, not {m_fpsMeasureIntervals}");
        }
        if (m_defaultArRewardTypes is null)
        {
            yield return (nameof(m_defaultArRewardTypes), "the list of reward-placement names is missing");
        }
        else
        {
            // Null and empty names are both reported, with their index: an empty second entry
            // appears as m_defaultArRewardTypes[1].
            for (int i = 0; i < m_defaultArRewardTypes.Length; i++)
            {
                if (string.IsNullOrEmpty(m_defaultArRewardTypes[i])) yield return ($"{nameof(m_defaultArRewardTypes)}[{i}]", "a reward-placement name must not be empty");
            }
        }
        // An empty group is valid and stands for none received; null is the case reported.
        if (m_AB_group is null) yield return (nameof(m_AB_group), "the group is a string (\"\" when none was received)");
        if (m_defaultArRewardTypes is { Length: > SettingsBounds.MaxListLength }) yield return (nameof(m_defaultArRewardTypes), $"{m_defaultArRewardTypes.Length} names, more than the {SettingsBounds.MaxListLength} the list may hold");
        // The null test in the loop condition is needed because the method goes on after reporting
        // a missing list. Lengths are checked in this second pass, so they come after the
        // empty-name problems.
        for (int i = 0; m_defaultArRewardTypes is not null && i < m_defaultArRewardTypes.Length; i++)
        {
            if (SettingsBounds.TooLong($"{nameof(m_defaultArRewardTypes)}[{i}]", m_defaultArRewardTypes[i], SettingsBounds.MaxNameLength) is { } p) yield return p;
        }
        // All three results are computed before the first is yielded, and those that are null are
        // skipped. The links are declared nullable and, unlike the group, have no missing-value
        // check.
        foreach (var problem in new[]
        {
            SettingsBounds.TooLong(nameof(m_AB_group), m_AB_group, SettingsBounds.MaxGroupLength),
            SettingsBounds.TooLong(nameof(m_privacyPolicyLink), m_privacyPolicyLink, SettingsBounds.MaxLinkLength),
            SettingsBounds.TooLong(nameof(m_termsOfServiceLink), m_termsOfServiceLink, SettingsBounds.MaxLinkLength),
        })
        {
            if (problem is { } p) yield return p;
        }
    }
}
