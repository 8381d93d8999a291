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
    private FirebaseInitializer? firebaseInit;
    private FirebaseRConfigInitializer? firebaseRConfigInit;
    private ApplovinInitializer? applovinIntegration;
    private AdjustInitializer? adjustInitializer;
    private bool m_initSequenceComplete;

    /// <summary>The in-game debug console to create under the launcher (set in the scene).</summary>
    public SceneObject? m_consolePrefab;

    private AdMediationConfiguration? m_applovinSdkConfig;

    public static event Action m_OnOrvantoInitialized
    {
        add => SdkState.Current.OnOrvantoInitialized += value;
        remove => SdkState.Current.OnOrvantoInitialized -= value;
    }

    public static event Action<ConsentValue> m_OnOrvantoInitializedWithConsentStatus
    {
        add => SdkState.Current.OnOrvantoInitializedWithConsentStatus += value;
        remove => SdkState.Current.OnOrvantoInitializedWithConsentStatus -= value;
    }

    public static event Action<string, int> m_OnRemoteConfigRecived
    {
        add => SdkState.Current.OnRemoteConfigRecived += value;
        remove => SdkState.Current.OnRemoteConfigRecived -= value;
    }

    /// <summary>The single live launcher of the running app, or null (none yet, or it was destroyed; no app runs here).</summary>
    public static OrvantoLauncher? Instance => SdkState.CurrentOrNone?.LiveLauncher;

    // The run this launcher belongs to: its own engine's.
    private SdkState Sdk => SdkState.Of(this);

    public FirebaseInitializer FirebaseInitializer => firebaseInit ??= new FirebaseInitializer(Sdk);

    public FirebaseRConfigInitializer FirebaseRConfigInit => firebaseRConfigInit ??= new FirebaseRConfigInitializer(Sdk);

    public ApplovinInitializer ApplovinIntegration => applovinIntegration ??= new ApplovinInitializer(Sdk);

    public AdjustInitializer AdjustInitializer => adjustInitializer ??= new AdjustInitializer(Sdk);

    public bool InitSequenceComplete => m_initSequenceComplete;

    /// <summary>What the ad-mediation client reported at start; null when it reported nothing.</summary>
    public AdMediationConfiguration? ApplovinSdkConfig => m_applovinSdkConfig;

    public string UUID => Sdk.Data.AnonUserData.UUID;

    public bool IsFirstLaunch => Sdk.Data.IsFirstLaunch;

    /// <summary>The debug console made at creation, when the settings enable it.</summary>
    public SceneObject? Console { get; private set; }

    protected override void OnCreate() => _ = Launch();

    private async GameTask Launch()
    {
        var sdk = Sdk;
        if (sdk.LiveLauncher is { } running && !ReferenceEquals(running, this))
        {
            SceneObject.Destroy(SceneObject);
            Log.Error("===[Duplicate launcher detected! Launch Aborted!]===");
            return;
        }
        sdk.Launcher = this;
        // Only root objects outlive a scene load.
        if (Transform.Parent is not null) Transform.SetParent(null, true);
        SceneObject.SurvivesSceneLoad = true;

        OrvantoCallbacks.InstanceIn(sdk);
        OrvantoIntegration.InstanceIn(sdk);
        DefaultConsentScreen.EnsureRegistered(sdk);

        firebaseInit = new FirebaseInitializer(sdk);
        applovinIntegration = new ApplovinInitializer(sdk);
        adjustInitializer = new AdjustInitializer(sdk);

        if (sdk.General.EnableEngameConsole && m_consolePrefab is not null)
        {
            Console = SceneObject.Instantiate(m_consolePrefab, Transform);
        }

        sdk.Queue.InitilizeEventQueue();

        if (sdk.General.StartSdkManually) return;

        var userData = sdk.Data.AnonUserData;
        if (userData is null)
        {
            sdk.Log("Uesr data is NULL! Init aborted!", OrvantoLogLevel.Suppress, H_LogType.Error);
            return;
        }
        await InitSequnce(userData.UUID);
        LogStartedUser(userData.UUID);
        sdk.Data.SaveAnonUserData();
        sdk.Log("=========[INIT_SEQUENCE_FULLY_COMPLETE]=========", OrvantoLogLevel.Suppress, H_LogType.Message);
        Log.Info(" =========[INIT_SEQUENCE_FULLY_COMPLETE] ========= ");
    }

    /// <summary>Starts the SDK by hand with the stored (or new) identifier; only when the settings ask for a manual start.</summary>
    public void StartSDK()
    {
        if (!Sdk.General.StartSdkManually) return;
        _ = StartByHand(Sdk.Data.AnonUserData.UUID);
    }

    /// <summary>Starts the SDK by hand with the game's identifier (a stored one wins); only when the settings ask for a manual start.</summary>
    public void StartSDK(string uuid)
    {
        if (!Sdk.General.StartSdkManually) return;
        _ = StartByHand(Sdk.Data.CreateUserDataWithCustomID(uuid).UUID);
    }

    private async GameTask StartByHand(string uuid)
    {
        await InitSequnce(uuid);
        Sdk.Data.SaveAnonUserData();
        LogStartedUser(uuid);
        Sdk.Log("=========[INIT_SEQUENCE_FULLY_COMPLETE]=========", OrvantoLogLevel.Suppress, H_LogType.Message);
    }

    private void LogStartedUser(string uuid)
    {
        var sdk = Sdk;
        sdk.Log("Current custom user_id: " + uuid, OrvantoLogLevel.Verbose, H_LogType.Message);
        sdk.Log(string.Format("Current consent status: {0}", (ConsentValue)sdk.Data.AnonUserData.ConsentStaus), OrvantoLogLevel.Verbose, H_LogType.Message);
    }

    /// <summary>The start-up sequence; an error inside a step ends it there and surfaces in the caller.</summary>
    public async GameTask InitSequnce(string uuid)
    {
        var sdk = Sdk;
        sdk.Log("==========[Orvanto_sdk_ver: " + OrvantoGeneralSettings.SdkVersion + "]==========", OrvantoLogLevel.Suppress, H_LogType.Message);
        m_applovinSdkConfig = await ApplovinIntegration.Initilize(uuid);
        var consent = ConsentValue.none;
        if (!sdk.IsIOS)
        {
            var general = sdk.General;
            // Without a configuration (no SDK key, or the client failed) there is no country to decide by:
            // the country counts as outside the consent region, and only the override can show the screen.
            if (m_applovinSdkConfig is null && !general.OverrigeGDPR_Region)
            {
                sdk.Log("===[No ad-mediation configuration: country unknown, consent region not applied]===", OrvantoLogLevel.Debug, H_LogType.Warning);
            }
            bool region = general.OverrigeGDPR_Region || (m_applovinSdkConfig is not null && IsGdprCountryIn(sdk, m_applovinSdkConfig.CountryCode));
            if (region && general.EnableGDPR_Screen)
            {
                var answer = await GDRP_ConsentDialogue();
                if (answer == ConsentValue.accepted)
                {
                    consent = ConsentValue.accepted;
                    AdMediationService.For(sdk.Engine).SetHasUserConsent(true);
                }
            }
            await InitAnalitics(uuid);
        }
        sdk.OnOrvantoInitializedWithConsentStatus?.Invoke(consent);
        sdk.OnOrvantoInitialized?.Invoke();
        m_initSequenceComplete = true;
    }

    /// <summary>True when some consent-region code of the settings contains <paramref name="countryCode"/> (ordinal, in list order).</summary>
    public static bool IsGdprCountry(string countryCode) => IsGdprCountryIn(SdkState.Current, countryCode);

    private static bool IsGdprCountryIn(SdkState sdk, string countryCode)
    {
        foreach (var code in sdk.Applovin.GdprRegionCodes)
        {
            if (code.Contains(countryCode, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Asks for consent once per install: a stored answer returns at once, otherwise the screen waits for a click.</summary>
    public async GameTask<ConsentValue> GDRP_ConsentDialogue()
    {
        var sdk = Sdk;
        sdk.Log("======[GDPR_DIALOGUIE_CALLED]======", OrvantoLogLevel.Verbose, H_LogType.Message);
        var userData = sdk.Data.AnonUserData;
        if (userData.ConsentStaus != 0) return (ConsentValue)userData.ConsentStaus;
        var general = sdk.General;
        if (general.PauseGameOnGDPR) Time.TimeScale = 0;
        var preset = general.ActiveGDPR_Preset ?? throw new InvalidOperationException("OrvantoSettings_General.json: fields 'm_activeGDPR_Preset' and 'm_defaultGDPR_Preset': no consent preset is set, so no consent screen can be shown");
        var screen = SceneObject.Instantiate(preset.PrefabIn(sdk), Transform);
        var handler = screen.GetComponent<GDPR_screen_handler>();
        if (handler is null)
        {
            SceneObject.Destroy(screen);
            throw new InvalidOperationException($"{preset.ResourceName}.json: field 'm_prefab': the template '{preset.PrefabName}' has no GDPR_screen_handler on its root object");
        }
        await GameTask.WaitUntil(sdk.Engine, () => handler.GetConsentValue != ConsentValue.none);
        var answer = ConsentValue.none;
        if (handler.GetConsentValue == ConsentValue.accepted)
        {
            sdk.Log("======[CONSENT_RECIVED!_ACTIVATING_ANALITIC_SDK!]======", OrvantoLogLevel.Verbose, H_LogType.Message);
            answer = ConsentValue.accepted;
            userData.UpdateConsentStatus(1);
        }
        else if (handler.GetConsentValue == ConsentValue.declined)
        {
            sdk.Log("======[CONSENT_REJECTED!_SKIPPING_ANALITIC_SDK!]======", OrvantoLogLevel.Verbose, H_LogType.Message);
            answer = ConsentValue.declined;
            userData.UpdateConsentStatus(2);
        }
        if (general.PauseGameOnGDPR) Time.TimeScale = 1;
        SceneObject.Destroy(screen);
        return answer;
    }

    /// <summary>Starts the outside service clients in order, each after the previous one.</summary>
    public async GameTask InitAnalitics(string uuid)
    {
        await FirebaseInitializer.Initilize(uuid);
        var remote = await FirebaseRConfigInit.Initilize(uuid);
        var sdk = Sdk;
        if (remote is not null)
        {
            var general = sdk.General;
            general.UpdateRemoteConfigVariables(remote);
            sdk.OnRemoteConfigRecived?.Invoke(general.AB_Group, general.AB_Test);
        }
        if (sdk.Adjust.UseAdjust) await AdjustInitializer.Initilize(uuid);
        InitFacebookSDK();
        AudienceNetworkService.For(sdk.Engine).Initialize();
    }

    /// <summary>Starts the social SDK, or sends its app-activation signal when it is already started.</summary>
    public void InitFacebookSDK()
    {
        Sdk.Log("==========[FACEBOOK!]==========", OrvantoLogLevel.Suppress, H_LogType.Message);
        var social = SocialService.For(Sdk.Engine);
        if (social.IsInitialized) social.ActivateApp();
        else social.Init(social.ActivateApp);
    }

    public void InitAudienceNetwork() => AudienceNetworkService.For(Sdk.Engine).Initialize();

    protected override void OnAppPause(bool paused)
    {
        if (!paused && Sdk.General.UseFacebook && m_initSequenceComplete) InitFacebookSDK();
    }

    protected override void OnDestroyed()
    {
        var sdk = Sdk;
        if (ReferenceEquals(sdk.Launcher, this)) sdk.Launcher = null;
    }
}
