using Popforge.Game;

namespace Popforge.Desktop.Window;

/// <summary>The scenes the executable can play, by the name given to --scene.</summary>
public static class SceneCatalog
{
    /// <summary>The builder of the named scene; it builds into the engine it is given.</summary>
    public static Action<Engine> Find(string name) => name switch
    {
        "demo" => DemoScene.Build,
        "game" => engine =>
        {
            GameScene.Build(engine, GameContent ?? Game.GameContent.Load());
            if (Designer) DesignerMode.AddTo(engine);
        },
        _ => throw new ArgumentException($"there is no scene '{name}'; the scenes are {string.Join(", ", DesktopOptions.SceneNames)}", nameof(name)),
    };

    /// <summary>The game's content, loaded and checked before the engine starts (see <see cref="Program"/>).</summary>
    public static GameContent? GameContent { get; set; }

    /// <summary>Whether the game scene gets the level designer's reload (--designer).</summary>
    public static bool Designer { get; set; }

    /// <summary>Registers the scene as the engine's first scene and loads it.</summary>
    public static void Load(Engine engine, string name)
    {
        var build = Find(name);
        engine.FirstScene = () => build(engine);
        engine.LoadFirstScene();
    }
}
