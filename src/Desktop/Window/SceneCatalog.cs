using Popforge.Platform;

namespace Popforge.Desktop.Window;

/// <summary>The scenes the executable can play, by the name given to --scene.</summary>
public static class SceneCatalog
{
    /// <summary>The builder of the named scene; it builds into the engine it is given.</summary>
    public static Action<Engine> Find(string name) => name switch
    {
        "demo" => DemoScene.Build,
        // The game's authored scene takes this name's place as soon as it exists; until then the demo shows.
        "game" => DemoScene.Build,
        _ => throw new ArgumentException($"there is no scene '{name}'; the scenes are {string.Join(", ", DesktopOptions.SceneNames)}", nameof(name)),
    };

    /// <summary>Registers the scene as the engine's first scene and loads it.</summary>
    public static void Load(Engine engine, string name)
    {
        var build = Find(name);
        engine.MakeCurrent();
        engine.FirstScene = () => build(engine);
        engine.LoadFirstScene();
    }
}
