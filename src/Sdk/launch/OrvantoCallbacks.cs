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
    private static OrvantoCallbacks? m_instance;
    private static event Action m_OnApplicationQuit = delegate { };
    private static event Action m_onApplicationPaused = delegate { };
    private static event Action m_onApplicationUnpaused = delegate { };

    /// <summary>The callbacks object; made when there is none (or it was destroyed).</summary>
    public static OrvantoCallbacks Instance
    {
        get
        {
            if (!IsLive(m_instance)) CreateInstance();
            return m_instance!;
        }
    }

    public static event Action OnOrvantoInitialized
    {
        add => OrvantoLauncher.m_OnOrvantoInitialized += value;
        remove => OrvantoLauncher.m_OnOrvantoInitialized -= value;
    }

    public static event Action<ConsentValue> OnOrvantoInitializedWithConsentStatus
    {
        add => OrvantoLauncher.m_OnOrvantoInitializedWithConsentStatus += value;
        remove => OrvantoLauncher.m_OnOrvantoInitializedWithConsentStatus -= value;
    }

    public static event Action<string, int> OnRemoteConfigRecived
    {
        add => OrvantoLauncher.m_OnRemoteConfigRecived += value;
        remove => OrvantoLauncher.m_OnRemoteConfigRecived -= value;
    }

    public static event Action<AdMediationConfiguration> OnApplovinInitialized
    {
        add => ApplovinInitializer.m_OnApplovinInitilized += value;
        remove => ApplovinInitializer.m_OnApplovinInitilized -= value;
    }

    public static event Action OnApplicationQuitEvent
    {
        add => m_OnApplicationQuit += value;
        remove => m_OnApplicationQuit -= value;
    }

    public static event Action OnApplicationMoveToBackground
    {
        add => m_onApplicationPaused += value;
        remove => m_onApplicationPaused -= value;
    }

    public static event Action OnApplicationMoveOutOfBackground
    {
        add => m_onApplicationUnpaused += value;
        remove => m_onApplicationUnpaused -= value;
    }

    /// <summary>Makes the object "OrvantoCallbacks" unless a live one exists.</summary>
    public static void CreateInstance()
    {
        if (IsLive(m_instance)) return;
        var obj = Popforge.Platform.Core.Scene.Create("OrvantoCallbacks");
        obj.SurvivesSceneLoad = true;
        m_instance = obj.AddComponent<OrvantoCallbacks>();
    }

    private static bool IsLive(OrvantoCallbacks? c) => c is not null && c.Exists && ReferenceEquals(c.SceneObject.Engine, Engine.Current);

    protected override void OnAppPause(bool paused)
    {
        if (paused) ApplovinInitializer.Publish(m_onApplicationPaused, h => h());
        else ApplovinInitializer.Publish(m_onApplicationUnpaused, h => h());
    }

    protected override void OnAppQuit() => ApplovinInitializer.Publish(m_OnApplicationQuit, h => h());

    protected override void OnDestroyed()
    {
        SceneObject.Destroy(SceneObject);
        if (ReferenceEquals(m_instance, this)) m_instance = null;
    }

    /// <summary>Drops the object and every subscriber (a new engine run in the same process).</summary>
    internal static void ResetState()
    {
        m_instance = null;
        m_OnApplicationQuit = delegate { };
        m_onApplicationPaused = delegate { };
        m_onApplicationUnpaused = delegate { };
    }
}
