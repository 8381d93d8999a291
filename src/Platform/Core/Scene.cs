namespace Popforge.Platform.Core;

/// <summary>
/// The scene of the running engine, for code that is not a component (the SDK's static surface, static
/// helpers). A component reaches its own engine's scene through its <see cref="Component.Scene"/> member.
/// </summary>
public static class Scene
{
    private static EngineScene Current => RunningHost.EngineFor(nameof(Scene)).Scene;

    /// <inheritdoc cref="EngineScene.Add"/>
    public static SceneObject Add(SceneObject root, Transform? parent = null) => Current.Add(root, parent);

    /// <inheritdoc cref="EngineScene.Create"/>
    public static SceneObject Create(string name, Transform? parent = null) => Current.Create(name, parent);

    public static void Load(Action build) => Current.Load(build);

    public static void LoadFirst() => Current.LoadFirst();

    public static IReadOnlyList<SceneObject> Roots => Current.Roots;

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Current.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => Current.FindObjectsOfType<T>(includeInactive);

    /// <inheritdoc cref="EngineScene.Find"/>
    public static SceneObject? Find(string name) => Current.Find(name);

    public static SceneObject? FindWithTag(string tag) => Current.FindWithTag(tag);

    public static List<SceneObject> FindAllWithTag(string tag) => Current.FindAllWithTag(tag);
}
