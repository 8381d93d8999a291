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

    private static OrvantoIntegration? m_instance;
    private static bool m_sdkInitializedFinished;
    private static AdRewardType m_currentRewardType = AdRewardType.other;
    private static FPS_MeasureTool? m_measureTool;
    private static ConsentValue m_recivedConsent = ConsentValue.none;
    private static event Action m_OnAdOpen = () => { };
    private static event Action m_OnAdClosed = () => { };
    private static OrvantoInternalTimer? m_adInterruptionTimer;
    private static OrvantoInternalTimer? m_sessionTimer;
    private static OrvantoInternalTimer? m_backGroundTimer;

    public static OrvantoIntegration? Instance => m_instance is not null && m_instance.Exists ? m_instance : null;

    public static AdRewardType CurrentAdRewardType => m_currentRewardType;

    /// <summary>True once the SDK's start-up has completed.</summary>
    public static bool SdkInitializedFinished => m_sdkInitializedFinished;

    /// <summary>The consent result the start-up reported.</summary>
    public static ConsentValue RecivedConsent => m_recivedConsent;

    /// <summary>Whether the frame-rate measurement of the current level is running.</summary>
    public static bool IsMeasuringFrameRate => m_measureTool is { MeasurmentInProcess: true };

    internal static FPS_MeasureTool FPS_MeasureTool => m_measureTool ??= new FPS_MeasureTool();

    /// <summary>Counts while a full-screen ad is open.</summary>
    internal static OrvantoInternalTimer AdInterrupterTimer
    {
        get
        {
            if (m_adInterruptionTimer is null)
            {
                var timer = new OrvantoInternalTimer(true, "AdInterupter_Timer");
                m_adInterruptionTimer = timer;
                m_OnAdOpen += timer.PlayTimer;
                m_OnAdClosed += timer.PauseTimer;
            }
            return m_adInterruptionTimer;
        }
    }

    /// <summary>Play time since the last level start or end.</summary>
    internal static OrvantoInternalTimer SessionTimer => m_sessionTimer ??= new OrvantoInternalTimer(true, "Session_Timer");

    /// <summary>Time spent in the background.</summary>
    internal static OrvantoInternalTimer BackGroundTimer => m_backGroundTimer ??= new OrvantoInternalTimer(true, "");

    // ------------------------------------------------------------------ facade object

    /// <summary>Makes the facade object "OrvantoMethods" unless a live one exists.</summary>
    public static void CreateInstance()
    {
        if (Instance is not null) return;
        var obj = Popforge.Platform.Core.Scene.Create("OrvantoMethods");
        obj.SurvivesSceneLoad = true;
        m_instance = obj.AddComponent<OrvantoIntegration>();
    }

    // The ad-mediation client whose revenue notifications this facade listens to (removed again on destroy).
    private IAdMediationClient? revenueSource;

    protected override void OnCreate()
    {
        m_instance ??= this;
        Guarded("subscribe to SDK notifications", () =>
        {
            OrvantoCallbacks.Interstitial.OnAdHiddenEvent += InterWatchCountEvent;
            OrvantoCallbacks.Interstitial.OnAdHiddenEvent += OnAdClosed;
            OrvantoCallbacks.Interstitial.OnAdDisplayFailedEvent += OnAdClosed;

            OrvantoCallbacks.Rewarded.OnAdHiddenEvent += RewardWatchCountEvent;
            OrvantoCallbacks.Rewarded.OnAdReceivedRewardEvent += RaiseAdWatchedEvent;
            OrvantoCallbacks.Rewarded.OnAdHiddenEvent += OnAdClosed;
            OrvantoCallbacks.Rewarded.OnAdDisplayFailedEvent += OnAdClosed;

            var client = AdMediationService.Client;
            client.Banner.RevenuePaid += RaiseAdRevenueEvent;
            client.Interstitial.RevenuePaid += RaiseAdRevenueEvent;
            client.Rewarded.RevenuePaid += RaiseAdRevenueEvent;
            client.Mrec.RevenuePaid += RaiseAdRevenueEvent;
            revenueSource = client;

            OrvantoCallbacks.OnOrvantoInitialized += SdkInitilizeComplete;
            OrvantoCallbacks.OnOrvantoInitializedWithConsentStatus += ConsentStatusRecived;
            OrvantoCallbacks.OnRemoteConfigRecived += OnRecivedRemoteConfig;
        });
    }

    protected override void OnAppPause(bool paused) => Guarded("UpdateTimersStateOnPause", () => UpdateTimersStateOnPause(paused));

    protected override void OnDestroyed()
    {
        OrvantoCallbacks.Interstitial.OnAdHiddenEvent -= InterWatchCountEvent;
        OrvantoCallbacks.Interstitial.OnAdHiddenEvent -= OnAdClosed;
        OrvantoCallbacks.Interstitial.OnAdDisplayFailedEvent -= OnAdClosed;
        OrvantoCallbacks.Rewarded.OnAdHiddenEvent -= RewardWatchCountEvent;
        OrvantoCallbacks.Rewarded.OnAdReceivedRewardEvent -= RaiseAdWatchedEvent;
        OrvantoCallbacks.Rewarded.OnAdHiddenEvent -= OnAdClosed;
        OrvantoCallbacks.Rewarded.OnAdDisplayFailedEvent -= OnAdClosed;
        OrvantoCallbacks.OnRemoteConfigRecived -= OnRecivedRemoteConfig;
        if (revenueSource is { } client)
        {
            client.Banner.RevenuePaid -= RaiseAdRevenueEvent;
            client.Interstitial.RevenuePaid -= RaiseAdRevenueEvent;
            client.Rewarded.RevenuePaid -= RaiseAdRevenueEvent;
            client.Mrec.RevenuePaid -= RaiseAdRevenueEvent;
            revenueSource = null;
        }
        if (FPS_MeasureTool.MeasurmentInProcess) FPS_MeasureTool.StopMeasurement();
        if (ReferenceEquals(m_instance, this)) m_instance = null;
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
    public static bool IsConsentValid()
    {
        // The stored answer is looked at only once the record is loaded (the launcher reads it before any
        // event flows): reading it from here could re-enter a rebuild that is itself reporting an event.
        if (m_recivedConsent == ConsentValue.declined || ExternalData.LoadedUserData?.ConsentStaus == (int)ConsentValue.declined)
        {
            OrvantoLogger.LogMessage("======[Consent was declined! Event wasn't logged!]======", OrvantoLogLevel.Debug, H_LogType.Warning);
            return false;
        }
        return true;
    }

    // ------------------------------------------------------------------ ads

    private static OrvantoApplovinSettings Ads => OrvantoSettings.ApplovinSettings;

    public static bool IsInterstitialReady()
    {
        bool ready = false;
        Guarded(nameof(IsInterstitialReady), () => ready = AdMediationService.Client.IsInterstitialReady(Ads.InterstitialAdUnitID));
        return ready;
    }

    /// <summary>Shows an interstitial for the placement <paramref name="interstitialType"/> ("game" or "menu") when one is ready.</summary>
    public static void ShowInterstitial(InterstitialTypes interstitialType) => Guarded(nameof(ShowInterstitial), () => ShowInterstitialFor(interstitialType.ToString()));

    /// <summary>Shows an interstitial with no placement when one is ready.</summary>
    public static void ShowInterstitial() => Guarded(nameof(ShowInterstitial), () => ShowInterstitialFor(null));

    private static void ShowInterstitialFor(string? placement)
    {
        var client = AdMediationService.Client;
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
        Guarded(nameof(IsRewardedReady), () => ready = AdMediationService.Client.IsRewardedAdReady(Ads.RewardedAdUnitID));
        return ready;
    }

    /// <summary>Shows a rewarded ad for <paramref name="rewardType"/> when one is ready and reports the attempt.</summary>
    public static void ShowRewarded(AdRewardType rewardType) => Guarded(nameof(ShowRewarded), () =>
    {
        var client = AdMediationService.Client;
        var unit = Ads.RewardedAdUnitID;
        if (!client.IsRewardedAdReady(unit))
        {
            OrvantoLogger.LogMessage("AD Not ready!", OrvantoLogLevel.Suppress, H_LogType.Error);
            return;
        }
        client.ShowRewardedAd(unit, rewardType.ToString());
        m_currentRewardType = rewardType;
        RaiseAdOpen();
        RaiseAdAttemptEvent(rewardType);
    });

    /// <summary>Shows the banner; asked before start-up has completed, it is shown right after.</summary>
    public static void ShowBanner() => Guarded(nameof(ShowBanner), () =>
    {
        if (m_sdkInitializedFinished)
        {
            AdMediationService.Client.ShowBanner(Ads.BannerAdUnitID);
            return;
        }
        OrvantoLogger.LogMessage("======[Initilizetion incomplete BANNER show delayed]======", OrvantoLogLevel.Debug, H_LogType.Warning);
        WhenInitialized(() =>
        {
            OrvantoLogger.LogMessage("======[Initilizetion finished showing BANNER]======", OrvantoLogLevel.Debug, H_LogType.Warning);
            AdMediationService.Client.ShowBanner(Ads.BannerAdUnitID);
        });
    });

    public static void HideBanner() => Guarded(nameof(HideBanner), () => AdMediationService.Client.HideBanner(Ads.BannerAdUnitID));

    /// <summary>Shows the medium rectangle; asked before start-up has completed, it is shown right after.</summary>
    public static void ShowMREC() => Guarded(nameof(ShowMREC), () =>
    {
        if (m_sdkInitializedFinished)
        {
            AdMediationService.Client.ShowMRec(Ads.MRECAdUnitID);
            return;
        }
        OrvantoLogger.LogMessage("======[Initilizetion incomplete MREC show delayed]======", OrvantoLogLevel.Debug, H_LogType.Warning);
        WhenInitialized(() =>
        {
            OrvantoLogger.LogMessage("======[Initilizetion finished showing MREC]======", OrvantoLogLevel.Debug, H_LogType.Warning);
            AdMediationService.Client.ShowMRec(Ads.MRECAdUnitID);
        });
    });

    public static void HideMREC() => Guarded(nameof(HideMREC), () => AdMediationService.Client.HideMRec(Ads.MRECAdUnitID));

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
    internal static void RaiseAdWatchedEvent(string adUnitID, AdReward reward, AdInfo adInfo, AdRewardType rewardType) => Guarded(nameof(RaiseAdWatchedEvent), () =>
        OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("ad_watched", new OrvantoEventParameter[]
        {
            new("ad_network", adInfo.NetworkName),
            new("reward_type", rewardType.ToString()),
        })));

    /// <summary>An ad paid revenue (any format).</summary>
    internal static void RaiseAdRevenueEvent(string adUnitId, AdInfo adInfo) => Guarded(nameof(RaiseAdRevenueEvent), () =>
        OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("ad_revenue", new OrvantoEventParameter[]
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

    // ------------------------------------------------------------------ timers

    public static void BeginSessionTimer()
    {
        SessionTimer.ResetTimer();
        SessionTimer.PlayTimer();
    }

    public static int FinishSessionTimer() => SessionTimer.FinishTimerGetTime();

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public static void UpdateTimersStateOnPause(bool pauseState)
    {
        if (pauseState)
        {
            if (BackGroundTimer.IsTimerCounting) return;
            BackGroundTimer.PlayTimer();
            if (SessionTimer.IsTimerCounting) SessionTimer.PauseTimer();
            OrvantoLogger.LogMessage("APP MOVE IN BACKGROUND! STARTING BACKGROUND TIMER!", OrvantoLogLevel.Verbose, H_LogType.Message);
            return;
        }
        if (!BackGroundTimer.IsTimerCounting) return;
        int seconds = BackGroundTimer.FinishTimerGetTime();
        if (seconds > timeUntilTimerReset - 1)
        {
            AdInterrupterTimer.ResetTimer();
            BeginSessionTimer();
            OrvantoLogger.LogMessage(string.Format("Application was too long in background mode! {0} seconds in background!", seconds), OrvantoLogLevel.Verbose, H_LogType.Message);
        }
        else
        {
            SessionTimer.PlayTimer();
            OrvantoLogger.LogMessage("APP MOVE OUT OF BACKGROUND! STOPING BACKGROUND TIMER!", OrvantoLogLevel.Verbose, H_LogType.Message);
            OrvantoLogger.LogMessage(string.Format("Application was {0} seconds in background", seconds), OrvantoLogLevel.Verbose, H_LogType.Message);
        }
    }

    // ------------------------------------------------------------------ start-up notifications

    /// <summary>Start-up has completed: the one-time event, the "screen" property, fresh timers.</summary>
    internal static void SdkInitilizeComplete()
    {
        m_sdkInitializedFinished = true;
        Guarded(nameof(RaiseInitEvent), RaiseInitEvent);
        SetScreenUserProperty("menu");
        BackGroundTimer.ResetTimer();
        AdInterrupterTimer.ResetTimer();
        BeginSessionTimer();
        OrvantoCallbacks.OnOrvantoInitialized -= SdkInitilizeComplete;
    }

    internal static void ConsentStatusRecived(ConsentValue value)
    {
        m_recivedConsent = value;
        OrvantoCallbacks.OnOrvantoInitializedWithConsentStatus -= ConsentStatusRecived;
    }

    internal static void OnRecivedRemoteConfig(string? ab_group, int ab_test)
    {
        OrvantoAnalytics.SetUserProperty("ab_group", string.IsNullOrEmpty(ab_group) ? null : ab_group);
        OrvantoAnalytics.SetUserProperty("ab_test", ab_test == 0 ? null : ab_test.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    internal static void RaiseInitEvent()
    {
        if (!ExternalData.IsFirstLaunch) return;
        if (!IsConsentValid()) return;
        Popforge.Platform.Storage.Prefs.SetInt("InitSended", 1);
        OrvantoAnalytics.LogEvent("Init", GenerateInitParameterArray());
        SetFirstTimeOpenUserProperty();
        Log.Info("===[Firebase: Init was logged]===");
    }

    internal static OrvantoEventParameter[] GenerateInitParameterArray() => new OrvantoEventParameter[]
    {
        new("GPU", AppInfo.GraphicsDeviceName),
        new("CPU", AppInfo.ProcessorType),
        new("RAM", (long)AppInfo.SystemMemoryMB),
        new("screen_res_x", (long)Popforge.Platform.Core.Screen.Width),
        new("screen_res_y", (long)Popforge.Platform.Core.Screen.Height),
        new("orvanto_sdk_ver", OrvantoGeneralSettings.SdkVersion),
        new("adjust_environment", OrvantoSettings.AdjustSettings.AdjustEnviromentName),
        new("user_id", OrvantoLauncher.Instance?.UUID ?? ExternalData.AnonUserData.UUID),
    };

    internal static void SetFirstTimeOpenUserProperty() =>
        OrvantoAnalytics.SetUserProperty("custom_first_open_time", OrvantoTimeUtils.GetUnixTimeInSeconds().ToString(System.Globalization.CultureInfo.InvariantCulture));

    internal static void RaiseLevelIdUserProperety(string levelId) => OrvantoAnalytics.SetUserProperty("level_id", levelId);

    internal static void SetScreenUserProperty(string screen) => OrvantoAnalytics.SetUserProperty("screen", screen);

    // ------------------------------------------------------------------ milestones

    internal static void LevelCountEvent()
    {
        int count = ExternalData.StatsData.CountNewLevel();
        if (count is 5 or 10 or 20) OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("opt_lvl_" + count));
        ExternalData.SaveStatsToFile();
    }

    internal static void CountInterstitialWatched()
    {
        int count = ExternalData.StatsData.CountNewInter();
        if (count is 10 or 20 or 40) OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("opt_int_" + count));
        ExternalData.SaveStatsToFile();
    }

    internal static void CountRewardedWatched()
    {
        int count = ExternalData.StatsData.CountNewReward();
        if (count is 2 or 5 or 10) OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("opt_rew_" + count));
        ExternalData.SaveStatsToFile();
    }

    // The ad timer listens from its first use on; touching it first means an ad shown before anything else
    // read the timer (an interstitial during start-up) is still counted.
    internal static void RaiseAdOpen()
    {
        _ = AdInterrupterTimer;
        m_OnAdOpen();
    }

    internal static void RaiseAdClosed()
    {
        _ = AdInterrupterTimer;
        m_OnAdClosed();
    }

    // ------------------------------------------------------------------ the never-stop rule

    /// <summary>Runs a call of game code; a failure is logged by the SDK and goes no further.</summary>
    internal static void Guarded(string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            try
            {
                OrvantoLogger.LogMessage($"===[{what} failed: {e}]===", OrvantoLogLevel.Suppress, H_LogType.Error);
            }
            catch (Exception)
            {
                // The logger itself needs the settings; without them the engine log still gets the fault.
                Log.Error($"{what} failed: {e}");
            }
        }
    }

    /// <summary>Forgets every static of the facade (a new engine run in the same process).</summary>
    internal static void ResetState()
    {
        m_instance = null;
        m_sdkInitializedFinished = false;
        m_currentRewardType = AdRewardType.other;
        if (m_measureTool is { MeasurmentInProcess: true }) m_measureTool.StopMeasurement();
        m_measureTool = null;
        m_recivedConsent = ConsentValue.none;
        m_OnAdOpen = () => { };
        m_OnAdClosed = () => { };
        m_adInterruptionTimer = null;
        m_sessionTimer = null;
        m_backGroundTimer = null;
    }
}
