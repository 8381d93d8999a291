using System.Numerics;

namespace Popforge.Platform.Core;

using TaskScheduler = Popforge.Platform.Tasks.TaskScheduler;

/// <summary>
/// The engine: the scene's objects, the scheduler of component hooks, the frame loop and the clock. Its
/// subsystems (physics, pointer, rendering, stored settings …) sit in one ordered list, <see cref="Systems"/>.
/// One frame, in order: the systems' frame brackets begin; read the pointer; pending first activations; zero or
/// more fixed physics steps (each: every component's physics step, then the fixed-step systems: the world step
/// with write-back and trigger entries); the pointer systems (UI first, then colliders); every component's frame
/// step; timed and awaitable routines whose wait is over; every component's late step; deferred destruction; the
/// render systems (preparation, then the host's renderer); end-of-frame waits; the brackets end. Systems of a
/// phase run after the engine's own work of that phase, in list order.
/// </summary>
public sealed class Engine
{
    // One running engine per thread: the host's, or each test's own, so engines side by side never meet.
    [ThreadStatic]
    private static Engine? current;

    private readonly List<Component> startQueue = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<(SceneObject Obj, double At)> destroyTimers = new();
    // Rebuilt as new lists (never changed in place) when the scene changes, so a pass that adds or removes
    // objects keeps iterating the list it started with.
    private List<Component> physicsList = new();
    private List<Component> frameList = new();
    private List<Component> lateList = new();
    private int structureVersion;
    private int listsVersion = -1;
    private double physicsAccumulator;
    private readonly Dictionary<Type, object> states = new();

    /// <summary>An engine with the default systems (<see cref="DefaultSystems"/>).</summary>
    public Engine(EngineOptions? options = null)
        : this(options, DefaultSystems.Install)
    {
    }

    /// <summary>An engine whose systems <paramref name="installSystems"/> puts in its (empty) list.</summary>
    public Engine(EngineOptions? options, Action<Engine> installSystems)
    {
        Options = options ?? new EngineOptions();
        Routines = new RoutineScheduler(this);
        Tasks = new TaskScheduler(this);
        Time = new EngineTime(this);
        Scene = new EngineScene(this);
        Screen = new EngineScreen(this);
        Input = new EngineInput(this);
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
        Random = Options.Seed is int seed ? new Random(seed) : new Random();
        MainThread = Environment.CurrentManagedThreadId;
        installSystems(this);
    }

    /// <summary>
    /// The running engine of this thread: the one its host runs (<see cref="MakeCurrent"/>), or the one a builder
    /// entered (<see cref="Enter"/>). Read through <see cref="RunningHost"/> only, for the static entry points; a
    /// component reaches its own engine.
    /// </summary>
    internal static Engine Current => current ?? throw new InvalidOperationException("no engine is running on this thread: no host runs one and no builder entered one");

    internal static bool HasCurrent => current is not null;

    /// <summary>Makes this the running engine of this thread: the host's call (src/Platform/Hosting); builders use <see cref="Enter"/>.</summary>
    internal void MakeCurrent() => current = this;

    /// <summary>
    /// Runs this engine on this thread until the scope is disposed, then the engine that ran before again: for
    /// code outside a frame that builds into an engine (a scene builder, a content tool's private engine).
    /// </summary>
    public EngineScope Enter()
    {
        var previous = current;
        current = this;
        return new EngineScope(this, previous);
    }

    /// <summary>The host is done with this engine: the thread no longer runs it (another may run again).</summary>
    public void Leave(Engine? next = null)
    {
        if (ReferenceEquals(current, this)) current = next;
    }

    public EngineOptions Options { get; }

    /// <summary>This engine's subsystems, in the order the frame calls them.</summary>
    public EngineSystems Systems { get; } = new();

    /// <summary>The outside-service clients the host installed on this engine.</summary>
    public ServiceClients Clients { get; } = new();

    /// <summary>This engine's random source (what <c>Rand</c> draws from in its components, see <see cref="EngineRandom"/>).</summary>
    public Random Random { get; set; }

    /// <summary>This engine's clock.</summary>
    public EngineTime Time { get; }

    /// <summary>This engine's scene.</summary>
    public EngineScene Scene { get; }

