using Orvanto.GRDP;
using Orvanto.Internal;
using Orvanto.Internal.Events;
using Orvanto.Internal.Time;

namespace Orvanto;

/// <summary>
/// The facade game code calls: level, tutorial and economy reports become analytics events with play-time and
/// frame-rate parameters; finished levels and watched ads count into milestones; the one-time first-launch
/// event and the user properties are sent from here. It lives on the object "OrvantoMethods", made once by the
/// launcher. A failure inside a call is logged by the SDK and goes no further: the game never sees it.
/// </summary>
public sealed partial class OrvantoIntegration : Component
{
    public const int timeUntilTimerReset = 300;

    /// <summary>The facade object of the running app, or null (none yet, it was destroyed, or no app runs here).</summary>
    public static OrvantoIntegration? Instance => SdkState.CurrentOrNone?.Integration is { Exists: true } live ? live : null;

    public static AdRewardType CurrentAdRewardType => SdkState.Current.CurrentRewardType;

    /// <summary>True once the SDK's start-up has completed.</summary>
    public static bool SdkInitializedFinished => SdkState.Current.SdkInitializedFinished;

    /// <summary>The consent result the start-up reported.</summary>
    public static ConsentValue RecivedConsent => SdkState.Current.RecivedConsent;

    /// <summary>Whether the frame-rate measurement of the current level is running.</summary>
    public static bool IsMeasuringFrameRate => SdkState.Current.MeasureToolIfMade is { MeasurmentInProcess: true };

    internal static FPS_MeasureTool FPS_MeasureTool => SdkState.Current.MeasureTool;

    /// <summary>Counts while a full-screen ad is open.</summary>
    internal static OrvantoInternalTimer AdInterrupterTimer => SdkState.Current.AdInterrupterTimer;

    /// <summary>Play time since the last level start or end.</summary>
    internal static OrvantoInternalTimer SessionTimer => SdkState.Current.SessionTimer;

    /// <summary>Time spent in the background.</summary>
    internal static OrvantoInternalTimer BackGroundTimer => SdkState.Current.BackGroundTimer;

    // ------------------------------------------------------------------ facade object

    /// <summary>Makes the facade object "OrvantoMethods" in the running app unless a live one exists.</summary>
    public static void CreateInstance() => InstanceIn(SdkState.Current);

    /// <summary>The facade object of <paramref name="sdk"/>'s run, made (as a root object kept across scene loads) when there is none.</summary>
    internal static OrvantoIntegration InstanceIn(SdkState sdk)
    {
        if (sdk.Integration is { Exists: true } live) return live;
        var obj = sdk.Engine.Scene.Create("OrvantoMethods");
        obj.SurvivesSceneLoad = true;
        sdk.Integration = obj.AddComponent<OrvantoIntegration>();
        return sdk.Integration;
    }

    // The run this facade object belongs to: its own engine's.
    private SdkState Sdk => SdkState.Of(this);

    // The ad-mediation client whose revenue notifications this facade listens to (removed again on destroy).
    private IAdMediationClient? revenueSource;

    protected override void OnCreate()
    {
        var sdk = Sdk;
        sdk.Integration ??= this;
        Guarded(sdk, "subscribe to SDK notifications", () =>
        {
            var ads = sdk.Ads;
            ads.InterstitialHidden += OnInterstitialHidden;
            ads.InterstitialHidden += OnFullScreenAdClosed;
            ads.InterstitialFailedToDisplay += OnFullScreenAdFailedToDisplay;

            ads.RewardedClosed += OnRewardedHidden;
            ads.RewardedReceivedReward += OnRewardGranted;
            ads.RewardedClosed += OnFullScreenAdClosed;
            ads.RewardedFailedToDisplay += OnFullScreenAdFailedToDisplay;

            var client = AdMediationService.For(sdk.Engine);
            client.Banner.RevenuePaid += OnRevenuePaid;
            client.Interstitial.RevenuePaid += OnRevenuePaid;
            client.Rewarded.RevenuePaid += OnRevenuePaid;
            client.Mrec.RevenuePaid += OnRevenuePaid;
            revenueSource = client;

            sdk.OnOrvantoInitialized += OnSdkInitialized;
            sdk.OnOrvantoInitializedWithConsentStatus += OnConsentStatus;
            sdk.OnRemoteConfigRecived += OnRemoteConfig;
        });
    }

