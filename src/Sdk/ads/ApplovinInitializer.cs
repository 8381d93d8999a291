/*
 * Hands the key to the ad client and waits until OnSdkInitializedEvent has stored the
 * configuration and set up the formats the settings switch on. From then on the client's events
 * drive the code: handlers pass them through Publish to the run's AdNotifications, and those for
 * interstitial and rewarded ads also request the next load where one is due. The static events act
 * on the SdkState that is current when a handler is added or removed, while an instance keeps to
 * the SdkState it was built with.
 */
namespace Orvanto.Internal.Applovin;

/// <summary>
/// Starts the ad-mediation client at the head of the SDK's start-up and answers its configuration (with the
/// device's country). Sets up the interstitial, rewarded, banner and MREC units of the settings, keeps
/// interstitial and rewarded ads loaded (reloading after each display; a failed load waits 2, 4, 8, 16, 32,
/// then 64 s and tries again) and republishes every notification as its own static events.
/// </summary>
internal sealed class ApplovinInitializer : IInitilizable<AdMediationConfiguration?>
{
    // The longest wait between two load attempts is 2^6 = 64 s.
    private const int MaxRetryExponent = 6;

    /// <summary>
    /// Failed loads in a row: RetryInterstitial raises it before working out the wait, and a
    /// successful load sets it back to 0. A failed display leaves it as it is.
    /// </summary>
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;

    /// <summary>
    /// Null until the client first reports. A later start does not clear it, so the previous answer
    /// stays readable until a new one replaces it.
    /// </summary>
    private AdMediationConfiguration? configuration;
    /// <summary>
    /// Set by OnSdkInitializedEvent and polled by the wait in InitApplovinAndroid, which clears it
    /// before each start.
    /// </summary>
    private bool initializationDone;
    // Each client gets the completion handler and the ad handlers once, however often the SDK is started by
    // hand: a second set would answer every notification twice and double every reload.
    private IAdMediationClient? initSubscribedTo;
    /// <summary>
    /// Each format has its own mark because the settings switch formats on separately: one that was
    /// off or had no unit at the first start can still get its handlers at a later one.
    /// </summary>
    private IAdMediationClient? interstitialSubscribedTo;
    private IAdMediationClient? rewardedSubscribedTo;
    private IAdMediationClient? bannerSubscribedTo;
    private IAdMediationClient? mrecSubscribedTo;

    /// <summary>
    /// Both accessors look up SdkState.Current on each call, so a handler has to be removed while
    /// the state it was added to is still current; otherwise the removal finds nothing and the
    /// handler stays subscribed.
    /// </summary>
    public static event Action<AdMediationConfiguration> m_OnApplovinInitilized
    {
        add => SdkState.Current.Ads.Initialized += value;
        remove => SdkState.Current.Ads.Initialized -= value;
    }

    public static event Action<string, AdInfo> m_OnInterstitialLoadedEvent
    {
        add => SdkState.Current.Ads.InterstitialLoaded += value;
        remove => SdkState.Current.Ads.InterstitialLoaded -= value;
    }
    public static event Action<string, AdErrorInfo> m_OnInterstitialLoadedFailedEvent
    {
        add => SdkState.Current.Ads.InterstitialLoadFailed += value;
        remove => SdkState.Current.Ads.InterstitialLoadFailed -= value;
    }
    public static event Action<string, AdErrorInfo, AdInfo> m_OnInterstitialFailedToDisplayEvent
    {
        add => SdkState.Current.Ads.InterstitialFailedToDisplay += value;
        remove => SdkState.Current.Ads.InterstitialFailedToDisplay -= value;
    }
    public static event Action<string, AdInfo> m_OnInterstitialDisplayedEvent
    {
        add => SdkState.Current.Ads.InterstitialDisplayed += value;
        remove => SdkState.Current.Ads.InterstitialDisplayed -= value;
    }
    public static event Action<string, AdInfo> m_OnInterstitialClickedEvent
    {
        add => SdkState.Current.Ads.InterstitialClicked += value;
        remove => SdkState.Current.Ads.InterstitialClicked -= value;
    }
    public static event Action<string, AdInfo> m_OnInterstitialHiddenEvent
    {
        add => SdkState.Current.Ads.InterstitialHidden += value;
        remove => SdkState.Current.Ads.InterstitialHidden -= value;
    }