    /// <summary>This engine's picture size.</summary>
    public EngineScreen Screen { get; }

    /// <summary>This engine's pointer input.</summary>
    public EngineInput Input { get; }

    /// <summary>
    /// State of a subsystem or of the game that lives exactly as long as this engine (one run of the app):
    /// made on first use, one per type.
    /// </summary>
    public T State<T>() where T : class, new()
    {
        lock (states)
        {
            if (states.TryGetValue(typeof(T), out var s)) return (T)s;
            var made = new T();
            states[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>The state of <typeparamref name="T"/> if it was made, else null (nothing is made).</summary>
    public T? FindState<T>() where T : class
    {
        lock (states) return states.TryGetValue(typeof(T), out var s) ? (T)s : null;
    }

    /// <summary>Drops the state of <typeparamref name="T"/>; the next use starts it afresh (a progress reset).</summary>
    public void ForgetState<T>() where T : class
    {
        lock (states) states.Remove(typeof(T));
    }

    internal RoutineScheduler Routines { get; }

    internal TaskScheduler Tasks { get; }

    internal int MainThread { get; set; }

    public List<SceneObject> Roots { get; } = new();

    /// <summary>Where the pointer comes from each frame.</summary>
    public IPointerSource? PointerSource { get; set; }

    public PointerState Pointer { get; } = new();

    /// <summary>Keys and typed text; the host reports them, the frame latches them at its start.</summary>
    public KeyboardState Keyboard { get; } = new();

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most game time a single frame may advance (longer frames are clamped).</summary>
    public float MaximumDeltaTime { get; set; } = 0.3333f;

    public double GameTime { get; private set; }

    public double UnscaledTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public long FrameCount { get; private set; }

    public int TargetFrameRate { get; set; } = -1;

    public bool InPhysicsStep { get; private set; }

    /// <summary>Which phase of the frame is running, for diagnostics and tests.</summary>
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    /// <summary>Raised after each frame, with the frame's unscaled delta.</summary>
    public event Action<Engine>? FrameEnded;

    /// <summary>Raised as each frame begins, before it takes its input, with the frame's unscaled delta (recordings listen).</summary>
    public event Action<Engine, float>? FrameStarting;

    // ---------------------------------------------------------------- the frame loop

    /// <summary>Runs one frame that lasted <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Step(float unscaledDelta)
    {
        FrameStarting?.Invoke(this, unscaledDelta);
        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Tasks.Context);
        // The brackets that began this frame are the ones that end it, whatever changes in the list meanwhile.
        var brackets = Systems.Brackets;
        BeginBrackets(brackets);
        try
        {
            RunFrame(unscaledDelta);
        }
        finally
        {
            Phase = FramePhase.Idle;
            SynchronizationContext.SetSynchronizationContext(previousContext);
            EndBrackets(brackets);
        }
        FrameEnded?.Invoke(this);
    }

    private void RunFrame(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledTime += unscaledDelta;
        DeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * TimeScale;
        GameTime += DeltaTime;

        Phase = FramePhase.Input;
        Pointer.BeginFrame(PointerSource);
        Keyboard.BeginFrame();
        RunSystems(FramePhase.Input);

        Phase = FramePhase.FirstActivation;
        FlushStarts();
        RunSystems(FramePhase.FirstActivation);

        Phase = FramePhase.Physics;
        physicsAccumulator += DeltaTime;
        while (physicsAccumulator >= FixedDeltaTime - 1e-7)
        {
            physicsAccumulator -= FixedDeltaTime;
            FlushStarts();
            InPhysicsStep = true;
            try
            {
                RunHooks(HookKind.Physics);
                RunFixedSteps();
            }
            finally
            {
                InPhysicsStep = false;
            }
        }
        RunSystems(FramePhase.Physics);

        // The UI's pointer system, then pointer events on colliders (default list order).
        Phase = FramePhase.Pointer;
        RunSystems(FramePhase.Pointer);

        Phase = FramePhase.Frame;
        FlushStarts();
        RunHooks(HookKind.Frame);
        RunSystems(FramePhase.Frame);

        Phase = FramePhase.Routines;
        Routines.RunDue(RoutineWake.Update);
        Tasks.RunDue();
        RunSystems(FramePhase.Routines);

        Phase = FramePhase.Late;
        FlushStarts();
        RunHooks(HookKind.Late);
        RunSystems(FramePhase.Late);

        Phase = FramePhase.Destruction;
        RunDestroyTimers();
        ProcessDestroyQueue();
        RunSystems(FramePhase.Destruction);

        // Render preparation (culling, before-render hooks), then the host's renderer, if it has one.
        Phase = FramePhase.Render;
        RunSystems(FramePhase.Render);

        Phase = FramePhase.EndOfFrame;
        Routines.RunDue(RoutineWake.EndOfFrame);
        ProcessDestroyQueue();
        Tasks.ReportUnobservedFaults();
        RunSystems(FramePhase.EndOfFrame);
    }

    private enum HookKind
    {
        Physics,
        Frame,
        Late,
    }

    private void RunHooks(HookKind kind)
    {
        RebuildListsIfNeeded();
        var list = kind switch
        {
            HookKind.Physics => physicsList,
            HookKind.Frame => frameList,
            _ => lateList,
        };
        var snapshot = list;
        int count = snapshot.Count;
        for (int i = 0; i < count; i++)
        {
            var c = snapshot[i];
            if (!c.started || !c.Enabled || c.SceneObject.destroyed || !c.SceneObject.ActiveInHierarchy) continue;
            try
            {
                switch (kind)
                {
                    case HookKind.Physics: c.CallPhysicsStep(); break;
                    case HookKind.Frame: c.CallFrame(); break;
                    default: c.CallLateFrame(); break;
                }
            }
            catch (Exception e)
            {
                ReportFault(c, kind.ToString().ToLowerInvariant() + " step", e);
            }
        }
    }

    private void RebuildListsIfNeeded()
    {
        if (listsVersion == structureVersion) return;
        listsVersion = structureVersion;
        // Built into the spare lists and swapped in, so the lists of the last walk stay whole; the two pairs
        // are reused, as pops and effects change the scene many times a second.
        physicsListStore.Clear();
        frameListStore.Clear();
        lateListStore.Clear();
        foreach (var root in Roots) CollectHooks(root);
        (physicsList, physicsListStore) = (physicsListStore, physicsList);
        (frameList, frameListStore) = (frameListStore, frameList);
        (lateList, lateListStore) = (lateListStore, lateList);
    }

    private List<Component> physicsListStore = new();
    private List<Component> frameListStore = new();
    private List<Component> lateListStore = new();

    private void CollectHooks(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.destroyed) return;
        foreach (var c in obj.components)
        {
            if (!c.Enabled) continue;
            var mask = HookMask.Of(c.GetType(), Systems.ComponentHooks);
            if (mask.Physics) physicsListStore.Add(c);
            if (mask.Frame) frameListStore.Add(c);
            if (mask.Late) lateListStore.Add(c);
        }
        foreach (var child in obj.Transform.Children) CollectHooks(child.SceneObject);
    }

    // ---------------------------------------------------------------- the fault rule
    // A fault in a component's hook or in a system's step is logged, naming who failed, with the stack trace, and
    // the frame goes on. Guard, CallHook, ReportFault and the guarded system steps below all end in Report: one
    // rule in one place (the system steps are guarded inline, so a frame makes no delegates).

    /// <summary>Logs a fault of a component hook with the object's and component's names and the stack trace.</summary>
    public void ReportFault(Component? c, string hook, Exception e)
    {
        var who = c is null ? "?" : $"'{c.SceneObject?.Name}' ({c.GetType().Name})";
        Report($"{hook} of {who}", e);
    }

    /// <summary>Runs <paramref name="action"/> under the fault rule, naming it <paramref name="what"/> in the log.</summary>
    internal void Guard(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Report(what, e);
        }
    }

