using Orvanto.GRDP;
using Orvanto.Internal;
using Orvanto.Internal.Applovin;

namespace Orvanto;

/// <summary>
/// Where the game and the SDK subscribe to SDK notifications: start-up finished (with or without the consent
/// result), remote configuration received, the ad-mediation client started, the app paused, resumed or
/// quitting, and (in the nested groups) every ad notification. It lives on the object "OrvantoCallbacks",
/// made once and kept across scene loads.
/// </summary>
public sealed partial class OrvantoCallbacks : Component
{
    /// <summary>The callbacks object of the running app; made when there is none (or it was destroyed).</summary>
    public static OrvantoCallbacks Instance => InstanceIn(SdkState.Current);

    public static event Action OnOrvantoInitialized
    {
        add => SdkState.Current.OnOrvantoInitialized += value;
        remove => SdkState.Current.OnOrvantoInitialized -= value;
    }

    public static event Action<ConsentValue> OnOrvantoInitializedWithConsentStatus
    {
        add => SdkState.Current.OnOrvantoInitializedWithConsentStatus += value;
        remove => SdkState.Current.OnOrvantoInitializedWithConsentStatus -= value;
    }

    public static event Action<string, int> OnRemoteConfigRecived
    {
        add => SdkState.Current.OnRemoteConfigRecived += value;
        remove => SdkState.Current.OnRemoteConfigRecived -= value;
    }

    public static event Action<AdMediationConfiguration> OnApplovinInitialized
    {
        add => ApplovinInitializer.m_OnApplovinInitilized += value;
        remove => ApplovinInitializer.m_OnApplovinInitilized -= value;
    }

    public static event Action OnApplicationQuitEvent
    {
        add => SdkState.Current.OnApplicationQuit += value;
        remove => SdkState.Current.OnApplicationQuit -= value;
    }

    public static event Action OnApplicationMoveToBackground
    {
        add => SdkState.Current.OnApplicationPaused += value;
        remove => SdkState.Current.OnApplicationPaused -= value;
    }

    public static event Action OnApplicationMoveOutOfBackground
    {
        add => SdkState.Current.OnApplicationUnpaused += value;
        remove => SdkState.Current.OnApplicationUnpaused -= value;
    }

    /// <summary>Makes the object "OrvantoCallbacks" in the running app unless a live one exists.</summary>
    public static void CreateInstance() => InstanceIn(SdkState.Current);

    /// <summary>The callbacks object of <paramref name="sdk"/>'s run, made (as a root object kept across scene loads) when there is none.</summary>
    internal static OrvantoCallbacks InstanceIn(SdkState sdk)
    {
        if (sdk.Callbacks is { Exists: true } live) return live;
        var obj = sdk.Engine.Scene.Create("OrvantoCallbacks");
        obj.SurvivesSceneLoad = true;
        sdk.Callbacks = obj.AddComponent<OrvantoCallbacks>();
        return sdk.Callbacks;
    }

    private SdkState Sdk => SdkState.Of(this);

    protected override void OnAppPause(bool paused)
    {
        var sdk = Sdk;
        if (paused) ApplovinInitializer.Publish(sdk, sdk.OnApplicationPaused, h => h());
        else ApplovinInitializer.Publish(sdk, sdk.OnApplicationUnpaused, h => h());
    }

    protected override void OnAppQuit()
    {
        var sdk = Sdk;
        ApplovinInitializer.Publish(sdk, sdk.OnApplicationQuit, h => h());
    }

    protected override void OnDestroyed()
    {
        var sdk = SceneObject.Engine is { } engine ? SdkState.Of(engine) : null;
        SceneObject.Destroy(SceneObject);
        if (sdk is not null && ReferenceEquals(sdk.Callbacks, this)) sdk.Callbacks = null;
    }
}