    public static event Action<string, AdInfo> m_OnRewardedAdLoadedEvent
    {
        add => SdkState.Current.Ads.RewardedLoaded += value;
        remove => SdkState.Current.Ads.RewardedLoaded -= value;
    }
    public static event Action<string, AdErrorInfo> m_OnRewardedAdLoadFailedEvent
    {
        add => SdkState.Current.Ads.RewardedLoadFailed += value;
        remove => SdkState.Current.Ads.RewardedLoadFailed -= value;
    }
    public static event Action<string, AdErrorInfo, AdInfo> m_OnRewardedAdFailedToDisplayEvent
    {
        add => SdkState.Current.Ads.RewardedFailedToDisplay += value;
        remove => SdkState.Current.Ads.RewardedFailedToDisplay -= value;
    }
    public static event Action<string, AdInfo> m_OnRewardedAdDisplayedEvent
    {
        add => SdkState.Current.Ads.RewardedDisplayed += value;
        remove => SdkState.Current.Ads.RewardedDisplayed -= value;
    }
    public static event Action<string, AdInfo> m_OnRewardedAdClickedEvent
    {
        add => SdkState.Current.Ads.RewardedClicked += value;
        remove => SdkState.Current.Ads.RewardedClicked -= value;
    }
    public static event Action<string, AdInfo> m_OnRewardedAdClosedEvent
    {
        add => SdkState.Current.Ads.RewardedClosed += value;
        remove => SdkState.Current.Ads.RewardedClosed -= value;
    }
    /// <summary>
    /// Carries one argument more than the client's own reward event: the reward type the run holds
    /// when the reward arrives.
    /// </summary>
    public static event Action<string, AdReward, AdInfo, AdRewardType> m_OnRewardedAdReceivedRewardEvent
    {
        add => SdkState.Current.Ads.RewardedReceivedReward += value;
        remove => SdkState.Current.Ads.RewardedReceivedReward -= value;
    }

    public static event Action<string, AdInfo> m_OnMREcClickedEvent
    {
        add => SdkState.Current.Ads.MrecClicked += value;
        remove => SdkState.Current.Ads.MrecClicked -= value;
    }
    public static event Action<string, AdInfo> m_OnMREcCollapsed
    {
        add => SdkState.Current.Ads.MrecCollapsed += value;
        remove => SdkState.Current.Ads.MrecCollapsed -= value;
    }
    public static event Action<string, AdInfo> m_OnMREcExpanded
    {
        add => SdkState.Current.Ads.MrecExpanded += value;
        remove => SdkState.Current.Ads.MrecExpanded -= value;
    }
    public static event Action<string, AdInfo> m_OnMREcLoaded
    {
        add => SdkState.Current.Ads.MrecLoaded += value;
        remove => SdkState.Current.Ads.MrecLoaded -= value;
    }
    public static event Action<string, AdErrorInfo> m_OnMREcLoadFailed
    {
        add => SdkState.Current.Ads.MrecLoadFailed += value;
        remove => SdkState.Current.Ads.MrecLoadFailed -= value;
    }

    public static event Action<string, AdInfo> m_OnBannerClickedEvent
    {
        add => SdkState.Current.Ads.BannerClicked += value;
        remove => SdkState.Current.Ads.BannerClicked -= value;
    }
    public static event Action<string, AdInfo> m_OnBannerCollapsed
    {
        add => SdkState.Current.Ads.BannerCollapsed += value;
        remove => SdkState.Current.Ads.BannerCollapsed -= value;
    }
    public static event Action<string, AdInfo> m_OnBannerExpanded
    {
        add => SdkState.Current.Ads.BannerExpanded += value;
        remove => SdkState.Current.Ads.BannerExpanded -= value;
    }
    public static event Action<string, AdInfo> m_OnBannerLoaded
    {
        add => SdkState.Current.Ads.BannerLoaded += value;
        remove => SdkState.Current.Ads.BannerLoaded -= value;
    }
    public static event Action<string, AdErrorInfo> m_OnBannerLoadFailed
    {
        add => SdkState.Current.Ads.BannerLoadFailed += value;
        remove => SdkState.Current.Ads.BannerLoadFailed -= value;
    }

    private readonly SdkState sdk;

    /// <summary>An initializer of the run <paramref name="sdk"/> belongs to (the launcher makes it).</summary>
    public ApplovinInitializer(SdkState sdk) => this.sdk = sdk;

    /// <summary>The configuration the client reported, once it has.</summary>
    public AdMediationConfiguration? Configuration => configuration;