    protected override void OnAppPause(bool paused)
    {
        var sdk = Sdk;
        Guarded(sdk, "UpdateTimersStateOnPause", () => UpdateTimersStateOnPauseIn(sdk, paused));
    }

    protected override void OnDestroyed()
    {
        var sdk = Sdk;
        var ads = sdk.Ads;
        ads.InterstitialHidden -= OnInterstitialHidden;
        ads.InterstitialHidden -= OnFullScreenAdClosed;
        ads.InterstitialFailedToDisplay -= OnFullScreenAdFailedToDisplay;
        ads.RewardedClosed -= OnRewardedHidden;
        ads.RewardedReceivedReward -= OnRewardGranted;
        ads.RewardedClosed -= OnFullScreenAdClosed;
        ads.RewardedFailedToDisplay -= OnFullScreenAdFailedToDisplay;
        sdk.OnRemoteConfigRecived -= OnRemoteConfig;
        if (revenueSource is { } client)
        {
            client.Banner.RevenuePaid -= OnRevenuePaid;
            client.Interstitial.RevenuePaid -= OnRevenuePaid;
            client.Rewarded.RevenuePaid -= OnRevenuePaid;
            client.Mrec.RevenuePaid -= OnRevenuePaid;
            revenueSource = null;
        }
        if (sdk.MeasureToolIfMade is { MeasurmentInProcess: true } tool) tool.StopMeasurement();
        if (ReferenceEquals(sdk.Integration, this)) sdk.Integration = null;
        if (SceneObject.Exists) SceneObject.Destroy(SceneObject);
    }

    // ------------------------------------------------------------------ reports from the game

