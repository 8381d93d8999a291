using Popforge.Desktop.Render;
using Popforge.Desktop.Ui;
using Popforge.Desktop.Window;
using Raylib_cs;

namespace Popforge.Bench;

/// <summary>
/// A window opened with the game's own settings (<see cref="WindowSettings.Flags"/>) that draws an engine's
/// frames as the game's window does: the scene, then the UI canvases, inside the letterboxed picture. Installed as
/// the engine's renderer (the last system of its render phase), it begins and ends raylib's frame itself, so every
/// engine step is a whole window frame (buffer swap included), whoever steps it.
/// </summary>
internal sealed class GameWindowFrame : IFrameSystem, IDisposable
{
    private readonly FontLibrary fonts;
    private readonly UiCanvasRenderer ui;
    private readonly WindowFrameRenderer frame;

    private GameWindowFrame(int width, int height)
    {
        fonts = new FontLibrary();
        ui = new UiCanvasRenderer(fonts);
        Scene = new SceneRenderer();
        frame = new WindowFrameRenderer(ui, Scene) { Picture = Letterbox.Fit(width, height) };
    }

    public SceneRenderer Scene { get; }

    /// <summary>The flags the window was opened with.</summary>
    public ConfigFlags Flags { get; private init; }

    /// <summary>
    /// Opens the window, or answers null (with the reason on standard error) when none can be opened.
    /// <paramref name="multisampling"/> overrides the game's multisampling hint, to compare both.
    /// </summary>
    public static GameWindowFrame? Open(string bench, int width, int height, bool? multisampling = null)
    {
        if (!string.IsNullOrEmpty(GameWindow.MissingDisplay()))
        {
            Console.Error.WriteLine($"{bench}: {GameWindow.MissingDisplay()}");
            return null;
        }
        var flags = FlagsWith(multisampling);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, $"Popforge {bench} benchmark");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine($"{bench}: no window could be opened");
            return null;
        }
        // As fast as the machine draws: the benchmarks time frames, they do not pace them.
        Raylib.SetTargetFPS(0);
        return new GameWindowFrame(width, height) { Flags = flags };
    }

    /// <summary>The game's flags, with the multisampling hint set or cleared when asked.</summary>
    public static ConfigFlags FlagsWith(bool? multisampling) => multisampling switch
    {
        true => WindowSettings.Flags | ConfigFlags.Msaa4xHint,
        false => WindowSettings.Flags & ~ConfigFlags.Msaa4xHint,
        null => WindowSettings.Flags,
    };

    /// <summary>"on"/"off" after --msaa, or null for the game's own setting.</summary>
    public static bool? MultisamplingOption(string[] args)
    {
        int i = Array.IndexOf(args, "--msaa");
        if (i < 0) return null;
        if (i + 1 < args.Length && args[i + 1] is "on" or "off") return args[i + 1] == "on";
        throw new ArgumentException("--msaa takes on or off");
    }

    public string Describe() => (Flags & ConfigFlags.Msaa4xHint) != 0 ? "4× multisampling" : "no multisampling";

    /// <summary>Makes every step of <paramref name="engine"/> a drawn window frame.</summary>
    public void DrawFramesOf(Engine engine) => engine.Systems.Add(this);

    public FramePhase Phase => FramePhase.Render;

    string IEngineSystem.Name => "renderer";

    public void Run(Engine engine)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        try
        {
            frame.Run(engine);
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    public void Dispose()
    {
        Scene.Dispose();
        ui.Dispose();
        fonts.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
