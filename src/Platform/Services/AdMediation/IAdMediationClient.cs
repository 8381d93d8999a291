namespace Popforge.Platform.Services.AdMediation;

/// <summary>
/// The ad-mediation client: started once with an SDK key and a user id, it reports its configuration (with the
/// device's country) through <see cref="Initialized"/>, then loads, shows and hides ads per ad unit and reports
/// every step through the events of each format. Every call and notification happens on the engine's main
/// thread. Calls for a unit that was never loaded or created answer "not ready" or do nothing.
/// </summary>
public interface IAdMediationClient
{
    /// <summary>Raised once the client has started, with its configuration (raised again if started again).</summary>
    event Action<AdMediationConfiguration>? Initialized;

    /// <summary>Starts the client; the answer comes through <see cref="Initialized"/>, never inside this call.</summary>
    void Initialize(string sdkKey, string userId);

    bool IsInitialized { get; }

    /// <summary>The user's answer to data-processing consent, as last told to the client (false until told).</summary>
    bool HasUserConsent { get; }

    void SetHasUserConsent(bool hasConsent);

    /// <summary>
    /// Whether a full-screen ad (an interstitial or a rewarded ad) is on screen. Such an ad is modal: the
    /// player's pause waits until it is closed.
    /// </summary>
    bool IsShowingFullScreenAd { get; }

    AdFormatEvents Interstitial { get; }

    AdFormatEvents Rewarded { get; }

    AdFormatEvents Banner { get; }

    AdFormatEvents Mrec { get; }

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    /// <summary>Shows a loaded interstitial; <paramref name="placement"/> may be null. Not ready: a display-failed notification.</summary>
    void ShowInterstitial(string adUnitId, string? placement = null);

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    /// <summary>Shows a loaded rewarded ad; <paramref name="placement"/> may be null. Not ready: a display-failed notification.</summary>
    void ShowRewardedAd(string adUnitId, string? placement = null);

    /// <summary>Creates the banner of a unit at a position; it loads by itself and stays hidden until shown.</summary>
    void CreateBanner(string adUnitId, AdPosition position);

    void SetBannerExtraParameter(string adUnitId, string key, string value);

    void SetBannerBackgroundColor(string adUnitId, Color color);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    /// <summary>Creates the medium rectangle of a unit at a position; hidden until shown.</summary>
    void CreateMRec(string adUnitId, AdPosition position);

    void ShowMRec(string adUnitId);

    void HideMRec(string adUnitId);

    /// <summary>Opens the client's own screen listing its state, for testers.</summary>
    void ShowMediationDebugger();
}