    private static void Report(string what, Exception e) => Log.Error($"{what} failed: {e}");

    private void RunSystems(FramePhase phase)
    {
        var systems = Systems.In(phase);
        for (int i = 0; i < systems.Length; i++)
        {
            try
            {
                systems[i].Run(this);
            }
            catch (Exception e)
            {
                Report(systems[i].Name, e);
            }
        }
    }

    private void RunFixedSteps()
    {
        var systems = Systems.FixedSteps;
        for (int i = 0; i < systems.Length; i++)
        {
            try
            {
                systems[i].FixedStep(this, FixedDeltaTime);
            }
            catch (Exception e)
            {
                Report(systems[i].Name, e);
            }
        }
    }

    private void BeginBrackets(IFrameBracketSystem[] brackets)
    {
        for (int i = 0; i < brackets.Length; i++)
        {
            try
            {
                brackets[i].BeginFrame(this);
            }
            catch (Exception e)
            {
                Report(brackets[i].Name + " (frame begin)", e);
            }
        }
    }

    private void EndBrackets(IFrameBracketSystem[] brackets)
    {
        for (int i = brackets.Length - 1; i >= 0; i--)
        {
            try
            {
                brackets[i].EndFrame(this);
            }
            catch (Exception e)
            {
                Report(brackets[i].Name + " (frame end)", e);
            }
        }
    }

