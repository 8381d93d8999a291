/*
 * Carries the ad-mediation options from a JSON file to the SDK and picks the ad unit id that fits
 * the current platform. JSON reads and writes the private fields, each of which must be present,
 * and ignores the public properties over them. Ids are stored per platform; the properties without
 * a platform suffix choose between the two on every read, through the running app's SdkState.
 * Setters accept any value, and Validate reports what is wrong as a sequence of field and problem
 * pairs.
 */
using System.Text.Json.Serialization;

namespace Orvanto;

/// <summary>
/// The ad-mediation section: SDK key, ad units per kind and platform, banner and MREC layout, and the
/// countries where the consent screen applies. The SDK key is configuration and is never written to a log.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class OrvantoApplovinSettings : SettingsAsset, IValidated
{
    /// <summary>Ad-view positions of the mediation client: 0 top left … 3 centred … 7 bottom centre, 8 bottom right.</summary>
    public const int TopLeft = 0, TopCenter = 1, TopRight = 2, Centered = 3, CenterLeft = 4, CenterRight = 5, BottomLeft = 6, BottomCenter = 7, BottomRight = 8;

    /// <summary>
    /// Empty is a valid value and means that ads stay off; Validate reports null and an over-long
    /// key.
    /// </summary>
    [JsonInclude, JsonRequired] private string m_maxSdkKey = "";
    [JsonInclude, JsonRequired] private bool m_enableVerboseLogging;
    /// <summary>
    /// The JSON name follows this field, while the property that exposes it ends in OnLoad.
    /// </summary>
    [JsonInclude, JsonRequired] private bool m_showMediationDebuggerOnStart;
    [JsonInclude, JsonRequired] private bool m_useInterstitialAd;
    /// <summary>
    /// The ids are checked apart from the use flags: an empty id passes, and a null id is reported
    /// even when that kind of ad is switched off.
    /// </summary>
    [JsonInclude, JsonRequired] private string m_interstitialAdUnitId_IOS = "";
    [JsonInclude, JsonRequired] private string m_interstitialAdUnitId_ANDROID = "";
    [JsonInclude, JsonRequired] private bool m_useRewardedAd;
    [JsonInclude, JsonRequired] private string m_rewardedAdUnitId_IOS = "";
    [JsonInclude, JsonRequired] private string m_rewardedAdUnitId_ANDROID = "";
    [JsonInclude, JsonRequired] private bool m_useMRECAd;
    [JsonInclude, JsonRequired] private string m_MRECAdUnitId_IOS = "";
    [JsonInclude, JsonRequired] private string m_MRECAdUnitId_ANDROID = "";
    /// <summary>
    /// Shares the 0 to 8 position constants with m_bannerPosition, so a change to their range
    /// affects both checks in Validate.
    /// </summary>
    [JsonInclude, JsonRequired] private int m_mrecPosition = Centered;
    [JsonInclude, JsonRequired] private bool m_useBannerAd;
    [JsonInclude, JsonRequired] private string m_bannerAdUnitId_IOS = "";
    [JsonInclude, JsonRequired] private string m_bannerAdUnitId_ANDROID = "";
    [JsonInclude, JsonRequired] private bool m_useAdaptiveBanner;
    [JsonInclude, JsonRequired] private int m_bannerPosition = BottomCenter;
    /// <summary>
    /// ColorArrayConverter decides the JSON form of the colour, so existing settings files depend
    /// on that converter.
    /// </summary>
    [JsonInclude, JsonRequired, JsonConverter(typeof(ColorArrayConverter))] private Color m_bannerBackgroundColor = new(0, 0, 0, 1);
    /// <summary>
    /// DefaultRegionCodes builds a new array on each call, so editing the list of one settings
    /// object leaves the others alone. A list read from a file replaces this one and is not merged
    /// with it.
    /// </summary>
    [JsonInclude, JsonRequired] private string[] GDPR_REGION_CODES = DefaultRegionCodes();

    /// <summary>The 27 countries where the consent screen applies by default, in order.</summary>
    public static string[] DefaultRegionCodes() => new[]
    {
        "AT", "BE", "BG", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU", "MT",
        "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "GB",
    };

    [JsonIgnore] public string MaxSdkKey { get => m_maxSdkKey; set => m_maxSdkKey = value; }

    [JsonIgnore] public bool EnableVerboseLogging { get => m_enableVerboseLogging; set => m_enableVerboseLogging = value; }

    [JsonIgnore] public bool ShowMediationDebuggerOnLoad { get => m_showMediationDebuggerOnStart; set => m_showMediationDebuggerOnStart = value; }

    [JsonIgnore] public bool UseInterstitialAd { get => m_useInterstitialAd; set => m_useInterstitialAd = value; }

    [JsonIgnore] public bool UseRewardedAd { get => m_useRewardedAd; set => m_useRewardedAd = value; }

    [JsonIgnore] public bool UseMRECAd { get => m_useMRECAd; set => m_useMRECAd = value; }

    [JsonIgnore] public bool UseBannerAd { get => m_useBannerAd; set => m_useBannerAd = value; }

    [JsonIgnore] public bool UseAdaptiveBanner { get => m_useAdaptiveBanner; set => m_useAdaptiveBanner = value; }

    /// <summary>Banner position, a value of the mediation client's banner positions (7 = bottom centre).</summary>
    [JsonIgnore] public int BannerPosition { get => m_bannerPosition; set => m_bannerPosition = value; }

    /// <summary>MREC position, a value of the mediation client's ad-view positions (3 = centred).</summary>
    [JsonIgnore] public int MrecPosition { get => m_mrecPosition; set => m_mrecPosition = value; }

    [JsonIgnore] public Color BannerBackgroundColor { get => m_bannerBackgroundColor; set => m_bannerBackgroundColor = value; }

    /// <summary>
    /// The getter returns the stored array itself, so writing to an element changes these settings.
    /// </summary>
    [JsonIgnore] public string[] GdprRegionCodes { get => GDPR_REGION_CODES; set => GDPR_REGION_CODES = value; }

    /// <summary>
    /// Looks up the platform on each read, so the answer follows a change of
    /// OrvantoRuntimePlatform.IsIOS. With the flag false, as on the desktop, the Android id is
    /// returned. The suffixed properties below do not depend on the running app. The rewarded, MREC
    /// and banner ids work the same way.
    /// </summary>
    [JsonIgnore] public string InterstitialAdUnitID => OrvantoRuntimePlatform.IsIOS ? m_interstitialAdUnitId_IOS : m_interstitialAdUnitId_ANDROID;

    [JsonIgnore] public string InterstitialAdUnitID_IOS { get => m_interstitialAdUnitId_IOS; set => m_interstitialAdUnitId_IOS = value; }

    [JsonIgnore] public string InterstitialAdUnitID_ANDROID { get => m_interstitialAdUnitId_ANDROID; set => m_interstitialAdUnitId_ANDROID = value; }

    [JsonIgnore] public string RewardedAdUnitID => OrvantoRuntimePlatform.IsIOS ? m_rewardedAdUnitId_IOS : m_rewardedAdUnitId_ANDROID;

    [JsonIgnore] public string RewardedAdUnitID_IOS { get => m_rewardedAdUnitId_IOS; set => m_rewardedAdUnitId_IOS = value; }

    [JsonIgnore] public string RewardedAdUnitID_ANDROID { get => m_rewardedAdUnitId_ANDROID; set => m_rewardedAdUnitId_ANDROID = value; }

    [JsonIgnore] public string MRECAdUnitID => OrvantoRuntimePlatform.IsIOS ? m_MRECAdUnitId_IOS : m_MRECAdUnitId_ANDROID;

    [JsonIgnore] public string MRECAdUnitID_IOS { get => m_MRECAdUnitId_IOS; set => m_MRECAdUnitId_IOS = value; }

    [JsonIgnore] public string MRECAdUnitID_ANDROID { get => m_MRECAdUnitId_ANDROID; set => m_MRECAdUnitId_ANDROID = value; }

    [JsonIgnore] public string BannerAdUnitID => OrvantoRuntimePlatform.IsIOS ? m_bannerAdUnitId_IOS : m_bannerAdUnitId_ANDROID;

    [JsonIgnore] public string BannerAdUnitID_IOS { get => m_bannerAdUnitId_IOS; set => m_bannerAdUnitId_IOS = value; }

    [JsonIgnore] public string BannerAdUnitID_ANDROID { get => m_bannerAdUnitId_ANDROID; set => m_bannerAdUnitId_ANDROID = value; }

    /// <summary>
    /// Runs lazily: nothing is checked until the caller enumerates, and a caller that stops at the
    /// first problem skips the later checks. It goes on after each problem, so one full pass can
    /// report several.
    /// </summary>
    public IEnumerable<(string Field, string Problem)> Validate()
    {
        if (m_maxSdkKey is null) yield return (nameof(m_maxSdkKey), "the SDK key is a string (\"\" leaves ads off)");
        // Each pair joins a field's name to its value, so one loop can check all eight ids and
        // still name the right field. A new ad unit field needs its own pair here to be checked.
        foreach (var (field, value) in new[]
        {
            (nameof(m_interstitialAdUnitId_IOS), m_interstitialAdUnitId_IOS), (nameof(m_interstitialAdUnitId_ANDROID), m_interstitialAdUnitId_ANDROID),
            (nameof(m_rewardedAdUnitId_IOS), m_rewardedAdUnitId_IOS), (nameof(m_rewardedAdUnitId_ANDROID), m_rewardedAdUnitId_ANDROID),
            (nameof(m_MRECAdUnitId_IOS), m_MRECAdUnitId_IOS), (nameof(m_MRECAdUnitId_ANDROID), m_MRECAdUnitId_ANDROID),
            (nameof(m_bannerAdUnitId_IOS), m_bannerAdUnitId_IOS), (nameof(m_bannerAdUnitId_ANDROID), m_bannerAdUnitId_ANDROID),
        })
        {
            if (value is null) yield return (field, "an ad unit id is a string (\"\" when the unit is not used)");
            if (SettingsBounds.TooLong(field, value, SettingsBounds.MaxAdUnitIdLength) is { } p) yield return p;
        }
        if (SettingsBounds.TooLong(nameof(m_maxSdkKey), m_maxSdkKey, SettingsBounds.MaxKeyLength) is { } key) yield return key;
        // A null list does not match this pattern, so it passes here and is reported as missing
        // further down. A list that is too long is reported once here, and its entries are still
        // checked below.
        if (GDPR_REGION_CODES is { Length: > SettingsBounds.MaxListLength }) yield return (nameof(GDPR_REGION_CODES), $"{GDPR_REGION_CODES.Length} codes, more than the {SettingsBounds.MaxListLength} the list may hold");
        // Relies on TopLeft being the lowest and BottomRight the highest position: 0 and 8 pass,
        // -1 and 9 are reported.
        if (m_mrecPosition is < TopLeft or > BottomRight) yield return (nameof(m_mrecPosition), $"{m_mrecPosition} is not a position: use 0 (top left) to 8 (bottom right), 3 is centred");
        if (m_bannerPosition is < TopLeft or > BottomRight) yield return (nameof(m_bannerPosition), $"{m_bannerPosition} is not a position: use 0 (top left) to 8 (bottom right), 7 is bottom centre");
        // The null case has to be split off, because the loop in the other branch reads the
        // array's length.
        if (GDPR_REGION_CODES is null)
        {
            yield return (nameof(GDPR_REGION_CODES), "the list of consent-region country codes is missing");
        }
        else
        {
            // The index goes into the reported field name, so an empty third entry appears as
            // GDPR_REGION_CODES[2].
            for (int i = 0; i < GDPR_REGION_CODES.Length; i++)
            {
                if (string.IsNullOrEmpty(GDPR_REGION_CODES[i])) yield return ($"{nameof(GDPR_REGION_CODES)}[{i}]", "a country code must not be empty");
                if (SettingsBounds.TooLong($"{nameof(GDPR_REGION_CODES)}[{i}]", GDPR_REGION_CODES[i], SettingsBounds.MaxCountryCodeLength) is { } p) yield return p;
            }
        }
    }
}
