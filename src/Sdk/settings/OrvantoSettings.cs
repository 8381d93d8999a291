using Orvanto.Internal;
using System.Text.Json.Serialization;

namespace Orvanto;

/// <summary>
/// The SDK's single settings asset, the content file "OrvantoSettings", which names its three sections by
/// resource name. Loaded on first use and kept for the whole run; a missing or malformed file is a
/// <see cref="ContentException"/> naming the file and the field.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class OrvantoSettings : SettingsAsset, IValidated
{
    public const string ResourceFileName = "OrvantoSettings";

    [JsonInclude, JsonRequired, JsonConverter(typeof(SettingsAssetReference<OrvantoApplovinSettings>))] private OrvantoApplovinSettings? m_applovinSettings;
    [JsonInclude, JsonRequired, JsonConverter(typeof(SettingsAssetReference<OrvantoGeneralSettings>))] private OrvantoGeneralSettings? m_generalSettings;
    [JsonInclude, JsonRequired, JsonConverter(typeof(SettingsAssetReference<OrvantoAdjustSettings>))] private OrvantoAdjustSettings? m_adjustSettings;

    public OrvantoSettings()
    {
    }

    /// <summary>Settings made in code (tests, tools); the SDK itself loads them from content.</summary>
    public OrvantoSettings(OrvantoApplovinSettings applovin, OrvantoGeneralSettings general, OrvantoAdjustSettings adjust)
    {
        m_applovinSettings = applovin;
        m_generalSettings = general;
        m_adjustSettings = adjust;
    }

    /// <summary>The settings of the running app; the content file is read on first use and kept for the run.</summary>
    [JsonIgnore]
    public static OrvantoSettings Instance => SdkState.Current.Settings;

    [JsonIgnore] public static OrvantoGeneralSettings GeneralSettings => Instance.General;

    [JsonIgnore] public static OrvantoApplovinSettings ApplovinSettings => Instance.Applovin;

    [JsonIgnore] public static OrvantoAdjustSettings AdjustSettings => Instance.Adjust;

    [JsonIgnore] internal OrvantoGeneralSettings General => m_generalSettings!;

    [JsonIgnore] internal OrvantoApplovinSettings Applovin => m_applovinSettings!;

    [JsonIgnore] internal OrvantoAdjustSettings Adjust => m_adjustSettings!;

    /// <summary>Reads the settings content file (and the section files it names).</summary>
    internal static OrvantoSettings Load()
    {
        var loaded = Resources.LoadJson<OrvantoSettings>(ResourceFileName);
        loaded.ResourceName = ResourceFileName;
        return loaded;
    }

    /// <summary>
    /// Reads and checks the SDK's settings files now (the main file, its three sections and the consent preset),
    /// each no larger than <see cref="SettingsBounds.MaxFileBytes"/>: the game calls it at start-up, before the
    /// player's data is opened. A bad file throws a <see cref="ContentException"/> naming the file and the field.
    /// </summary>
    public static void Check()
    {
        var root = Resources.ContentRoot;
        if (Directory.Exists(root))
        {
            foreach (var path in Directory.EnumerateFiles(root, ResourceFileName + "*.json"))
            {
                long size = new FileInfo(path).Length;
                if (size > SettingsBounds.MaxFileBytes) throw new ContentException(Resources.Display(path), null, $"the file is {size} bytes, more than the {SettingsBounds.MaxFileBytes} a settings file may hold");
            }
        }
        // What the files hold now: the check needs no running app and keeps nothing.
        var general = Load().General;
        // The consent screen must be there whenever the country asks for it.
        if (general.ActiveGDPR_Preset is null)
        {
            throw new ContentException(general.ResourceName + ".json", "m_defaultGDPR_Preset", "no consent preset is set (neither m_activeGDPR_Preset nor m_defaultGDPR_Preset), so no consent screen could be shown");
        }
    }

    public IEnumerable<(string Field, string Problem)> Validate()
    {
        if (m_applovinSettings is null) yield return (nameof(m_applovinSettings), "name the ad-mediation section's resource (e.g. \"OrvantoSettings_Applovin\")");
        if (m_generalSettings is null) yield return (nameof(m_generalSettings), "name the general section's resource (e.g. \"OrvantoSettings_General\")");
        if (m_adjustSettings is null) yield return (nameof(m_adjustSettings), "name the attribution section's resource (e.g. \"OrvantoSettings_Adjust\")");
    }
}
