namespace Popforge.Platform;

/// <summary>The running scene: adding template trees, loading scenes, finding objects and components.</summary>
public static class Scene
{
    /// <summary>Puts a template tree into the scene (creation steps run now, first activations before the next step).</summary>
    public static SceneObject Add(SceneObject root, Transform? parent = null) => Engine.Current.Add(root, parent);

    /// <summary>Makes a new, empty, live object in the scene.</summary>
    public static SceneObject Create(string name, Transform? parent = null) => Engine.Current.Add(new SceneObject(name), parent);

    public static void Load(Action build) => Engine.Current.LoadScene(build);

    public static void LoadFirst() => Engine.Current.LoadFirstScene();

    public static IReadOnlyList<SceneObject> Roots => Engine.Current.Roots;

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindFirst<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Engine.Current.FindAll<T>(includeInactive);

    /// <summary>The first active object with this name, depth first.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var root in Engine.Current.Roots)
        {
            var found = Find(root, o => o.Name == name);
            if (found is not null) return found;
        }
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var root in Engine.Current.Roots)
        {
            var found = Find(root, o => o.Tag == tag);
            if (found is not null) return found;
        }
        return null;
    }

    public static List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var root in Engine.Current.Roots) Collect(root, o => o.Tag == tag, list);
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
