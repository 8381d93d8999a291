using Orvanto.GRDP;
using Orvanto.Internal.Adjust;
using Orvanto.Internal.Applovin;
using Orvanto.Internal.Events;
using Orvanto.Internal.FirebaseSdk;

namespace Orvanto.Internal;

/// <summary>
/// The SDK's entry point, placed in the game's first scene. When it is created it makes itself the single
/// launcher, creates the callbacks and facade objects and the service initializers, and (unless the game
/// starts the SDK by hand) runs the start-up sequence: ad mediation, consent where the country or the
/// settings require it, the analytics, remote-configuration, attribution, social and audience-network
/// clients, then the two initialized events. The game does not wait for any of it.
/// </summary>
internal sealed class OrvantoLauncher : Component
{
    private static OrvantoLauncher? instance;

    private FirebaseInitializer? firebaseInit;
    private FirebaseRConfigInitializer? firebaseRConfigInit;
    private ApplovinInitializer? applovinIntegration;
    private AdjustInitializer? adjustInitializer;
    private bool m_initSequenceComplete;

    /// <summary>The in-game debug console to create under the launcher (set in the scene).</summary>
    public SceneObject? m_consolePrefab;

    private AdMediationConfiguration? m_applovinSdkConfig;

    public static event Action m_OnOrvantoInitialized = delegate { };
    public static event Action<ConsentValue> m_OnOrvantoInitializedWithConsentStatus = delegate { };
    public static event Action<string, int> m_OnRemoteConfigRecived = delegate { };

    /// <summary>The single live launcher of the running engine, or null (a launcher left by an engine that has ended is none).</summary>
    public static OrvantoLauncher? Instance =>
        instance is not null && instance.Exists && Engine.HasCurrent && ReferenceEquals(instance.SceneObject.Engine, Engine.Current) ? instance : null;

    public FirebaseInitializer FirebaseInitializer => firebaseInit ??= new FirebaseInitializer();

    public FirebaseRConfigInitializer FirebaseRConfigInit => firebaseRConfigInit ??= new FirebaseRConfigInitializer();

    public ApplovinInitializer ApplovinIntegration => applovinIntegration ??= new ApplovinInitializer();

    public AdjustInitializer AdjustInitializer => adjustInitializer ??= new AdjustInitializer();

    public bool InitSequenceComplete => m_initSequenceComplete;

    /// <summary>What the ad-mediation client reported at start; null when it reported nothing.</summary>
    public AdMediationConfiguration? ApplovinSdkConfig => m_applovinSdkConfig;

    public string UUID => ExternalData.AnonUserData.UUID;

    public bool IsFirstLaunch => ExternalData.IsFirstLaunch;

    /// <summary>The debug console made at creation, when the settings enable it.</summary>
    public SceneObject? Console { get; private set; }

    protected override void OnCreate() => _ = Launch();

    private async GameTask Launch()
    {
        if (Instance is not null && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(SceneObject);
            Log.Error("===[Duplicate launcher detected! Launch Aborted!]===");
            return;
        }
        instance = this;
        // Only root objects outlive a scene load.
        if (Transform.Parent is not null) Transform.SetParent(null, true);
        SceneObject.SurvivesSceneLoad = true;

        OrvantoCallbacks.CreateInstance();
        OrvantoIntegration.CreateInstance();
        DefaultConsentScreen.EnsureRegistered();

        firebaseInit = new FirebaseInitializer();
        applovinIntegration = new ApplovinInitializer();
        adjustInitializer = new AdjustInitializer();

        if (OrvantoSettings.GeneralSettings.EnableEngameConsole && m_consolePrefab is not null)
        {
            Console = SceneObject.Instantiate(m_consolePrefab, Transform);
        }

        OrvantoEventQueue.InitilizeEventQueue();

        if (OrvantoSettings.GeneralSettings.StartSdkManually) return;

        var userData = ExternalData.AnonUserData;
        if (userData is null)
        {
            OrvantoLogger.LogMessage("Uesr data is NULL! Init aborted!", OrvantoLogLevel.Suppress, H_LogType.Error);
            return;
        }
        await InitSequnce(userData.UUID);
        LogStartedUser(userData.UUID);
        ExternalData.SaveAnonUserData();
        OrvantoLogger.LogMessage("=========[INIT_SEQUENCE_FULLY_COMPLETE]=========", OrvantoLogLevel.Suppress, H_LogType.Message);
        Log.Info(" =========[INIT_SEQUENCE_FULLY_COMPLETE] ========= ");
    }

