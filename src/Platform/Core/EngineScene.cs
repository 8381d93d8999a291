namespace Popforge.Platform.Core;

/// <summary>One engine's scene: adding template trees, loading scenes, finding objects and components.</summary>
public sealed class EngineScene
{
    private readonly Engine engine;

    internal EngineScene(Engine engine) => this.engine = engine;

    /// <summary>Puts a template tree into the scene (creation steps run now, first activations before the next step).</summary>
    public SceneObject Add(SceneObject root, Transform? parent = null) => engine.Add(root, parent);

    /// <summary>
    /// Copies an object tree (a template or a live object) into this scene, under <paramref name="parent"/> or at the
    /// root, keeping the original's local position, rotation and scale.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null) => engine.Instantiate(original, Own(parent), null, null);

    /// <summary>Copies an object tree into this scene at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => engine.Instantiate(original, Own(parent), position, rotation);

    private Transform? Own(Transform? parent) =>
        parent?.SceneObject.Engine is { } other && !ReferenceEquals(other, engine)
            ? throw new InvalidOperationException($"cannot copy into '{parent.SceneObject.Name}': it lives in another engine's scene")
            : parent;

    /// <summary>Makes a new, empty, live object in the scene.</summary>
    public SceneObject Create(string name, Transform? parent = null) => engine.Add(new SceneObject(name), parent);

    public void Load(Action build) => engine.LoadScene(build);

    public void LoadFirst() => engine.LoadFirstScene();

    public IReadOnlyList<SceneObject> Roots => engine.Roots;

    /// <summary>The first active camera tagged "MainCamera", else the first active camera; null when there is none.</summary>
    public Camera? MainCamera => Camera.MainOf(engine);

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => engine.FindFirst<T>(includeInactive);

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => engine.FindAll<T>(includeInactive);

    /// <summary>The first active object with this name, depth first.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in engine.Roots)
        {
            var found = Find(root, o => o.Name == name);
            if (found is not null) return found;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var root in engine.Roots)
        {
            var found = Find(root, o => o.Tag == tag);
            if (found is not null) return found;
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var root in engine.Roots) Collect(root, o => o.Tag == tag, list);
        return list;
    }

    private static SceneObject? Find(SceneObject o, Func<SceneObject, bool> match)
    {
        if (!o.ActiveSelf) return null;
        if (match(o)) return o;
        foreach (var c in o.Transform.Children)
        {
            var f = Find(c.SceneObject, match);
            if (f is not null) return f;
        }
        return null;
    }

    private static void Collect(SceneObject o, Func<SceneObject, bool> match, List<SceneObject> into)
    {
        if (!o.ActiveSelf) return;
        if (match(o)) into.Add(o);
        foreach (var c in o.Transform.Children) Collect(c.SceneObject, match, into);
    }
}
