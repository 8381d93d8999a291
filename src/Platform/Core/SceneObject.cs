using System.Numerics;

namespace Popforge.Platform.Core;

/// <summary>
/// An object of the scene: a name, a tag, an active flag, a transform and components. An object made with
/// <c>new SceneObject(name)</c> is a template: it lives outside the scene and never runs until it, or a copy
/// of it, is put into the scene with <see cref="Scene.Add"/> or <see cref="Instantiate(SceneObject, Transform?)"/>.
/// </summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    private bool activeSelf = true;

    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>A tag that game code tests by value ("Untagged" by default).</summary>
    public string Tag { get; set; } = "Untagged";

    public Transform Transform { get; }

    /// <summary>The engine running this object; null for templates.</summary>
    public Engine? Engine { get; internal set; }

    /// <summary>True for objects outside the scene: templates and their parts.</summary>
    public bool IsTemplate => Engine is null && !destroyed;

    /// <summary>False once the object's deferred destruction happened.</summary>
    public bool Exists => !destroyed;

    /// <summary>True from the call that destroys the object until its destruction at the end of the frame.</summary>
    public bool IsBeingDestroyed => pendingDestroy && !destroyed;

    /// <summary>Kept when the first scene is loaded again.</summary>
    public bool SurvivesSceneLoad { get; set; }

    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, with every ancestor active, and in the scene.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (destroyed || Engine is null) return false;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.SceneObject.activeSelf) return false;
            }
            return true;
        }
    }

    public IReadOnlyList<Component> Components => components;

    internal bool destroyed;
    internal bool pendingDestroy;

    internal int RootIndex => Engine?.Roots.IndexOf(this) ?? -1;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool before = ActiveInHierarchy;
        activeSelf = value;
        Engine?.ActiveChanged(this, before);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponent(c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        if (c.SceneObject is not null) throw new InvalidOperationException($"{c.GetType().Name} already belongs to '{c.SceneObject.Name}'");
        if (destroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to '{Name}': the object was destroyed");
        c.SceneObject = this;
        components.Add(c);
        Engine?.ComponentAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t) return t;
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
        {
            if (c is T t) list.Add(t);
        }
        return list;
    }

    /// <summary>The first T on this object or a descendant, depth first; active objects only unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsActiveOrTemplateActive()) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants in hierarchy order; active objects only unless asked.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !IsActiveOrTemplateActive()) return;
        foreach (var c in components)
        {
            if (c is T t) list.Add(t);
        }
        foreach (var child in Transform.Children)
        {
            child.SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // Inside a template "active" means active relative to the template's root, so lookups on templates behave
    // the way they will on the copy.
    private bool IsActiveOrTemplateActive()
    {
        if (Engine is not null) return ActiveInHierarchy;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!t.SceneObject.activeSelf) return false;
        }
        return !destroyed;
    }

    /// <summary>Destroys the object and its children at the end of this frame's update phases.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || obj.destroyed || obj.pendingDestroy) return;
        if (obj.Engine is null)
        {
            obj.Transform.Parent?.RemoveChildRaw(obj.Transform);
            obj.Transform.ClearParentRaw();
            obj.MarkDestroyed();
            return;
        }
        obj.Engine.QueueDestroy(obj);
    }

    /// <summary>Destroys the object after <paramref name="seconds"/> of game time.</summary>
    public static void Destroy(SceneObject? obj, float seconds)
    {
        if (obj is null) return;
        if (seconds <= 0 || obj.Engine is null)
        {
            Destroy(obj);
            return;
        }
        obj.Engine.DestroyLater(obj, seconds);
    }

    public void Destroy() => Destroy(this);

    internal void MarkDestroyed()
    {
        destroyed = true;
        pendingDestroy = true;
        foreach (var child in Transform.Children) child.SceneObject.MarkDestroyed();
    }

    /// <summary>
    /// Copies an object tree (a template or a live object) into the scene, under <paramref name="parent"/> or at
    /// the root, keeping the original's local position, rotation and scale. The copy joins the engine of the
    /// parent, else of the original, else the running one.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
        => EngineFor(original, parent).Instantiate(original, parent, null, null);

    /// <summary>Copies an object tree into the scene at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
        => EngineFor(original, parent).Instantiate(original, parent, position, rotation);

    /// <summary>Copies the object of a component and answers the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
        => EngineFor(original.SceneObject, parent).InstantiateComponent(original, parent, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
        => EngineFor(original.SceneObject, parent).InstantiateComponent(original, parent, position, rotation);

    private static Engine EngineFor(SceneObject? original, Transform? parent)
        => parent?.SceneObject.Engine ?? original?.Engine ?? RunningHost.Find() ?? throw RunningHost.NoGame("SceneObject.Instantiate of a template with no parent");

    /// <summary>The engine this object lives in; while it is still a template, the one the running host runs (<see cref="RunningHost"/>).</summary>
    public Engine OwnEngine => Engine ?? RunningHost.Find() ?? throw RunningHost.NoGame($"'{Name}'.OwnEngine (a template)");

    /// <summary>This object's engine's clock.</summary>
    public EngineTime Time => OwnEngine.Time;

    /// <summary>This object's engine's scene.</summary>
    public EngineScene Scene => OwnEngine.Scene;

    /// <summary>This object's engine's picture size.</summary>
    public EngineScreen Screen => OwnEngine.Screen;

    /// <summary>This object's engine's pointer input.</summary>
    public EngineInput Input => OwnEngine.Input;

    /// <summary>This object's engine's stored settings.</summary>
    public PrefsStore Prefs => OwnEngine.Prefs;

    /// <summary>This object's engine's keyboard.</summary>
    public EngineKeyboard Keyboard => new(OwnEngine);

    /// <summary>This object's engine's random source.</summary>
    public EngineRandom Rand => new(OwnEngine);

    /// <summary>This object's engine's 2D physics.</summary>
    public EnginePhysics Physics => new(OwnEngine);


    /// <summary>
    /// Copies a template into a new template (not in the scene) under <paramref name="parent"/>, a template too:
    /// how a scene is authored from parts, e.g. a level's balloons copied from the balloon templates.
    /// </summary>
    public SceneObject CopyTemplate(SceneObject? parent = null)
    {
        if (Engine is not null) throw new InvalidOperationException($"'{Name}' is in the scene; CopyTemplate copies templates only (use Instantiate)");
        if (parent is not null && parent.Engine is not null) throw new InvalidOperationException($"parent '{parent.Name}' is in the scene; give a template parent or use Instantiate");
        var (copy, _) = ObjectCopier.Copy(this);
        parent?.Transform.AddChildRaw(copy.Transform);
        return copy;
    }

    internal void DetachFromRoots() => Engine?.Roots.Remove(this);

    internal void AttachToRoots(Engine? engine)
    {
        if (engine is not null && !engine.Roots.Contains(this)) engine.Roots.Add(this);
    }

    internal void HierarchyChanged(bool wasActive, SceneObject? newParent)
    {
        if (newParent is not null && newParent.Engine != Engine)
        {
            if (newParent.Engine is null)
            {
                throw new InvalidOperationException($"cannot move live object '{Name}' into template '{newParent.Name}'");
            }
            // A template part put under a live object joins the scene.
            newParent.Engine.AdoptSubtree(this);
            return;
        }
        Engine?.HierarchyChanged(this, wasActive);
    }

    internal void NotifyMoved() => Moved?.Invoke();

    /// <summary>Raised when code moves this object's transform or an ancestor's (physics bodies listen).</summary>
    internal event Action? Moved;

    public override string ToString() => Name;
}