    /// <summary>Starts the SDK by hand with the stored (or new) identifier; only when the settings ask for a manual start.</summary>
    public void StartSDK()
    {
        if (!OrvantoSettings.GeneralSettings.StartSdkManually) return;
        _ = StartByHand(ExternalData.AnonUserData.UUID);
    }

    /// <summary>Starts the SDK by hand with the game's identifier (a stored one wins); only when the settings ask for a manual start.</summary>
    public void StartSDK(string uuid)
    {
        if (!OrvantoSettings.GeneralSettings.StartSdkManually) return;
        _ = StartByHand(ExternalData.CreateUserDataWithCustomID(uuid).UUID);
    }

    private async GameTask StartByHand(string uuid)
    {
        await InitSequnce(uuid);
        ExternalData.SaveAnonUserData();
        LogStartedUser(uuid);
        OrvantoLogger.LogMessage("=========[INIT_SEQUENCE_FULLY_COMPLETE]=========", OrvantoLogLevel.Suppress, H_LogType.Message);
    }

    private static void LogStartedUser(string uuid)
    {
        OrvantoLogger.LogMessage("Current custom user_id: " + uuid, OrvantoLogLevel.Verbose, H_LogType.Message);
        OrvantoLogger.LogMessage(string.Format("Current consent status: {0}", (ConsentValue)ExternalData.AnonUserData.ConsentStaus), OrvantoLogLevel.Verbose, H_LogType.Message);
    }

    /// <summary>The start-up sequence; an error inside a step ends it there and surfaces in the caller.</summary>
    public async GameTask InitSequnce(string uuid)
    {
        OrvantoLogger.LogMessage("==========[Orvanto_sdk_ver: " + OrvantoGeneralSettings.SdkVersion + "]==========", OrvantoLogLevel.Suppress, H_LogType.Message);
        m_applovinSdkConfig = await ApplovinIntegration.Initilize(uuid);
        var consent = ConsentValue.none;
        if (!OrvantoRuntimePlatform.IsIOS)
        {
            var general = OrvantoSettings.GeneralSettings;
            // Without a configuration (no SDK key, or the client failed) there is no country to decide by:
            // the country counts as outside the consent region, and only the override can show the screen.
            if (m_applovinSdkConfig is null && !general.OverrigeGDPR_Region)
            {
                OrvantoLogger.LogMessage("===[No ad-mediation configuration: country unknown, consent region not applied]===", OrvantoLogLevel.Debug, H_LogType.Warning);
            }
            bool region = general.OverrigeGDPR_Region || (m_applovinSdkConfig is not null && IsGdprCountry(m_applovinSdkConfig.CountryCode));
            if (region && general.EnableGDPR_Screen)
            {
                var answer = await GDRP_ConsentDialogue();
                if (answer == ConsentValue.accepted)
                {
                    consent = ConsentValue.accepted;
                    AdMediationService.Client.SetHasUserConsent(true);
                }
            }
            await InitAnalitics(uuid);
        }
        m_OnOrvantoInitializedWithConsentStatus(consent);
        m_OnOrvantoInitialized();
        m_initSequenceComplete = true;
    }