    /// <summary>
    /// Looked up on each use and not stored, so that the ReferenceEquals checks below notice when
    /// the engine's client is a different object and subscribe to that one.
    /// </summary>
    private IAdMediationClient Client => AdMediationService.For(sdk.Engine);

    private OrvantoApplovinSettings Settings => sdk.Applovin;

    private AdNotifications Ads => sdk.Ads;

    /// <summary>The wait before load attempt <paramref name="attempt"/> (1-based) after failures: 2^min(6, n) seconds.</summary>
    public static int RetryDelaySeconds(int attempt) => 1 << Math.Clamp(attempt, 0, MaxRetryExponent);

    /// <summary>
    /// Completes with null both when the key is empty and when the start throws, so a caller has to
    /// handle null and can tell the two cases apart only by the log.
    /// </summary>
    public async GameTask<AdMediationConfiguration?> Initilize(string uuid)
    {
        try
        {
            // The await has to stay inside the try: returning the inner task directly would let a
            // failure after its first suspension bypass the catch.
            return await InitApplovinAndroid(uuid);
        }
        catch (Exception e)
        {
            sdk.Log(e.ToString(), OrvantoLogLevel.Suppress, H_LogType.Error);
            return null;
        }
    }

    private async GameTask<AdMediationConfiguration?> InitApplovinAndroid(string uuid)
    {
        sdk.Log("==========[APPLOVIN_INIT]==========", OrvantoLogLevel.Suppress, H_LogType.Message);
        var key = Settings.MaxSdkKey;
        if (key == "")
        {
            // Returning here leaves the client untouched: no handler is attached, no unit is set
            // up and Initialized is not raised by this start.
            sdk.Log("==========[Applovin MAX sdk key was not set! Initialization STOPPED!]==========", OrvantoLogLevel.Suppress, H_LogType.Error);
            return null;
        }
        var client = Client;
        // Cleared before Initialize because the client may answer during that call; clearing it
        // afterwards would wipe out the answer and leave the wait below without an end.
        initializationDone = false;
        if (!ReferenceEquals(initSubscribedTo, client))
        {
            // Subscribed before Initialize for the same reason: an answer given during the call
            // must already find its handler.
            client.Initialized += OnSdkInitializedEvent;
            initSubscribedTo = client;
        }
        client.Initialize(key, uuid);
        sdk.Log("==========[APPLOVIN_INIT_COMPLETE]==========", OrvantoLogLevel.Suppress, H_LogType.Message);
        // The lambda reads the field again at each check, so it sees the change that
        // OnSdkInitializedEvent makes.
        await GameTask.WaitUntil(sdk.Engine, () => initializationDone);
        return configuration;
    }

    /// <summary>
    /// Runs when the client reports its configuration. The order matters: store the configuration,
    /// set up the units, release the waiting start, then tell the subscribers.
    /// </summary>
    private void OnSdkInitializedEvent(AdMediationConfiguration config)
    {
        // Stored before initializationDone is set, since the waiting start returns this field as
        // soon as it sees the flag.
        configuration = config;
        if (Settings.UseInterstitialAd) InitializeInterstitialAds();
        if (Settings.UseRewardedAd) InitializeRewardedAds();
        if (Settings.UseBannerAd) InitializeBannerAds();
        if (Settings.UseMRECAd) InitializeMRecAds();
        initializationDone = true;
        // Comes last, so a subscriber finds the configuration stored and the enabled formats
        // already set up. AdjustInitializer attaches its revenue handlers from this notification.
        Publish(sdk, Ads.Initialized, h => h(config));
    }

    // ------------------------------------------------------------------ interstitial

    private void InitializeInterstitialAds()
    {
        // An enabled format without a unit id is only logged and skipped; the other formats are
        // still set up and the start still completes.
        if (string.IsNullOrEmpty(Settings.InterstitialAdUnitID))
        {
            sdk.Log("===[Interstitial Ad Unit is EMPTY! Interstitial Initialization Skipped!]===", OrvantoLogLevel.Suppress, H_LogType.Error);
            return;
        }
        var client = Client;
        // The mark is null at first, so the first pass subscribes. A later pass with the same
        // client skips this block but still requests a load below.
        if (!ReferenceEquals(interstitialSubscribedTo, client))
        {
            client.Interstitial.Loaded += OnInterstitialLoadedEvent;
            client.Interstitial.LoadFailed += OnInterstitialFailedEvent;
            client.Interstitial.DisplayFailed += InterstitialFailedToDisplayEvent;
            client.Interstitial.Displayed += OnInterstitialDisplayedEvent;
            client.Interstitial.Clicked += OnInterstitialClickedEvent;
            client.Interstitial.Hidden += OnInterstitialDismissedEvent;
            interstitialSubscribedTo = client;
        }
        // Requested after the handlers are attached, so that the result of this load, good or bad,
        // reaches them and keeps the cycle going.
        LoadInterstitial();
    }

