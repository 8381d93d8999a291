using System.Numerics;
using Popforge.Desktop.Audio;
using Popforge.Desktop.Render;
using Popforge.Desktop.Ui;
using Popforge.Desktop.Window;
using Popforge.Services;
using Raylib_cs;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// A scene in a real raylib window inside the test process, on the test display: the game's host on its window
/// backend with the real renderers, frames of a fixed 1/60 s run one by one (tests wait by frames, never by
/// the clock), the pointer aimed at objects and UI elements by name, the drawn picture read back. No sound.
/// Made and disposed on the test's own thread, which owns the window's GL context.
/// </summary>
internal sealed class InProcessWindow : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly FontLibrary fonts;
    private readonly UiCanvasRenderer ui;
    private readonly SceneRenderer scene;
    private readonly string? previousDisplay;
    private int shots;

    public InProcessWindow(string display, int width, int height, Action<PrefsStore>? stored = null)
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "popforge-inwindow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        if (stored is not null)
        {
            var prefs = new PrefsStore(Path.Combine(DataDirectory, PrefsStore.FileName));
            stored(prefs);
            prefs.Flush();
        }
        // The window library reads the display from the C environment, which .NET's own copy does not reach;
        // the one before is put back when the window closes, for the processes other tests start.
        previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (setenv("DISPLAY", display, 1) != 0) throw new InvalidOperationException("could not set DISPLAY for the window library");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, GameWindow.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException($"no window could be opened on display {display}");
        Log.EchoToConsole = false;
        Log.Logged += OnLog;
        Engine = new Engine(new EngineOptions { DataDirectory = DataDirectory, Seed = 1, ScreenWidth = width, ScreenHeight = height });
        LocalServices.Install(Engine);
        fonts = new FontLibrary();
        ui = new UiCanvasRenderer(fonts);
        scene = new SceneRenderer();
        var frame = new WindowFrameRenderer(ui, scene);
        var backend = new RaylibBackend(frame, fonts, new ScreenShake()) { ScriptedPointer = true };
        Engine.PointerSource = Pointer;
        Engine.Systems.Add(frame);
        Host = new GameHost(Engine, backend);
    }

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int unsetenv(string name);

    public Engine Engine { get; }

    public GameHost Host { get; }

    public string DataDirectory { get; }

    /// <summary>The pointer the game reads (screen pixels, origin lower left).</summary>
    public ScriptedPointer Pointer { get; } = new();

    public List<LogEntry> Errors { get; } = new();

    private void OnLog(LogEntry e)
    {
        if (e.Level == LogLevel.Error) lock (Errors) Errors.Add(e);
    }

    /// <summary>Loads a scene as the window's first scene.</summary>
    public void Load(Action<Engine> build)
    {
        Engine.FirstScene = () => build(Engine);
        Engine.LoadFirstScene();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Host.RunFrame(FrameSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Host.RunFrame(FrameSeconds);
        }
        return condition();
    }

    /// <summary>Where the main camera shows a world point, in screen pixels.</summary>
    public Vector2 OnScreen(Vector3 world)
    {
        var cam = Engine.FindFirst<Camera>() ?? throw new InvalidOperationException("the scene has no camera to aim with");
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Presses over one object, carries the pointer over <paramref name="frames"/> frames onto another, releases.</summary>
    public void Drag(SceneObject from, SceneObject to, int frames = 10)
    {
        var a = OnScreen(from.Transform.Position);
        var b = OnScreen(to.Transform.Position);
        Pointer.Position = a;
        Frames(1);
        Pointer.IsDown = true;
        Frames(1);
        for (int i = 1; i <= frames; i++)
        {
            Pointer.Position = Vector2.Lerp(a, b, i / (float)frames);
            Frames(1);
        }
        Pointer.IsDown = false;
        Frames(1);
    }

    /// <summary>Runs one frame and reads back what the window drew in it.</summary>
    public Picture Capture()
    {
        var path = Path.Combine(DataDirectory, $"frame-{++shots}.png");
        Host.RunFrame(FrameSeconds, path);
        return new Picture(path);
    }

    public void Dispose()
    {
        Log.Logged -= OnLog;
        Host.Quit();
        Engine.Leave();
        scene.Dispose();
        ui.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
        Environment.SetEnvironmentVariable("DISPLAY", previousDisplay);
        if (previousDisplay is null) unsetenv("DISPLAY");
        else setenv("DISPLAY", previousDisplay, 1);
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