    /// <summary>True when some consent-region code of the settings contains <paramref name="countryCode"/> (ordinal, in list order).</summary>
    public static bool IsGdprCountry(string countryCode)
    {
        foreach (var code in OrvantoSettings.ApplovinSettings.GdprRegionCodes)
        {
            if (code.Contains(countryCode, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Asks for consent once per install: a stored answer returns at once, otherwise the screen waits for a click.</summary>
    public async GameTask<ConsentValue> GDRP_ConsentDialogue()
    {
        OrvantoLogger.LogMessage("======[GDPR_DIALOGUIE_CALLED]======", OrvantoLogLevel.Verbose, H_LogType.Message);
        var userData = ExternalData.AnonUserData;
        if (userData.ConsentStaus != 0) return (ConsentValue)userData.ConsentStaus;
        var general = OrvantoSettings.GeneralSettings;
        if (general.PauseGameOnGDPR) Popforge.Platform.Core.Time.TimeScale = 0;
        var preset = general.ActiveGDPR_Preset ?? throw new InvalidOperationException("OrvantoSettings_General.json: fields 'm_activeGDPR_Preset' and 'm_defaultGDPR_Preset': no consent preset is set, so no consent screen can be shown");
        var screen = SceneObject.Instantiate(preset.RelativePrefab, Transform);
        var handler = screen.GetComponent<GDPR_screen_handler>();
        if (handler is null)
        {
            SceneObject.Destroy(screen);
            throw new InvalidOperationException($"{preset.ResourceName}.json: field 'm_prefab': the template '{preset.PrefabName}' has no GDPR_screen_handler on its root object");
        }
        await GameTask.WaitUntil(() => handler.GetConsentValue != ConsentValue.none);
        var answer = ConsentValue.none;
        if (handler.GetConsentValue == ConsentValue.accepted)
        {
            OrvantoLogger.LogMessage("======[CONSENT_RECIVED!_ACTIVATING_ANALITIC_SDK!]======", OrvantoLogLevel.Verbose, H_LogType.Message);
            answer = ConsentValue.accepted;
            userData.UpdateConsentStatus(1);
        }
        else if (handler.GetConsentValue == ConsentValue.declined)
        {
            OrvantoLogger.LogMessage("======[CONSENT_REJECTED!_SKIPPING_ANALITIC_SDK!]======", OrvantoLogLevel.Verbose, H_LogType.Message);
            answer = ConsentValue.declined;
            userData.UpdateConsentStatus(2);
        }
        if (general.PauseGameOnGDPR) Popforge.Platform.Core.Time.TimeScale = 1;
        SceneObject.Destroy(screen);
        return answer;
    }

    /// <summary>Starts the outside service clients in order, each after the previous one.</summary>
    public async GameTask InitAnalitics(string uuid)
    {
        await FirebaseInitializer.Initilize(uuid);
        var remote = await FirebaseRConfigInit.Initilize(uuid);
        if (remote is not null)
        {
            var general = OrvantoSettings.GeneralSettings;
            general.UpdateRemoteConfigVariables(remote);
            m_OnRemoteConfigRecived(general.AB_Group, general.AB_Test);
        }
        if (OrvantoSettings.AdjustSettings.UseAdjust) await AdjustInitializer.Initilize(uuid);
        InitFacebookSDK();
        AudienceNetworkService.Client.Initialize();
    }

    /// <summary>Starts the social SDK, or sends its app-activation signal when it is already started.</summary>
    public void InitFacebookSDK()
    {
        OrvantoLogger.LogMessage("==========[FACEBOOK!]==========", OrvantoLogLevel.Suppress, H_LogType.Message);
        var social = SocialService.Client;
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(social.ActivateApp);
    }

    public void InitAudienceNetwork() => AudienceNetworkService.Client.Initialize();

    protected override void OnAppPause(bool paused)
    {
        if (!paused && OrvantoSettings.GeneralSettings.UseFacebook && m_initSequenceComplete) InitFacebookSDK();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Forgets the launcher and every subscriber of its events (a new engine run in the same process).</summary>
    internal static void ResetState()
    {
        instance = null;
        m_OnOrvantoInitialized = delegate { };
        m_OnOrvantoInitializedWithConsentStatus = delegate { };
        m_OnRemoteConfigRecived = delegate { };
    }
}
