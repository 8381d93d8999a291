/*
 * Stands in for the ad-mediation client, turning the SDK's load, show and banner calls into text
 * entries that tests compare literally. Notifications leave through the four AdFormatEvents
 * objects, which the tests raise directly; no call here raises them. The start is the exception,
 * answered through Answer and the Initialized event.
 */
namespace Popforge.Sdk.Tests.Ads;

/// <summary>
/// An ad-mediation client driven by the test: it records every call with the game time it came at, answers
/// the start on the next frame, and raises whatever notification the test asks for.
/// </summary>
internal sealed class ScriptedAdClient : IAdMediationClient
{
    private readonly Engine engine;
    private readonly HashSet<string> ready = new();

    public ScriptedAdClient(Engine engine, string country = "US")
    {
        this.engine = engine;
        Country = country;
    }

    public string Country { get; }

    public event Action<AdMediationConfiguration>? Initialized;

    public bool IsInitialized { get; private set; }

    // Records the calls only; it never draws an ad.
    public bool IsShowingFullScreenAd => false;

    public bool HasUserConsent { get; private set; }

    public AdFormatEvents Interstitial { get; } = new("INTER");

    public AdFormatEvents Rewarded { get; } = new("REWARDED");

    public AdFormatEvents Banner { get; } = new("BANNER");

    public AdFormatEvents Mrec { get; } = new("MREC");

    /// <summary>Every call as "Method unit [argument]", with the game time it came at.</summary>
    public List<(string Call, double Time)> Calls { get; } = new();

    /// <summary>
    /// Needs the exact call text, unit included. The query is lazy, so it reads Calls afresh
    /// whenever it is enumerated.
    /// </summary>
    public IEnumerable<double> TimesOf(string call) => Calls.Where(c => c.Call == call).Select(c => c.Time);

    /// <summary>
    /// Records the user id but not the SDK key. The answer is not awaited, so the caller gets
    /// control back before initialization completes, and a second call is answered again.
    /// </summary>
    public void Initialize(string sdkKey, string userId)
    {
        Record($"Initialize {userId}");
        _ = Answer();
    }

    private async GameTask Answer()
    {
        await GameTask.NextFrame();
        // Set before the event is raised, so that handlers already see the client as initialized.
        IsInitialized = true;
        Initialized?.Invoke(new AdMediationConfiguration(true, Country, AdConsentDialogState.Unknown));
    }

    /// <summary>
    /// Keeps the flag without adding an entry to Calls, so the lists that tests compare do not
    /// contain consent changes.
    /// </summary>
    public void SetHasUserConsent(bool hasConsent) => HasUserConsent = hasConsent;

    public void LoadInterstitial(string adUnitId) => Record("LoadInterstitial " + adUnitId);

    public bool IsInterstitialReady(string adUnitId) => ready.Contains(adUnitId);

    /// <summary>
    /// Without a placement the recorded text ends in a space after the unit id, which an exact
    /// comparison has to include.
    /// </summary>
    public void ShowInterstitial(string adUnitId, string? placement = null) => Record($"ShowInterstitial {adUnitId} {placement}");

    public void LoadRewardedAd(string adUnitId) => Record("LoadRewardedAd " + adUnitId);

    public bool IsRewardedAdReady(string adUnitId) => ready.Contains(adUnitId);

    public void ShowRewardedAd(string adUnitId, string? placement = null) => Record($"ShowRewardedAd {adUnitId} {placement}");

    /// <summary>
    /// The position is written by its enum name, as in "CreateBanner banner-unit TopCenter".
    /// </summary>
    public void CreateBanner(string adUnitId, AdPosition position) => Record($"CreateBanner {adUnitId} {position}");

    public void SetBannerExtraParameter(string adUnitId, string key, string value) => Record($"SetBannerExtraParameter {adUnitId} {key}={value}");

    public void SetBannerBackgroundColor(string adUnitId, Color color) => Record($"SetBannerBackgroundColor {adUnitId} {color.R},{color.G},{color.B},{color.A}");

    public void ShowBanner(string adUnitId) => Record("ShowBanner " + adUnitId);

    public void HideBanner(string adUnitId) => Record("HideBanner " + adUnitId);

    public void CreateMRec(string adUnitId, AdPosition position) => Record($"CreateMRec {adUnitId} {position}");

    public void ShowMRec(string adUnitId) => Record("ShowMRec " + adUnitId);

    public void HideMRec(string adUnitId) => Record("HideMRec " + adUnitId);

    public void ShowMediationDebugger() => Record("ShowMediationDebugger");

    private void Record(string call) => Calls.Add((call, engine.GameTime));
}
