using Orvanto.GRDP;
using Orvanto.Internal.Applovin;
using Orvanto.Internal.Events;
using Orvanto.Internal.Time;

namespace Orvanto.Internal;

/// <summary>
/// Everything the SDK keeps for one run of the app — the loaded settings, the user and statistics records, the
/// event queue, the timers, the launcher, callbacks and facade objects and the subscribers of every SDK
/// notification — held by the engine that runs it (<see cref="Engine.State{T}"/>). A new engine starts the SDK
/// as a fresh launch of the app would; two engines side by side never share any of it.
/// <para>
/// The SDK's static surface (<c>OrvantoSettings.Instance</c>, <c>OrvantoLauncher.Instance</c>,
/// <c>OrvantoCallbacks.Instance</c>, <c>OrvantoIntegration.Instance</c>, the static events and the facade's
/// static calls) finds the running engine's state through <see cref="Current"/> — the one place the SDK asks the
/// running host (<see cref="RunningHost"/>) which engine runs. The SDK's components and the initializers the
/// launcher makes use the state of their own engine (<see cref="Of(Component)"/>).
/// </para>
/// </summary>
internal sealed class SdkState
{
    private Engine? engine;
    private OrvantoSettings? settings;
    private SdkData? data;
    private SdkEventQueue? queue;

    /// <summary>The state of the engine the running host runs on this thread (or the one a builder entered).</summary>
    public static SdkState Current => Of(RunningHost.EngineFor("the Orvanto SDK's static surface"));

    /// <summary>The running engine's state, or null when no host runs an engine on this thread.</summary>
    public static SdkState? CurrentOrNone => RunningHost.Find() is { } engine ? Of(engine) : null;

    /// <summary>The state of <paramref name="engine"/>, made on first use.</summary>
    public static SdkState Of(Engine engine)
    {
        var state = engine.State<SdkState>();
        state.engine ??= engine;
        return state;
    }

    /// <summary>The state of the engine <paramref name="component"/>'s object belongs to.</summary>
    public static SdkState Of(Component component) =>
        Of(component.SceneObject.Engine ?? throw new InvalidOperationException($"{component} is not in a scene, so it has no SDK of its own"));

    /// <summary>The engine this state belongs to.</summary>
    public Engine Engine => engine!;

    // ------------------------------------------------------------------ settings, platform, clock, log

    /// <summary>The settings asset, read from content on first use and kept for the run.</summary>
    public OrvantoSettings Settings => settings ??= OrvantoSettings.Load();

    public OrvantoGeneralSettings General => Settings.General;

    public OrvantoApplovinSettings Applovin => Settings.Applovin;

    public OrvantoAdjustSettings Adjust => Settings.Adjust;

    /// <summary>Whether the SDK believes it runs on iOS (the desktop build never does; a host may rehearse it).</summary>
    public bool IsIOS { get; set; } = OperatingSystem.IsIOS();

    /// <summary>The clock the SDK's timers read (UTC).</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC on <see cref="UtcNow"/>, the fraction cut off.</summary>
    public int UnixTime() => (int)(UtcNow() - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>Whether a message of <paramref name="priority"/> would be printed (so it is worth making).</summary>
    public bool Logs(OrvantoLogLevel priority) => General.OrvantoEventsLogLevel >= priority;

    /// <summary>
    /// Prints or drops one SDK message by the configured level: it prints when the level is at least its
    /// priority. Safe from any thread: it reads this state's settings, not the running engine's.
    /// </summary>
    public void Log(string message, OrvantoLogLevel priority, H_LogType logType)
    {
        if (!Logs(priority)) return;
        switch (logType)
        {
            case H_LogType.Message:
                Popforge.Platform.Diagnostics.Log.Info(message);
                break;
            case H_LogType.Warning:
                Popforge.Platform.Diagnostics.Log.Warning(message);
                break;
            case H_LogType.Error:
                Popforge.Platform.Diagnostics.Log.Error(message);
                break;
        }
    }

    /// <summary>The consent-screen templates registered by name (the SDK's default among them).</summary>
    public Dictionary<string, Func<SceneObject>> ConsentTemplates { get; } = new(StringComparer.Ordinal);

    // ------------------------------------------------------------------ records and events

    /// <summary>The user and statistics records and their files in this engine's data folder.</summary>
    public SdkData Data => data ??= new SdkData(this);

    /// <summary>The queue of analytics events waiting for start-up to complete.</summary>
    public SdkEventQueue Queue => queue ??= new SdkEventQueue(this);

    // ------------------------------------------------------------------ the launcher and its notifications

    /// <summary>The launcher that made itself the single one of this run, or null.</summary>
    public OrvantoLauncher? Launcher;

    /// <summary>The live launcher, or null (none yet, or it was destroyed).</summary>
    public OrvantoLauncher? LiveLauncher => Launcher is { Exists: true } l ? l : null;

    public Action? OnOrvantoInitialized;
    public Action<ConsentValue>? OnOrvantoInitializedWithConsentStatus;
    public Action<string, int>? OnRemoteConfigRecived;

    // ------------------------------------------------------------------ the callbacks object

    public OrvantoCallbacks? Callbacks;
    public Action? OnApplicationQuit;
    public Action? OnApplicationPaused;
    public Action? OnApplicationUnpaused;

    /// <summary>Every ad notification the ad-mediation initializer republishes.</summary>
    public AdNotifications Ads { get; } = new();

    // ------------------------------------------------------------------ the facade

    public OrvantoIntegration? Integration;
    public bool SdkInitializedFinished;
    public AdRewardType CurrentRewardType = AdRewardType.other;
    public ConsentValue RecivedConsent = ConsentValue.none;
    public Action? OnAdOpen;
    public Action? OnAdClosed;

    private FPS_MeasureTool? measureTool;
    private OrvantoInternalTimer? adInterruptionTimer;
    private OrvantoInternalTimer? sessionTimer;
    private OrvantoInternalTimer? backGroundTimer;

    /// <summary>The frame-rate sampler of level runs, made on first use.</summary>
    public FPS_MeasureTool MeasureTool => measureTool ??= new FPS_MeasureTool(this);

    /// <summary>The sampler if it was made, without making it.</summary>
    public FPS_MeasureTool? MeasureToolIfMade => measureTool;

    /// <summary>Counts while a full-screen ad is open; listens to the ad open and close notices from its first use.</summary>
    public OrvantoInternalTimer AdInterrupterTimer
    {
        get
        {
            if (adInterruptionTimer is null)
            {
                var timer = new OrvantoInternalTimer(true, "AdInterupter_Timer", UnixTime);
                adInterruptionTimer = timer;
                OnAdOpen += timer.PlayTimer;
                OnAdClosed += timer.PauseTimer;
            }
            return adInterruptionTimer;
        }
    }

    /// <summary>Play time since the last level start or end.</summary>
    public OrvantoInternalTimer SessionTimer => sessionTimer ??= new OrvantoInternalTimer(true, "Session_Timer", UnixTime);

    /// <summary>Time spent in the background.</summary>
    public OrvantoInternalTimer BackGroundTimer => backGroundTimer ??= new OrvantoInternalTimer(true, "", UnixTime);

    /// <summary>Whether start-up counts as complete for the queue: set by a test world that plays without the launcher.</summary>
    public Func<bool>? StartupCompleteOverride;

    /// <summary>Whether scheduled events go out at once: a launcher exists and its sequence is complete (or a world says so).</summary>
    public bool IsStartupComplete => StartupCompleteOverride?.Invoke() ?? LiveLauncher is { InitSequenceComplete: true };
}