    /// <summary>Runs a component hook under the fault rule.</summary>
    public void CallHook(Component c, string hook, Action<Component> call)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            ReportFault(c, hook, e);
        }
    }

    // ---------------------------------------------------------------- life cycle

    internal void MarkStructureChanged() => structureVersion++;

    internal int StructureVersion => structureVersion;

    internal Camera? mainCamera;
    internal int mainCameraVersion = -1;

    /// <summary>Puts a template tree (made with new SceneObject) into the scene under <paramref name="parent"/>.</summary>
    public SceneObject Add(SceneObject root, Transform? parent = null)
    {
        if (root.Engine is not null) throw new InvalidOperationException($"'{root.Name}' is already in the scene");
        if (root.destroyed) throw new InvalidOperationException($"'{root.Name}' was destroyed");
        if (parent is not null && parent.SceneObject.Engine != this)
        {
            throw new InvalidOperationException($"parent '{parent.SceneObject.Name}' is not in this scene");
        }
        root.Transform.Parent?.RemoveChildRaw(root.Transform);
        root.Transform.ClearParentRaw();
        if (parent is null)
        {
            Roots.Add(root);
        }
        else
        {
            parent.AddChildRaw(root.Transform);
        }
        AdoptSubtree(root);
        return root;
    }

    internal void AdoptSubtree(SceneObject root)
    {
        SetEngine(root);
        if (root.Transform.Parent is null && !Roots.Contains(root)) Roots.Add(root);
        MarkStructureChanged();
        if (root.ActiveInHierarchy) Activate(root);
    }

    private void SetEngine(SceneObject obj)
    {
        obj.Engine = this;
        foreach (var child in obj.Transform.Children) SetEngine(child.SceneObject);
    }

    internal void ComponentAdded(Component c)
    {
        MarkStructureChanged();
        if (!c.SceneObject.ActiveInHierarchy) return;
        if (!c.created)
        {
            c.created = true;
            CallHook(c, "creation", x => x.CallCreate());
        }
        EnableAndQueue(c);
    }

    internal void ComponentEnabledChanged(Component c)
    {
        MarkStructureChanged();
        if (!c.SceneObject.ActiveInHierarchy || !c.created) return;
        if (c.Enabled)
        {
            EnableAndQueue(c);
        }
        else if (c.enabledHookCalled)
        {
            c.enabledHookCalled = false;
            CallHook(c, "disable", x => x.CallDisabled());
        }
    }

    private void EnableAndQueue(Component c)
    {
        if (!c.Enabled || !c.SceneObject.ActiveInHierarchy) return;
        if (!c.enabledHookCalled)
        {
            c.enabledHookCalled = true;
            CallHook(c, "enable", x => x.CallEnabled());
        }
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            startQueue.Add(c);
        }
    }

    internal void ActiveChanged(SceneObject obj, bool wasActive)
    {
        MarkStructureChanged();
        bool now = obj.ActiveInHierarchy;
        if (now == wasActive) return;
        if (now) Activate(obj);
        else Deactivate(obj);
    }

    internal void HierarchyChanged(SceneObject obj, bool wasActive) => ActiveChanged(obj, wasActive);

    /// <summary>
    /// The object became active in the scene: creation steps of every new component of the subtree first,
    /// then enable hooks, then the first activations are queued (they run before the next physics, frame or
    /// late step).
    /// </summary>
    private void Activate(SceneObject root)
    {
        using var rented = RentComponents(out var comps);
        CollectActive(root, comps);
        foreach (var c in comps)
        {
            if (c.created || c.SceneObject.destroyed) continue;
            c.created = true;
            CallHook(c, "creation", x => x.CallCreate());
        }
        foreach (var c in comps)
        {
            if (c.SceneObject.destroyed || !c.SceneObject.ActiveInHierarchy) continue;
            EnableAndQueue(c);
        }
    }

    private static void CollectActive(SceneObject obj, List<Component> into)
    {
        if (!obj.ActiveSelf || obj.destroyed) return;
        into.AddRange(obj.components);
        foreach (var child in obj.Transform.Children) CollectActive(child.SceneObject, into);
    }

    private void Deactivate(SceneObject root)
    {
        using var rented = RentComponents(out var comps);
        CollectAll(root, comps);
        foreach (var c in comps)
        {
            if (c.enabledHookCalled && !c.SceneObject.ActiveInHierarchy)
            {
                c.enabledHookCalled = false;
                CallHook(c, "disable", x => x.CallDisabled());
            }
        }
        foreach (var c in comps)
        {
            if (!c.SceneObject.ActiveInHierarchy) Routines.StopAll(c);
        }
    }

    private static void CollectAll(SceneObject obj, List<Component> into)
    {
        into.AddRange(obj.components);
        foreach (var child in obj.Transform.Children) CollectAll(child.SceneObject, into);
    }

    /// <summary>Runs the first-activation step of every component waiting for it.</summary>
    public void FlushStarts()
    {
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.startQueued = false;
            if (c.started || c.SceneObject.destroyed || !c.Enabled || !c.SceneObject.ActiveInHierarchy) continue;
            c.started = true;
            CallHook(c, "first activation", x => x.CallFirstActivate());
        }
        startQueue.Clear();
    }

    internal void QueueDestroy(SceneObject obj)
    {
        obj.pendingDestroy = true;
        destroyQueue.Add(obj);
    }

    internal void DestroyLater(SceneObject obj, float seconds) => destroyTimers.Add((obj, GameTime + seconds));

    private void RunDestroyTimers()
    {
        for (int i = destroyTimers.Count - 1; i >= 0; i--)
        {
            if (destroyTimers[i].At <= GameTime + 1e-9)
            {
                var o = destroyTimers[i].Obj;
                destroyTimers.RemoveAt(i);
                SceneObject.Destroy(o);
            }
        }
    }

    /// <summary>Destroys every object queued for destruction now (normally at the end of the update phases).</summary>
    public void ProcessDestroyQueue()
    {
        while (destroyQueue.Count > 0)
        {
            using var rented = RentObjects(out var batch);
            batch.AddRange(destroyQueue);
            destroyQueue.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }

    // Scratch lists for the walks above, which can nest (a hook may activate or destroy other objects): each
    // walk rents its own and gives it back, so a steady frame makes none.
    private readonly Stack<List<Component>> componentLists = new();
    private readonly Stack<List<SceneObject>> objectLists = new();

    private Rented<Component> RentComponents(out List<Component> list)
    {
        list = componentLists.Count > 0 ? componentLists.Pop() : new List<Component>();
        return new Rented<Component>(componentLists, list);
    }

    private Rented<SceneObject> RentObjects(out List<SceneObject> list)
    {
        list = objectLists.Count > 0 ? objectLists.Pop() : new List<SceneObject>();
        return new Rented<SceneObject>(objectLists, list);
    }

    private readonly struct Rented<T> : IDisposable
    {
        private readonly Stack<List<T>> pool;
        private readonly List<T> list;

        public Rented(Stack<List<T>> pool, List<T> list)
        {
            this.pool = pool;
            this.list = list;
        }

        public void Dispose()
        {
            list.Clear();
            pool.Push(list);
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.destroyed) return;
        using var rented = RentComponents(out var comps);
        CollectAll(obj, comps);
        foreach (var c in comps)
        {
            if (c.enabledHookCalled)
            {
                c.enabledHookCalled = false;
                CallHook(c, "disable", x => x.CallDisabled());
            }
        }
        foreach (var c in comps)
        {
            Routines.StopAll(c);
            if (c.created) CallHook(c, "destruction", x => x.CallDestroyed());
        }
        if (obj.Transform.Parent is null)
        {
            Roots.Remove(obj);
        }
        else
        {
            obj.Transform.Parent.RemoveChildRaw(obj.Transform);
            obj.Transform.ClearParentRaw();
        }
        obj.MarkDestroyed();
        MarkStructureChanged();
    }

    // ---------------------------------------------------------------- copies

    internal SceneObject Instantiate(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var (copy, _) = ObjectCopier.Copy(original);
        if (parent is not null) parent.AddChildRaw(copy.Transform);
        if (position is Vector3 p) copy.Transform.Position = p;
        if (rotation is Quaternion r) copy.Transform.Rotation = r;
        if (parent is null) Roots.Add(copy);
        AdoptSubtree(copy);
        return copy;
    }

    internal T InstantiateComponent<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : Component
    {
        var (copy, map) = ObjectCopier.Copy(original.SceneObject);
        if (parent is not null) parent.AddChildRaw(copy.Transform);
        if (position is Vector3 p) copy.Transform.Position = p;
        if (rotation is Quaternion r) copy.Transform.Rotation = r;
        if (parent is null) Roots.Add(copy);
        AdoptSubtree(copy);
        return (T)map.Map(original);
    }

    // ---------------------------------------------------------------- scene

    /// <summary>
    /// Loads a scene: destroys every root object not marked to survive scene loads, then runs
    /// <paramref name="build"/>, which adds the new scene's objects.
    /// </summary>
    public void LoadScene(Action build)
    {
        foreach (var root in Roots.ToArray())
        {
            if (!root.SurvivesSceneLoad) SceneObject.Destroy(root);
        }
        ProcessDestroyQueue();
        build();
    }

    /// <summary>The builder of the first scene, so the first scene can be loaded again.</summary>
    public Action? FirstScene { get; set; }

    public void LoadFirstScene()
    {
        if (FirstScene is null) throw new InvalidOperationException("no first scene was registered (Engine.FirstScene)");
        LoadScene(FirstScene);
    }

    /// <summary>Every component of type T in the scene, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Roots) root.CollectInChildren(list, includeInactive);
        return list;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Roots)
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    // ---------------------------------------------------------------- app notifications

    /// <summary>Tells every active component that the app lost (true) or regained (false) the foreground.</summary>
    public void RaiseAppPause(bool paused)
    {
        foreach (var c in FindAll<Component>()) CallHook(c, "app pause", x => x.CallAppPause(paused));
    }

    /// <summary>Tells every active component that the app is quitting.</summary>
    public void RaiseAppQuit()
    {
        foreach (var c in FindAll<Component>()) CallHook(c, "app quit", x => x.CallAppQuit());
    }

    /// <summary>Queues work from another thread to run on the frame loop, with the awaitable routines.</summary>
    public void Post(Action action) => Tasks.Post(action);
}

/// <summary>
/// The phases of a frame, in the order they run (<see cref="Engine.Phase"/> says which one is running). A frame
/// system names the phase it runs in and runs after the engine's own work of it; the order of the values is the
/// order of the list of systems.
/// </summary>
public enum FramePhase
{
    Idle,
    Input,
    FirstActivation,
    Physics,
    Pointer,
    Frame,
    Routines,
    Late,
    Destruction,
    Render,
    EndOfFrame,
}

/// <summary>How an engine is set up. Every field has its default stated.</summary>
public sealed class EngineOptions
{
    /// <summary>Per-user data folder; null: --data-dir, POPFORGE_DATA_DIR or the platform's usual place.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>Seed of the random source; null leaves it unseeded.</summary>
    public int? Seed { get; set; }

    /// <summary>Screen size in pixels (540 × 960 by default).</summary>
    public int ScreenWidth { get; set; } = 540;

    public int ScreenHeight { get; set; } = 960;
}
