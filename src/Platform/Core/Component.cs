using System.Collections;
using System.Reflection;

namespace Popforge.Platform.Core;

/// <summary>
/// A piece of behaviour or data on a scene object. The engine calls the hooks below; their order and what a
/// fault inside one does are decided by the scheduler in <see cref="Engine"/>, in one place:
/// <list type="bullet">
/// <item><see cref="OnCreate"/> once, when the object is first active in the scene (for every new component
/// of a batch before any first activation);</item>
/// <item><see cref="OnFirstActivate"/> once, before the component's first physics, frame or late step;</item>
/// <item><see cref="OnEnabled"/>/<see cref="OnDisabled"/> whenever component and object become active or stop being so;</item>
/// <item><see cref="OnPhysicsStep"/> each fixed physics step, <see cref="OnFrame"/> and <see cref="OnLateFrame"/> each frame;</item>
/// <item><see cref="OnDestroyed"/> once, when the deferred destruction of the object happens.</item>
/// </list>
/// The hooks of the engine's systems a component takes by declaring their interfaces (<see cref="IComponentHook"/>):
/// trigger entries (<c>ITriggerHandler</c>), pointer events on its colliders (<c>IPointerDownHandler</c>,
/// <c>IPointerDragHandler</c>, <c>IPointerHoverHandler</c>, <c>IPointerUpHandler</c>) and the call before a camera
/// draws it (<c>IWillRenderHandler</c>).
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    internal bool created;
    internal bool started;
    internal bool startQueued;
    internal bool enabledHookCalled;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public string Name => SceneObject.Name;

    /// <summary>Whether the component takes part in the per-step hooks. A disabled component keeps its routines.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            SceneObject?.Engine?.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the scene.</summary>
    public bool IsActiveAndEnabled => enabled && SceneObject is not null && SceneObject.ActiveInHierarchy;

    /// <summary>False once the component's object was destroyed.</summary>
    public bool Exists => SceneObject is not null && SceneObject.Exists;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>
    /// The engine this component's object lives in; while the object is still a template, the one the running host
    /// runs (<see cref="RunningHost"/>).
    /// </summary>
    public Engine OwnEngine => SceneObject?.Engine ?? RunningHost.Find() ?? throw RunningHost.NoGame($"{GetType().Name}.OwnEngine (on a template)");

    /// <summary>This component's engine's clock (so <c>Time.DeltaTime</c> inside a component is its own engine's).</summary>
    public EngineTime Time => OwnEngine.Time;

    /// <summary>This component's engine's scene.</summary>
    public EngineScene Scene => OwnEngine.Scene;

    /// <summary>This component's engine's picture size.</summary>
    public EngineScreen Screen => OwnEngine.Screen;

    /// <summary>This component's engine's pointer input.</summary>
    public EngineInput Input => OwnEngine.Input;

    /// <summary>This component's engine's stored settings.</summary>
    public PrefsStore Prefs => OwnEngine.Prefs;

    /// <summary>This component's engine's keyboard.</summary>
    public EngineKeyboard Keyboard => new(OwnEngine);

    /// <summary>This component's engine's random source.</summary>
    public EngineRandom Rand => new(OwnEngine);

    /// <summary>This component's engine's 2D physics.</summary>
    public EnginePhysics Physics => new(OwnEngine);


    /// <summary>
    /// Starts a timed routine owned by this component. Its first step runs inside this call; it then waits for
    /// what it yields: null (next frame), <see cref="WaitSeconds"/> (game time), <see cref="WaitEndOfFrame"/>,
    /// <see cref="WaitUntil"/>, or another IEnumerator (run to its end). It ends with its object.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => OwnEngine.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => OwnEngine.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, as a routine of this component.</summary>
    public Routine Invoke(Action action, float seconds) => StartRoutine(DelayedCall(action, seconds));

    private static IEnumerator DelayedCall(Action action, float seconds)
    {
        yield return new WaitSeconds(seconds);
        action();
    }

    protected virtual void OnCreate() { }

    protected virtual void OnFirstActivate() { }

    protected virtual void OnEnabled() { }

    protected virtual void OnDisabled() { }

    protected virtual void OnDestroyed() { }

    protected virtual void OnPhysicsStep() { }

    protected virtual void OnFrame() { }

    protected virtual void OnLateFrame() { }

    /// <summary>The app lost (true) or regained (false) the foreground.</summary>
    protected virtual void OnAppPause(bool paused) { }

    /// <summary>The app is about to quit.</summary>
    protected virtual void OnAppQuit() { }

    /// <summary>After this component was copied from another: fix up what must not be shared with the original.</summary>
    protected virtual void OnCopied(CopyMap map) { }


    // The scheduler calls the hooks through these, so subclasses everywhere override them as plain protected members.
    internal void CallCreate() => OnCreate();

    internal void CallFirstActivate() => OnFirstActivate();

    internal void CallEnabled() => OnEnabled();

    internal void CallDisabled() => OnDisabled();

    internal void CallDestroyed() => OnDestroyed();

    internal void CallPhysicsStep() => OnPhysicsStep();

    internal void CallFrame() => OnFrame();

    internal void CallLateFrame() => OnLateFrame();

    internal void CallAppPause(bool paused) => OnAppPause(paused);

    internal void CallAppQuit() => OnAppQuit();

    internal void CallCopied(CopyMap map) => OnCopied(map);

    internal Component CloneRaw()
    {
        var c = (Component)MemberwiseClone();
        c.created = false;
        c.started = false;
        c.startQueued = false;
        c.enabledHookCalled = false;
        return c;
    }

    public override string ToString() => $"{SceneObject?.Name ?? "?"}/{GetType().Name}";
}

/// <summary>
/// Which per-step hooks a component type overrides, so the loop skips the others. Worked out once per type, the
/// first time the engine schedules it, which is also when it warns of hook methods no system will call.
/// </summary>
internal readonly record struct HookMask(bool Physics, bool Frame, bool Late)
{
    private static readonly Dictionary<Type, HookMask> cache = new();

    public static HookMask Of(Type t, IReadOnlyList<Type> systemHooks)
    {
        HookMask m;
        lock (cache)
        {
            if (cache.TryGetValue(t, out m)) return m;
            m = new HookMask(Overrides(t, "OnPhysicsStep"), Overrides(t, "OnFrame"), Overrides(t, "OnLateFrame"));
            cache[t] = m;
        }
        HookCheck.WarnOnce(t, systemHooks);
        return m;
    }

    private static bool Overrides(Type t, string name)
    {
        var mi = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return mi is not null && mi.DeclaringType != typeof(Component);
    }
}