    public static void RaiseLevelStartEvent(string level_id, bool measureFPS, string skin, string gameType) => Guarded(nameof(RaiseLevelStartEvent), () =>
    {
        var parameters = new List<OrvantoEventParameter>
        {
            new("level_id", level_id),
            new("time", (long)FinishSessionTimer()),
            new("ad_time", (long)AdInterrupterTimer.CurrentDuration),
        };
        if (skin != "") parameters.Add(new OrvantoEventParameter("skin", skin));
        if (gameType != "") parameters.Add(new OrvantoEventParameter("type", gameType));
        var actions = new[]
        {
            new OrvantoEvent_String(level_id, DispatchOrder.BeforeLog, RaiseLevelIdUserProperety),
            new OrvantoEvent_String("game", DispatchOrder.AfterLog, SetScreenUserProperty),
        };
        OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("level_start", parameters.ToArray(), actions));
        AdInterrupterTimer.FinishTimerGetTime();
        BeginSessionTimer();
        if (FPS_MeasureTool.MeasurmentInProcess)
        {
            FPS_MeasureTool.StopMeasurement();
            OrvantoLogger.LogMessage("===[FPS measurment was not over properly! Force stop previos measurment.]===", OrvantoLogLevel.Debug, H_LogType.Warning);
        }
        if (measureFPS) FPS_MeasureTool.StartMeasurement();
    });

    public static void RaiseLevelFinishedEvent(string level_id, LevelFinishedResult result, string reason, string enemy, string gameType) => Guarded(nameof(RaiseLevelFinishedEvent), () =>
    {
        var parameters = new List<OrvantoEventParameter>
        {
            new("level_id", level_id),
            new("result", result.ToString()),
            new("time", (long)FinishSessionTimer()),
            new("ad_time", (long)AdInterrupterTimer.CurrentDuration),
        };
        if (reason != "") parameters.Add(new OrvantoEventParameter("reason", reason));
        if (enemy != "") parameters.Add(new OrvantoEventParameter("enemy", enemy));
        if (gameType != "") parameters.Add(new OrvantoEventParameter("type", gameType));
        // A level that ends in the frame it started has no frame-rate sample yet: nothing measured is sent
        // rather than zeros.
        if (FPS_MeasureTool.MeasurmentInProcess && FPS_MeasureTool.CurrentMeasureCount == 0)
        {
            FPS_MeasureTool.StopMeasurement();
        }
        else if (FPS_MeasureTool.MeasurmentInProcess)
        {
            var fps = FPS_MeasureTool.StopMeasurement();
            parameters.Add(new OrvantoEventParameter("fps_avg", (long)fps[0]));
            parameters.Add(new OrvantoEventParameter("fps_perc_1", (long)fps[1]));
            parameters.Add(new OrvantoEventParameter("fps_perc_5", (long)fps[2]));
        }
        var action = new OrvantoEvent_String("menu", DispatchOrder.AfterLog, SetScreenUserProperty);
        OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("level_end", parameters.ToArray(), action));
        BeginSessionTimer();
        AdInterrupterTimer.FinishTimerGetTime();
        LevelCountEvent();
    });

    public static void RaiseTransactionEvent(string type, string detail, string content, int addedSoft_c, int totalSoft_c, int addedHard_c, int totalHard_c, string contentLevel) => Guarded(nameof(RaiseTransactionEvent), () =>
        OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("transaction", new OrvantoEventParameter[]
        {
            new("type", type),
            new("detail", detail),
            new("content", content),
            new("soft_c", (long)addedSoft_c),
            new("soft_total", (long)totalSoft_c),
            new("hard_c", (long)addedHard_c),
            new("hard_total", (long)totalHard_c),
            new("content_level", contentLevel),
        })));

    public static void RaiseAdOfferEvent(AdRewardType rewardType) => Guarded(nameof(RaiseAdOfferEvent), () =>
        OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("ad_offer", new OrvantoEventParameter("reward_type", rewardType.ToString()))));

    public static void RaiseConsumableEvent(string consumableId) => Guarded(nameof(RaiseConsumableEvent), () =>
        OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("consumable", new OrvantoEventParameter("consumable_id", consumableId))));

    public static void RaiseUpgradeEvent(string content_id, int level, ChangeCondition upgradeCondition) => Guarded(nameof(RaiseUpgradeEvent), () =>
        OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("upgrade", new OrvantoEventParameter[]
        {
            new("content_id", content_id),
            new("level", (long)level),
            new("condition", upgradeCondition.ToString()),
        })));

    public static void RaiseUnlockEvent(string content_id, ChangeCondition unlockCondition) => Guarded(nameof(RaiseUnlockEvent), () =>
        OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("unlock", new OrvantoEventParameter[]
        {
            new("content_id", content_id),
            new("condition", unlockCondition.ToString()),
        })));

    public static void RaiseTutoralEvent(string stepName, int stepNum) => Guarded(nameof(RaiseTutoralEvent), () =>
        OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("tutoral", new OrvantoEventParameter[]
        {
            new("step_name", stepName),
            new("step_num", (long)stepNum),
        })));

    public static void RaiseRateUsEvent(int rate) => Guarded(nameof(RaiseRateUsEvent), () =>
        OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("rate_us", new OrvantoEventParameter("stars", (long)rate))));

    public static string GetAbGroup() => OrvantoSettings.GeneralSettings.AB_Group;

    public static int GetAbTest() => OrvantoSettings.GeneralSettings.AB_Test;

    /// <summary>
    /// False while the player's consent answer is declined (as stored, or as start-up reported it): nothing
    /// may then reach the analytics client.
    /// </summary>
    public static bool IsConsentValid() => IsConsentValidIn(SdkState.Current);

    internal static bool IsConsentValidIn(SdkState sdk)
    {
        // The stored answer is looked at only once the record is loaded (the launcher reads it before any
        // event flows): reading it from here could re-enter a rebuild that is itself reporting an event.
        if (sdk.RecivedConsent == ConsentValue.declined || sdk.Data.LoadedUserData?.ConsentStaus == (int)ConsentValue.declined)
        {
            sdk.Log("======[Consent was declined! Event wasn't logged!]======", OrvantoLogLevel.Debug, H_LogType.Warning);
            return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ ads

    private static OrvantoApplovinSettings Ads => OrvantoSettings.ApplovinSettings;

    private static IAdMediationClient AdClient => AdMediationService.For(SdkState.Current.Engine);

    public static bool IsInterstitialReady()
    {
        bool ready = false;
        Guarded(nameof(IsInterstitialReady), () => ready = AdClient.IsInterstitialReady(Ads.InterstitialAdUnitID));
        return ready;
    }

    /// <summary>Shows an interstitial for the placement <paramref name="interstitialType"/> ("game" or "menu") when one is ready.</summary>
    public static void ShowInterstitial(InterstitialTypes interstitialType) => Guarded(nameof(ShowInterstitial), () => ShowInterstitialFor(interstitialType.ToString()));

    /// <summary>Shows an interstitial with no placement when one is ready.</summary>
    public static void ShowInterstitial() => Guarded(nameof(ShowInterstitial), () => ShowInterstitialFor(null));

    private static void ShowInterstitialFor(string? placement)
    {
        var client = AdClient;
        var unit = Ads.InterstitialAdUnitID;
        if (!client.IsInterstitialReady(unit))
        {
            Log.Warning("Ad was not redy!");
            return;
        }
        client.ShowInterstitial(unit, placement);
        RaiseAdOpen();
    }

    public static bool IsRewardedReady()
    {
        bool ready = false;
        Guarded(nameof(IsRewardedReady), () => ready = AdClient.IsRewardedAdReady(Ads.RewardedAdUnitID));
        return ready;
    }

    /// <summary>Shows a rewarded ad for <paramref name="rewardType"/> when one is ready and reports the attempt.</summary>
    public static void ShowRewarded(AdRewardType rewardType) => Guarded(nameof(ShowRewarded), () =>
    {
        var client = AdClient;
        var unit = Ads.RewardedAdUnitID;
        if (!client.IsRewardedAdReady(unit))
        {
            OrvantoLogger.LogMessage("AD Not ready!", OrvantoLogLevel.Suppress, H_LogType.Error);
            return;
        }
        client.ShowRewardedAd(unit, rewardType.ToString());
        SdkState.Current.CurrentRewardType = rewardType;
        RaiseAdOpen();
        RaiseAdAttemptEvent(rewardType);
    });

    /// <summary>Shows the banner; asked before start-up has completed, it is shown right after.</summary>
    public static void ShowBanner() => Guarded(nameof(ShowBanner), () =>
    {
        if (SdkState.Current.SdkInitializedFinished)
        {
            AdClient.ShowBanner(Ads.BannerAdUnitID);
            return;
        }
        OrvantoLogger.LogMessage("======[Initilizetion incomplete BANNER show delayed]======", OrvantoLogLevel.Debug, H_LogType.Warning);
        WhenInitialized(() =>
        {
            OrvantoLogger.LogMessage("======[Initilizetion finished showing BANNER]======", OrvantoLogLevel.Debug, H_LogType.Warning);
            AdClient.ShowBanner(Ads.BannerAdUnitID);
        });
    });

    public static void HideBanner() => Guarded(nameof(HideBanner), () => AdClient.HideBanner(Ads.BannerAdUnitID));

    /// <summary>Shows the medium rectangle; asked before start-up has completed, it is shown right after.</summary>
    public static void ShowMREC() => Guarded(nameof(ShowMREC), () =>
    {
        if (SdkState.Current.SdkInitializedFinished)
        {
            AdClient.ShowMRec(Ads.MRECAdUnitID);
            return;
        }
        OrvantoLogger.LogMessage("======[Initilizetion incomplete MREC show delayed]======", OrvantoLogLevel.Debug, H_LogType.Warning);
        WhenInitialized(() =>
        {
            OrvantoLogger.LogMessage("======[Initilizetion finished showing MREC]======", OrvantoLogLevel.Debug, H_LogType.Warning);
            AdClient.ShowMRec(Ads.MRECAdUnitID);
        });
    });

    public static void HideMREC() => Guarded(nameof(HideMREC), () => AdClient.HideMRec(Ads.MRECAdUnitID));

    /// <summary>Runs <paramref name="action"/> once, when start-up reports that it has finished.</summary>
    private static void WhenInitialized(Action action)
    {
        Action? once = null;
        once = () =>
        {
            OrvantoCallbacks.OnOrvantoInitialized -= once;
            Guarded("delayed ad view", action);
        };
        OrvantoCallbacks.OnOrvantoInitialized += once;
    }

    internal static void RaiseAdAttemptEvent(AdRewardType rewardType) =>
        OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("ad_attempt", new OrvantoEventParameter("reward_type", rewardType.ToString())));

    /// <summary>The ad-mediation client granted a reward.</summary>
    internal static void RaiseAdWatchedEvent(string adUnitID, AdReward reward, AdInfo adInfo, AdRewardType rewardType) => RaiseAdWatchedEventIn(SdkState.Current, adInfo, rewardType);

    private static void RaiseAdWatchedEventIn(SdkState sdk, AdInfo adInfo, AdRewardType rewardType) => Guarded(sdk, nameof(RaiseAdWatchedEvent), () =>
        sdk.Queue.ScheduleEvent(new OrvantoAnalicsEvent("ad_watched", new OrvantoEventParameter[]
        {
            new("ad_network", adInfo.NetworkName),
            new("reward_type", rewardType.ToString()),
        })));

    /// <summary>An ad paid revenue (any format).</summary>
    internal static void RaiseAdRevenueEvent(string adUnitId, AdInfo adInfo) => RaiseAdRevenueEventIn(SdkState.Current, adInfo);

    private static void RaiseAdRevenueEventIn(SdkState sdk, AdInfo adInfo) => Guarded(sdk, nameof(RaiseAdRevenueEvent), () =>
        sdk.Queue.ScheduleEvent(new OrvantoAnalicsEvent("ad_revenue", new OrvantoEventParameter[]
        {
            new("value", adInfo.Revenue),
            new("ad_source", adInfo.NetworkName),
            new("ad_format", adInfo.AdFormat),
            new("currency", "USD"),
        })));

    /// <summary>An interstitial was hidden.</summary>
    internal static void InterWatchCountEvent(string adUnitId, AdInfo adInfo) => Guarded(nameof(InterWatchCountEvent), CountInterstitialWatched);

    /// <summary>A rewarded ad was hidden.</summary>
    internal static void RewardWatchCountEvent(string adUnitId, AdInfo adInfo) => Guarded(nameof(RewardWatchCountEvent), CountRewardedWatched);

    /// <summary>A full-screen ad was hidden.</summary>
    internal static void OnAdClosed(string adUnitID, AdInfo adInfo) => Guarded(nameof(OnAdClosed), RaiseAdClosed);

    /// <summary>A full-screen ad failed to display.</summary>
    internal static void OnAdClosed(string adUnitID, AdErrorInfo errorInfo, AdInfo adInfo) => Guarded(nameof(OnAdClosed), RaiseAdClosed);

    // What the facade object hears, answered in its own engine's run.
    private void OnInterstitialHidden(string adUnitId, AdInfo adInfo)
    {
        Guarded(Sdk, nameof(InterWatchCountEvent), static sdk => CountInterstitialWatchedIn(sdk));
    }

    private void OnRewardedHidden(string adUnitId, AdInfo adInfo)
    {
        Guarded(Sdk, nameof(RewardWatchCountEvent), static sdk => CountRewardedWatchedIn(sdk));
    }

    private void OnFullScreenAdClosed(string adUnitID, AdInfo adInfo) => Guarded(Sdk, nameof(OnAdClosed), static sdk => RaiseAdClosedIn(sdk));

    private void OnFullScreenAdFailedToDisplay(string adUnitID, AdErrorInfo errorInfo, AdInfo adInfo) => Guarded(Sdk, nameof(OnAdClosed), static sdk => RaiseAdClosedIn(sdk));

    private void OnRewardGranted(string adUnitID, AdReward reward, AdInfo adInfo, AdRewardType rewardType) => RaiseAdWatchedEventIn(Sdk, adInfo, rewardType);

    private void OnRevenuePaid(string adUnitId, AdInfo adInfo) => RaiseAdRevenueEventIn(Sdk, adInfo);

    private void OnSdkInitialized()
    {
        var sdk = Sdk;
        SdkInitilizeCompleteIn(sdk);
        sdk.OnOrvantoInitialized -= OnSdkInitialized;
    }

    private void OnConsentStatus(ConsentValue value)
    {
        var sdk = Sdk;
        sdk.RecivedConsent = value;
        sdk.OnOrvantoInitializedWithConsentStatus -= OnConsentStatus;
    }

    private void OnRemoteConfig(string? ab_group, int ab_test) => OnRecivedRemoteConfigIn(Sdk, ab_group, ab_test);

    // ------------------------------------------------------------------ timers

    public static void BeginSessionTimer()
    {
        SessionTimer.ResetTimer();
        SessionTimer.PlayTimer();
    }

    public static int FinishSessionTimer() => SessionTimer.FinishTimerGetTime();

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public static void UpdateTimersStateOnPause(bool pauseState) => UpdateTimersStateOnPauseIn(SdkState.Current, pauseState);

    private static void UpdateTimersStateOnPauseIn(SdkState sdk, bool pauseState)
    {
        var background = sdk.BackGroundTimer;
        var session = sdk.SessionTimer;
        if (pauseState)
        {
            if (background.IsTimerCounting) return;
            background.PlayTimer();
            if (session.IsTimerCounting) session.PauseTimer();
            sdk.Log("APP MOVE IN BACKGROUND! STARTING BACKGROUND TIMER!", OrvantoLogLevel.Verbose, H_LogType.Message);
            return;
        }
        if (!background.IsTimerCounting) return;
        int seconds = background.FinishTimerGetTime();
        if (seconds > timeUntilTimerReset - 1)
        {
            sdk.AdInterrupterTimer.ResetTimer();
            session.ResetTimer();
            session.PlayTimer();
            sdk.Log(string.Format("Application was too long in background mode! {0} seconds in background!", seconds), OrvantoLogLevel.Verbose, H_LogType.Message);
        }
        else
        {
            session.PlayTimer();
            sdk.Log("APP MOVE OUT OF BACKGROUND! STOPING BACKGROUND TIMER!", OrvantoLogLevel.Verbose, H_LogType.Message);
            sdk.Log(string.Format("Application was {0} seconds in background", seconds), OrvantoLogLevel.Verbose, H_LogType.Message);
        }
    }

    // ------------------------------------------------------------------ start-up notifications

    /// <summary>Start-up has completed: the one-time event, the "screen" property, fresh timers.</summary>
    internal static void SdkInitilizeComplete()
    {
        SdkInitilizeCompleteIn(SdkState.Current);
        OrvantoCallbacks.OnOrvantoInitialized -= SdkInitilizeComplete;
    }

    private static void SdkInitilizeCompleteIn(SdkState sdk)
    {
        sdk.SdkInitializedFinished = true;
        Guarded(sdk, nameof(RaiseInitEvent), static s => RaiseInitEventIn(s));
        OrvantoAnalytics.SetUserPropertyIn(sdk, "screen", "menu");
        sdk.BackGroundTimer.ResetTimer();
        sdk.AdInterrupterTimer.ResetTimer();
        sdk.SessionTimer.ResetTimer();
        sdk.SessionTimer.PlayTimer();
    }

    internal static void ConsentStatusRecived(ConsentValue value)
    {
        SdkState.Current.RecivedConsent = value;
        OrvantoCallbacks.OnOrvantoInitializedWithConsentStatus -= ConsentStatusRecived;
    }

    internal static void OnRecivedRemoteConfig(string? ab_group, int ab_test) => OnRecivedRemoteConfigIn(SdkState.Current, ab_group, ab_test);

    private static void OnRecivedRemoteConfigIn(SdkState sdk, string? ab_group, int ab_test)
    {
        OrvantoAnalytics.SetUserPropertyIn(sdk, "ab_group", string.IsNullOrEmpty(ab_group) ? null : ab_group);
        OrvantoAnalytics.SetUserPropertyIn(sdk, "ab_test", ab_test == 0 ? null : ab_test.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    internal static void RaiseInitEvent() => RaiseInitEventIn(SdkState.Current);

    private static void RaiseInitEventIn(SdkState sdk)
    {
        if (!sdk.Data.IsFirstLaunch) return;
        if (!IsConsentValidIn(sdk)) return;
        sdk.Engine.Prefs.SetInt("InitSended", 1);
        OrvantoAnalytics.LogEventIn(sdk, "Init", GenerateInitParameterArrayIn(sdk));
        OrvantoAnalytics.SetUserPropertyIn(sdk, "custom_first_open_time", OrvantoTimeUtils.InSeconds(sdk).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Log.Info("===[Firebase: Init was logged]===");
    }

    internal static OrvantoEventParameter[] GenerateInitParameterArray() => GenerateInitParameterArrayIn(SdkState.Current);

    private static OrvantoEventParameter[] GenerateInitParameterArrayIn(SdkState sdk) => new OrvantoEventParameter[]
    {
        new("GPU", AppInfo.GraphicsDeviceName),
        new("CPU", AppInfo.ProcessorType),
        new("RAM", (long)AppInfo.SystemMemoryMB),
        new("screen_res_x", (long)sdk.Engine.Screen.Width),
        new("screen_res_y", (long)sdk.Engine.Screen.Height),
        new("orvanto_sdk_ver", OrvantoGeneralSettings.SdkVersion),
        new("adjust_environment", sdk.Adjust.AdjustEnviromentName),
        new("user_id", sdk.LiveLauncher?.UUID ?? sdk.Data.AnonUserData.UUID),
    };

    internal static void SetFirstTimeOpenUserProperty() =>
        OrvantoAnalytics.SetUserProperty("custom_first_open_time", OrvantoTimeUtils.GetUnixTimeInSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture));

    internal static void RaiseLevelIdUserProperety(string levelId) => OrvantoAnalytics.SetUserProperty("level_id", levelId);

    internal static void SetScreenUserProperty(string screen) => OrvantoAnalytics.SetUserProperty("screen", screen);

    // ------------------------------------------------------------------ milestones

    internal static void LevelCountEvent() => LevelCountEventIn(SdkState.Current);

    private static void LevelCountEventIn(SdkState sdk)
    {
        int count = sdk.Data.StatsData.CountNewLevel();
        if (count is 5 or 10 or 20) sdk.Queue.ScheduleEvent(new OrvantoAnalicsEvent("opt_lvl_" + count));
        sdk.Data.SaveStatsToFile();
    }

    internal static void CountInterstitialWatched() => CountInterstitialWatchedIn(SdkState.Current);

    private static void CountInterstitialWatchedIn(SdkState sdk)
    {
        int count = sdk.Data.StatsData.CountNewInter();
        if (count is 10 or 20 or 40) sdk.Queue.ScheduleEvent(new OrvantoAnalicsEvent("opt_int_" + count));
        sdk.Data.SaveStatsToFile();
    }

    internal static void CountRewardedWatched() => CountRewardedWatchedIn(SdkState.Current);

    private static void CountRewardedWatchedIn(SdkState sdk)
    {
        int count = sdk.Data.StatsData.CountNewReward();
        if (count is 2 or 5 or 10) sdk.Queue.ScheduleEvent(new OrvantoAnalicsEvent("opt_rew_" + count));
        sdk.Data.SaveStatsToFile();
    }

    // The ad timer listens from its first use on; touching it first means an ad shown before anything else
    // read the timer (an interstitial during start-up) is still counted.
    internal static void RaiseAdOpen()
    {
        var sdk = SdkState.Current;
        _ = sdk.AdInterrupterTimer;
        sdk.OnAdOpen?.Invoke();
    }

    internal static void RaiseAdClosed() => RaiseAdClosedIn(SdkState.Current);

    private static void RaiseAdClosedIn(SdkState sdk)
    {
        _ = sdk.AdInterrupterTimer;
        sdk.OnAdClosed?.Invoke();
    }

    // ------------------------------------------------------------------ the never-stop rule

    /// <summary>Runs a call of game code; a failure is logged by the SDK and goes no further.</summary>
    internal static void Guarded(string what, Action call) => Guarded(null, what, call);

    /// <summary>Runs a call on <paramref name="sdk"/>'s run; a failure is logged there and goes no further.</summary>
    internal static void Guarded(SdkState sdk, string what, Action<SdkState> call)
    {
        try
        {
            call(sdk);
        }
        catch (Exception e)
        {
            LogFailure(sdk, what, e);
        }
    }

    /// <summary>Runs a call; a failure is logged through <paramref name="sdk"/>'s run (the running app's when null) and goes no further.</summary>
    internal static void Guarded(SdkState? sdk, string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            LogFailure(sdk, what, e);
        }
    }

    private static void LogFailure(SdkState? sdk, string what, Exception e)
    {
        try
        {
            (sdk ?? SdkState.Current).Log($"===[{what} failed: {e}]===", OrvantoLogLevel.Suppress, H_LogType.Error);
        }
        catch (Exception)
        {
            // The logger itself needs the settings; without them the engine log still gets the fault.
            Log.Error($"{what} failed: {e}");
        }
    }
}