    /// <summary>
    /// Takes the unit id from the settings at each call, as do the reloads; the id that arrives
    /// with a notification is only passed on to subscribers.
    /// </summary>
    public void LoadInterstitial() => Client.LoadInterstitial(Settings.InterstitialAdUnitID);

    public bool IsInterstitialReady() => Client.IsInterstitialReady(Settings.InterstitialAdUnitID);

    /// <summary>
    /// Passes the request straight to the client without asking IsInterstitialReady. The next load
    /// follows from the Hidden or DisplayFailed notification, not from here.
    /// </summary>
    public void ShowInterstitial() => Client.ShowInterstitial(Settings.InterstitialAdUnitID);

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        sdk.Log("Interstitial loaded", OrvantoLogLevel.Verbose, H_LogType.Message);
        Publish(sdk, Ads.InterstitialLoaded, h => h(adUnitId, adInfo));
        // Ends the run of failures, so the next failed load waits 2 s again. Publish catches what
        // handlers throw, so a failing subscriber cannot prevent this reset.
        interstitialRetryAttempt = 0;
    }

    /// <summary>
    /// The client's event expects a handler without a result, so the task is discarded: the client
    /// gets control back at the first wait instead of after the whole delay.
    /// </summary>
    private void OnInterstitialFailedEvent(string adUnitId, AdErrorInfo errorInfo) => _ = RetryInterstitial(adUnitId, errorInfo);

    private async GameTask RetryInterstitial(string adUnitId, AdErrorInfo errorInfo)
    {
        // Counted before the delay is worked out, so the first failure uses attempt 1 and waits 2
        // s, not 1 s.
        interstitialRetryAttempt++;
        // The third failure in a row gives 1 << 3 = 8 s, and the seventh is held at 1 << 6 = 64 s.
        // The limit also keeps the shift valid: an int shift uses only the low five bits of its
        // count, so 1 << 32 would be 1 again.
        int delay = RetryDelaySeconds(interstitialRetryAttempt);
        sdk.Log("Interstitial failed to load with error code: " + errorInfo, OrvantoLogLevel.Debug, H_LogType.Error);
        // Subscribers hear of the failure before the wait starts, not when the next attempt is
        // made.
        Publish(sdk, Ads.InterstitialLoadFailed, h => h(adUnitId, errorInfo));
        sdk.Log(string.Format("Await for {0} miliseconds", delay * 1000), OrvantoLogLevel.Verbose, H_LogType.Warning);
        // The delay is given in milliseconds: 8 s becomes 8000, and the longest wait 64000, far
        // inside the range of int.
        await GameTask.Delay(sdk.Engine, delay * 1000);
        LoadInterstitial();
    }

    private void InterstitialFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        sdk.Log("Interstitial failed to display with error code: " + errorInfo, OrvantoLogLevel.Debug, H_LogType.Error);
        Publish(sdk, Ads.InterstitialFailedToDisplay, h => h(adUnitId, errorInfo, adInfo));
        // Loads the next ad at once, without the growing wait. Should that load fail too,
        // LoadFailed leads to RetryInterstitial, which does wait.
        LoadInterstitial();
    }

    /// <summary>
    /// No load is requested here, because the ad is still on screen; that is left to the Hidden
    /// notification.
    /// </summary>
    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        sdk.Log("Interstitial ad was displayed", OrvantoLogLevel.Verbose, H_LogType.Message);
        Publish(sdk, Ads.InterstitialDisplayed, h => h(adUnitId, adInfo));
    }

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo)
    {
        sdk.Log("Interstitial ad was clicked", OrvantoLogLevel.Verbose, H_LogType.Message);
        Publish(sdk, Ads.InterstitialClicked, h => h(adUnitId, adInfo));
    }

    private void OnInterstitialDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        sdk.Log("Interstitial dismissed", OrvantoLogLevel.Verbose, H_LogType.Message);
        Publish(sdk, Ads.InterstitialHidden, h => h(adUnitId, adInfo));
        // Requested after Publish, so every subscriber has dealt with the closing before the next
        // load begins.
        LoadInterstitial();
    }

    // ------------------------------------------------------------------ rewarded

    private void InitializeRewardedAds()
    {
        // Works as the interstitial setup does, with its own mark, unit and retry counter, so
        // failures of one format do not lengthen the waits of the other.
        if (string.IsNullOrEmpty(Settings.RewardedAdUnitID))
        {
            sdk.Log("===[Rewarded Ad Unit is EMPTY! Reward Initialization Skipped!]===", OrvantoLogLevel.Suppress, H_LogType.Error);
            return;
        }
        var client = Client;
        if (!ReferenceEquals(rewardedSubscribedTo, client))
        {
            client.Rewarded.Loaded += OnRewardedAdLoadedEvent;
            client.Rewarded.LoadFailed += OnRewardedAdFailedEvent;
            client.Rewarded.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
            client.Rewarded.Displayed += OnRewardedAdDisplayedEvent;
            client.Rewarded.Clicked += OnRewardedAdClickedEvent;
            client.Rewarded.Hidden += OnRewardedAdDismissedEvent;
            // The one notification that interstitials have no counterpart for.
            client.Rewarded.ReceivedReward += OnRewardedAdReceivedRewardEvent;
            rewardedSubscribedTo = client;
        }
        LoadRewardedAd();
    }

    public void LoadRewardedAd() => Client.LoadRewardedAd(Settings.RewardedAdUnitID);

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        sdk.Log("Rewarded ad loaded", OrvantoLogLevel.Verbose, H_LogType.Message);
        Publish(sdk, Ads.RewardedLoaded, h => h(adUnitId, adInfo));
        // Only a load that succeeded resets the counter; showing or closing an ad does not touch
        // it.
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedAdFailedEvent(string adUnitId, AdErrorInfo errorInfo) => _ = RetryRewarded(adUnitId, errorInfo);

    private async GameTask RetryRewarded(string adUnitId, AdErrorInfo errorInfo)
    {
        // Follows the same steps as RetryInterstitial: count, work out the wait, notify, wait,
        // load. With rewardedRetryAttempt at 1 this failure makes it 2 and waits 4 s.
        rewardedRetryAttempt++;
        int delay = RetryDelaySeconds(rewardedRetryAttempt);
        sdk.Log("Rewarded ad failed to load with error code: " + errorInfo, OrvantoLogLevel.Debug, H_LogType.Error);
        Publish(sdk, Ads.RewardedLoadFailed, h => h(adUnitId, errorInfo));
        sdk.Log(string.Format("Await for {0} miliseconds", delay * 1000), OrvantoLogLevel.Debug, H_LogType.Warning);
        await GameTask.Delay(sdk.Engine, delay * 1000);
        LoadRewardedAd();
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        sdk.Log("Rewarded ad failed to display with error code: " + errorInfo, OrvantoLogLevel.Debug, H_LogType.Error);
        Publish(sdk, Ads.RewardedFailedToDisplay, h => h(adUnitId, errorInfo, adInfo));
        // As for interstitials, an ad that could not be shown is replaced at once and the retry
        // counter stays unchanged.
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        sdk.Log("Rewarded ad displayed", OrvantoLogLevel.Verbose, H_LogType.Message);
        Publish(sdk, Ads.RewardedDisplayed, h => h(adUnitId, adInfo));
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
        sdk.Log("Rewarded ad clicked", OrvantoLogLevel.Verbose, H_LogType.Message);
        Publish(sdk, Ads.RewardedClicked, h => h(adUnitId, adInfo));
    }

    private void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        sdk.Log("Rewarded ad was closed. Load next reward ad", OrvantoLogLevel.Verbose, H_LogType.Message);
        Publish(sdk, Ads.RewardedClosed, h => h(adUnitId, adInfo));
        // Closing is what triggers the reload, whether or not a reward was received before it.
        LoadRewardedAd();
    }

    /// <summary>
    /// Only reports the reward; the reload is left to the Hidden handler, so receiving a reward
    /// does not start a second load.
    /// </summary>
    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        sdk.Log("Rewarded ad received reward", OrvantoLogLevel.Verbose, H_LogType.Message);
        // CurrentRewardType is read inside the lambda, as each handler is called, so it must hold
        // the right type by the time the reward arrives, and a change made by one handler is seen
        // by the next.
        Publish(sdk, Ads.RewardedReceivedReward, h => h(adUnitId, reward, adInfo, sdk.CurrentRewardType));
    }

    // ------------------------------------------------------------------ banner and MREC

    private void InitializeBannerAds()
    {
        var unit = Settings.BannerAdUnitID;
        if (string.IsNullOrEmpty(unit))
        {
            sdk.Log("===[BANNER Ad Unit is EMPTY! BANNER Initialization Skipped!]===", OrvantoLogLevel.Suppress, H_LogType.Error);
            return;
        }
        var client = Client;
        if (!ReferenceEquals(bannerSubscribedTo, client))
        {
            // Each lambda reads its subscriber list when the notification arrives, so handlers
            // added after this setup are called too. The lambdas are not kept and could not be
            // removed later, which is why the mark has to prevent a second set.
            client.Banner.Clicked += (id, info) => Publish(sdk, Ads.BannerClicked, h => h(id, info));
            client.Banner.Collapsed += (id, info) => Publish(sdk, Ads.BannerCollapsed, h => h(id, info));
            client.Banner.Expanded += (id, info) => Publish(sdk, Ads.BannerExpanded, h => h(id, info));
            client.Banner.Loaded += (id, info) => Publish(sdk, Ads.BannerLoaded, h => h(id, info));
            // A failed banner load is only passed on: unlike interstitial and rewarded ads, this
            // class starts no retry for it.
            client.Banner.LoadFailed += (id, error) => Publish(sdk, Ads.BannerLoadFailed, h => h(id, error));
            bannerSubscribedTo = client;
        }
        // Outside the subscription check, so it runs at every setup. The position is cast by its
        // number, so the values of the setting must match those of AdPosition.
        client.CreateBanner(unit, (AdPosition)Settings.BannerPosition);
        // Written out as lower-case words because the parameter is text and bool.ToString would
        // give "True" or "False".
        client.SetBannerExtraParameter(unit, "adaptive_banner", Settings.UseAdaptiveBanner ? "true" : "false");
        client.SetBannerBackgroundColor(unit, Settings.BannerBackgroundColor);
    }

    private void InitializeMRecAds()
    {
        var unit = Settings.MRECAdUnitID;
        if (string.IsNullOrEmpty(unit))
        {
            sdk.Log("===[MREC Ad Unit is EMPTY! MREC Initialization Skipped!]===", OrvantoLogLevel.Suppress, H_LogType.Error);
            return;
        }
        var client = Client;
        if (!ReferenceEquals(mrecSubscribedTo, client))
        {
            // As with the banner, these only republish, and they are attached before CreateMRec so
            // that a notification raised during creation is not missed.
            client.Mrec.Clicked += (id, info) => Publish(sdk, Ads.MrecClicked, h => h(id, info));
            client.Mrec.Collapsed += (id, info) => Publish(sdk, Ads.MrecCollapsed, h => h(id, info));
            client.Mrec.Expanded += (id, info) => Publish(sdk, Ads.MrecExpanded, h => h(id, info));
            client.Mrec.Loaded += (id, info) => Publish(sdk, Ads.MrecLoaded, h => h(id, info));
            client.Mrec.LoadFailed += (id, error) => Publish(sdk, Ads.MrecLoadFailed, h => h(id, error));
            mrecSubscribedTo = client;
        }
        client.CreateMRec(unit, (AdPosition)Settings.MrecPosition);
    }

    /// <summary>
    /// Raises a notification subscriber by subscriber: a game handler that fails is logged and neither stops
    /// the others nor the reload that follows the notification.
    /// </summary>
    internal static void Publish<T>(SdkState sdk, T? handlers, Action<T> call) where T : Delegate
    {
        // Null means that nobody has subscribed, which is an ordinary case and not an error.
        if (handlers is null) return;
        // Delegates are immutable, so this walks the list as it was when passed in. A handler may
        // remove itself while running, as AdjustInitializer does on Initialized; additions and
        // removals count from the next notification.
        foreach (var d in handlers.GetInvocationList())
        {
            // The try sits inside the loop, so of three handlers whose second throws, the first
            // and third still run. Calling the combined delegate directly would stop at the second
            // and pass the exception on to the ad client's event.
            try
            {
                // The caller's lambda supplies the arguments, so this one method serves every
                // handler signature. Each entry in the list has the same delegate type as the
                // whole, so the cast holds.
                call((T)d);
            }
            catch (Exception e)
            {
                sdk.Log(e.ToString(), OrvantoLogLevel.Suppress, H_LogType.Error);
            }
        }
    }
}
