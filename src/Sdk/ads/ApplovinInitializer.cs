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

    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;

    private AdMediationConfiguration? configuration;
    private bool initializationDone;
    // Each client gets the completion handler and the ad handlers once, however often the SDK is started by
    // hand: a second set would answer every notification twice and double every reload.
    private IAdMediationClient? initSubscribedTo;
    private IAdMediationClient? interstitialSubscribedTo;
    private IAdMediationClient? rewardedSubscribedTo;
    private IAdMediationClient? bannerSubscribedTo;
    private IAdMediationClient? mrecSubscribedTo;

    public static event Action<AdMediationConfiguration> m_OnApplovinInitilized = delegate { };

    public static event Action<string, AdInfo> m_OnInterstitialLoadedEvent = delegate { };
    public static event Action<string, AdErrorInfo> m_OnInterstitialLoadedFailedEvent = delegate { };
    public static event Action<string, AdErrorInfo, AdInfo> m_OnInterstitialFailedToDisplayEvent = delegate { };
    public static event Action<string, AdInfo> m_OnInterstitialDisplayedEvent = delegate { };
    public static event Action<string, AdInfo> m_OnInterstitialClickedEvent = delegate { };
    public static event Action<string, AdInfo> m_OnInterstitialHiddenEvent = delegate { };

    public static event Action<string, AdInfo> m_OnRewardedAdLoadedEvent = delegate { };
    public static event Action<string, AdErrorInfo> m_OnRewardedAdLoadFailedEvent = delegate { };
    public static event Action<string, AdErrorInfo, AdInfo> m_OnRewardedAdFailedToDisplayEvent = delegate { };
    public static event Action<string, AdInfo> m_OnRewardedAdDisplayedEvent = delegate { };
    public static event Action<string, AdInfo> m_OnRewardedAdClickedEvent = delegate { };
    public static event Action<string, AdInfo> m_OnRewardedAdClosedEvent = delegate { };
    public static event Action<string, AdReward, AdInfo, AdRewardType> m_OnRewardedAdReceivedRewardEvent = delegate { };

    public static event Action<string, AdInfo> m_OnMREcClickedEvent = delegate { };
    public static event Action<string, AdInfo> m_OnMREcCollapsed = delegate { };
    public static event Action<string, AdInfo> m_OnMREcExpanded = delegate { };
    public static event Action<string, AdInfo> m_OnMREcLoaded = delegate { };
    public static event Action<string, AdErrorInfo> m_OnMREcLoadFailed = delegate { };

    public static event Action<string, AdInfo> m_OnBannerClickedEvent = delegate { };
    public static event Action<string, AdInfo> m_OnBannerCollapsed = delegate { };
    public static event Action<string, AdInfo> m_OnBannerExpanded = delegate { };
    public static event Action<string, AdInfo> m_OnBannerLoaded = delegate { };
    public static event Action<string, AdErrorInfo> m_OnBannerLoadFailed = delegate { };

    /// <summary>The configuration the client reported, once it has.</summary>
    public AdMediationConfiguration? Configuration => configuration;

    private static IAdMediationClient Client => AdMediationService.Client;

    private static OrvantoApplovinSettings Settings => OrvantoSettings.ApplovinSettings;

    /// <summary>The wait before load attempt <paramref name="attempt"/> (1-based) after failures: 2^min(6, n) seconds.</summary>
    public static int RetryDelaySeconds(int attempt) => 1 << Math.Clamp(attempt, 0, MaxRetryExponent);

    public async GameTask<AdMediationConfiguration?> Initilize(string uuid)
    {
        try
        {
            return await InitApplovinAndroid(uuid);
        }
        catch (Exception e)
        {
            OrvantoLogger.LogMessage(e.ToString(), OrvantoLogLevel.Suppress, H_LogType.Error);
            return null;
        }
    }

    private async GameTask<AdMediationConfiguration?> InitApplovinAndroid(string uuid)
    {
        OrvantoLogger.LogMessage("==========[APPLOVIN_INIT]==========", OrvantoLogLevel.Suppress, H_LogType.Message);
        var key = Settings.MaxSdkKey;
        if (key == "")
        {
            OrvantoLogger.LogMessage("==========[Applovin MAX sdk key was not set! Initialization STOPPED!]==========", OrvantoLogLevel.Suppress, H_LogType.Error);
            return null;
        }
        var client = Client;
        initializationDone = false;
        if (!ReferenceEquals(initSubscribedTo, client))
        {
            client.Initialized += OnSdkInitializedEvent;
            initSubscribedTo = client;
        }
        client.Initialize(key, uuid);
        OrvantoLogger.LogMessage("==========[APPLOVIN_INIT_COMPLETE]==========", OrvantoLogLevel.Suppress, H_LogType.Message);
        await GameTask.WaitUntil(() => initializationDone);
        return configuration;
    }

    private void OnSdkInitializedEvent(AdMediationConfiguration config)
    {
        configuration = config;
        if (Settings.UseInterstitialAd) InitializeInterstitialAds();
        if (Settings.UseRewardedAd) InitializeRewardedAds();
        if (Settings.UseBannerAd) InitializeBannerAds();
        if (Settings.UseMRECAd) InitializeMRecAds();
        initializationDone = true;
        Publish(m_OnApplovinInitilized, h => h(config));
    }

    // ------------------------------------------------------------------ interstitial

    private void InitializeInterstitialAds()
    {
        if (string.IsNullOrEmpty(Settings.InterstitialAdUnitID))
        {
            OrvantoLogger.LogMessage("===[Interstitial Ad Unit is EMPTY! Interstitial Initialization Skipped!]===", OrvantoLogLevel.Suppress, H_LogType.Error);
            return;
        }
        var client = Client;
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
        LoadInterstitial();
    }

    public void LoadInterstitial() => Client.LoadInterstitial(Settings.InterstitialAdUnitID);

    public bool IsInterstitialReady() => Client.IsInterstitialReady(Settings.InterstitialAdUnitID);

    public void ShowInterstitial() => Client.ShowInterstitial(Settings.InterstitialAdUnitID);

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        OrvantoLogger.LogMessage("Interstitial loaded", OrvantoLogLevel.Verbose, H_LogType.Message);
        Publish(m_OnInterstitialLoadedEvent, h => h(adUnitId, adInfo));
        interstitialRetryAttempt = 0;
    }

    private void OnInterstitialFailedEvent(string adUnitId, AdErrorInfo errorInfo) => _ = RetryInterstitial(adUnitId, errorInfo);

    private async GameTask RetryInterstitial(string adUnitId, AdErrorInfo errorInfo)
    {
        interstitialRetryAttempt++;
        int delay = RetryDelaySeconds(interstitialRetryAttempt);
        OrvantoLogger.LogMessage("Interstitial failed to load with error code: " + errorInfo, OrvantoLogLevel.Debug, H_LogType.Error);
        Publish(m_OnInterstitialLoadedFailedEvent, h => h(adUnitId, errorInfo));
        OrvantoLogger.LogMessage(string.Format("Await for {0} miliseconds", delay * 1000), OrvantoLogLevel.Verbose, H_LogType.Warning);
        await GameTask.Delay(delay * 1000);
        LoadInterstitial();
    }

    private void InterstitialFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        OrvantoLogger.LogMessage("Interstitial failed to display with error code: " + errorInfo, OrvantoLogLevel.Debug, H_LogType.Error);
        Publish(m_OnInterstitialFailedToDisplayEvent, h => h(adUnitId, errorInfo, adInfo));
        LoadInterstitial();
    }

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        OrvantoLogger.LogMessage("Interstitial ad was displayed", OrvantoLogLevel.Verbose, H_LogType.Message);
        Publish(m_OnInterstitialDisplayedEvent, h => h(adUnitId, adInfo));
    }

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo)
    {
        OrvantoLogger.LogMessage("Interstitial ad was clicked", OrvantoLogLevel.Verbose, H_LogType.Message);
        Publish(m_OnInterstitialClickedEvent, h => h(adUnitId, adInfo));
    }

    private void OnInterstitialDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        OrvantoLogger.LogMessage("Interstitial dismissed", OrvantoLogLevel.Verbose, H_LogType.Message);
        Publish(m_OnInterstitialHiddenEvent, h => h(adUnitId, adInfo));
        LoadInterstitial();
    }

    // ------------------------------------------------------------------ rewarded

    private void InitializeRewardedAds()
    {
        if (string.IsNullOrEmpty(Settings.RewardedAdUnitID))
        {
            OrvantoLogger.LogMessage("===[Rewarded Ad Unit is EMPTY! Reward Initialization Skipped!]===", OrvantoLogLevel.Suppress, H_LogType.Error);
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
            client.Rewarded.ReceivedReward += OnRewardedAdReceivedRewardEvent;
            rewardedSubscribedTo = client;
        }
        LoadRewardedAd();
    }

    public void LoadRewardedAd() => Client.LoadRewardedAd(Settings.RewardedAdUnitID);

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo)
    {
        OrvantoLogger.LogMessage("Rewarded ad loaded", OrvantoLogLevel.Verbose, H_LogType.Message);
        Publish(m_OnRewardedAdLoadedEvent, h => h(adUnitId, adInfo));
        rewardedRetryAttempt = 0;
    }

    private void OnRewardedAdFailedEvent(string adUnitId, AdErrorInfo errorInfo) => _ = RetryRewarded(adUnitId, errorInfo);

    private async GameTask RetryRewarded(string adUnitId, AdErrorInfo errorInfo)
    {
        rewardedRetryAttempt++;
        int delay = RetryDelaySeconds(rewardedRetryAttempt);
        OrvantoLogger.LogMessage("Rewarded ad failed to load with error code: " + errorInfo, OrvantoLogLevel.Debug, H_LogType.Error);
        Publish(m_OnRewardedAdLoadFailedEvent, h => h(adUnitId, errorInfo));
        OrvantoLogger.LogMessage(string.Format("Await for {0} miliseconds", delay * 1000), OrvantoLogLevel.Debug, H_LogType.Warning);
        await GameTask.Delay(delay * 1000);
        LoadRewardedAd();
    }

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdErrorInfo errorInfo, AdInfo adInfo)
    {
        OrvantoLogger.LogMessage("Rewarded ad failed to display with error code: " + errorInfo, OrvantoLogLevel.Debug, H_LogType.Error);
        Publish(m_OnRewardedAdFailedToDisplayEvent, h => h(adUnitId, errorInfo, adInfo));
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo)
    {
        OrvantoLogger.LogMessage("Rewarded ad displayed", OrvantoLogLevel.Verbose, H_LogType.Message);
        Publish(m_OnRewardedAdDisplayedEvent, h => h(adUnitId, adInfo));
    }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo)
    {
        OrvantoLogger.LogMessage("Rewarded ad clicked", OrvantoLogLevel.Verbose, H_LogType.Message);
        Publish(m_OnRewardedAdClickedEvent, h => h(adUnitId, adInfo));
    }

    private void OnRewardedAdDismissedEvent(string adUnitId, AdInfo adInfo)
    {
        OrvantoLogger.LogMessage("Rewarded ad was closed. Load next reward ad", OrvantoLogLevel.Verbose, H_LogType.Message);
        Publish(m_OnRewardedAdClosedEvent, h => h(adUnitId, adInfo));
        LoadRewardedAd();
    }

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo)
    {
        OrvantoLogger.LogMessage("Rewarded ad received reward", OrvantoLogLevel.Verbose, H_LogType.Message);
        Publish(m_OnRewardedAdReceivedRewardEvent, h => h(adUnitId, reward, adInfo, OrvantoIntegration.CurrentAdRewardType));
    }

    // ------------------------------------------------------------------ banner and MREC

    private void InitializeBannerAds()
    {
        var unit = Settings.BannerAdUnitID;
        if (string.IsNullOrEmpty(unit))
        {
            OrvantoLogger.LogMessage("===[BANNER Ad Unit is EMPTY! BANNER Initialization Skipped!]===", OrvantoLogLevel.Suppress, H_LogType.Error);
            return;
        }
        var client = Client;
        if (!ReferenceEquals(bannerSubscribedTo, client))
        {
            client.Banner.Clicked += (id, info) => Publish(m_OnBannerClickedEvent, h => h(id, info));
            client.Banner.Collapsed += (id, info) => Publish(m_OnBannerCollapsed, h => h(id, info));
            client.Banner.Expanded += (id, info) => Publish(m_OnBannerExpanded, h => h(id, info));
            client.Banner.Loaded += (id, info) => Publish(m_OnBannerLoaded, h => h(id, info));
            client.Banner.LoadFailed += (id, error) => Publish(m_OnBannerLoadFailed, h => h(id, error));
            bannerSubscribedTo = client;
        }
        client.CreateBanner(unit, (AdPosition)Settings.BannerPosition);
        client.SetBannerExtraParameter(unit, "adaptive_banner", Settings.UseAdaptiveBanner ? "true" : "false");
        client.SetBannerBackgroundColor(unit, Settings.BannerBackgroundColor);
    }

    private void InitializeMRecAds()
    {
        var unit = Settings.MRECAdUnitID;
        if (string.IsNullOrEmpty(unit))
        {
            OrvantoLogger.LogMessage("===[MREC Ad Unit is EMPTY! MREC Initialization Skipped!]===", OrvantoLogLevel.Suppress, H_LogType.Error);
            return;
        }
        var client = Client;
        if (!ReferenceEquals(mrecSubscribedTo, client))
        {
            client.Mrec.Clicked += (id, info) => Publish(m_OnMREcClickedEvent, h => h(id, info));
            client.Mrec.Collapsed += (id, info) => Publish(m_OnMREcCollapsed, h => h(id, info));
            client.Mrec.Expanded += (id, info) => Publish(m_OnMREcExpanded, h => h(id, info));
            client.Mrec.Loaded += (id, info) => Publish(m_OnMREcLoaded, h => h(id, info));
            client.Mrec.LoadFailed += (id, error) => Publish(m_OnMREcLoadFailed, h => h(id, error));
            mrecSubscribedTo = client;
        }
        client.CreateMRec(unit, (AdPosition)Settings.MrecPosition);
    }

    /// <summary>
    /// Raises a notification subscriber by subscriber: a game handler that fails is logged and neither stops
    /// the others nor the reload that follows the notification.
    /// </summary>
    internal static void Publish<T>(T handlers, Action<T> call) where T : Delegate
    {
        foreach (var d in handlers.GetInvocationList())
        {
            try
            {
                call((T)d);
            }
            catch (Exception e)
            {
                OrvantoLogger.LogMessage(e.ToString(), OrvantoLogLevel.Suppress, H_LogType.Error);
            }
        }
    }

    /// <summary>Drops every subscriber of the static events (a new engine run in the same process).</summary>
    internal static void ResetState()
    {
        m_OnApplovinInitilized = delegate { };
        m_OnInterstitialLoadedEvent = delegate { };
        m_OnInterstitialLoadedFailedEvent = delegate { };
        m_OnInterstitialFailedToDisplayEvent = delegate { };
        m_OnInterstitialDisplayedEvent = delegate { };
        m_OnInterstitialClickedEvent = delegate { };
        m_OnInterstitialHiddenEvent = delegate { };
        m_OnRewardedAdLoadedEvent = delegate { };
        m_OnRewardedAdLoadFailedEvent = delegate { };
        m_OnRewardedAdFailedToDisplayEvent = delegate { };
        m_OnRewardedAdDisplayedEvent = delegate { };
        m_OnRewardedAdClickedEvent = delegate { };
        m_OnRewardedAdClosedEvent = delegate { };
        m_OnRewardedAdReceivedRewardEvent = delegate { };
        m_OnMREcClickedEvent = delegate { };
        m_OnMREcCollapsed = delegate { };
        m_OnMREcExpanded = delegate { };
        m_OnMREcLoaded = delegate { };
        m_OnMREcLoadFailed = delegate { };
        m_OnBannerClickedEvent = delegate { };
        m_OnBannerCollapsed = delegate { };
        m_OnBannerExpanded = delegate { };
        m_OnBannerLoaded = delegate { };
        m_OnBannerLoadFailed = delegate { };
    }
}
