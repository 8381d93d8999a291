using System.Numerics;
using System.Text.RegularExpressions;
using Popforge.Desktop.Audio;
using Popforge.Desktop.Render;
using Popforge.Desktop.Ui;
using Popforge.Desktop.Window;
using Popforge.Services;
using Raylib_cs;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// A scene in a real raylib window inside the test process, on the test display: the game's host on its window
/// backend with the real renderers, the pause card, the toast and the remembered full screen; frames of a fixed
/// 1/60 s run one by one as fast as they come (tests wait by frames or by a condition checked each frame, never
/// by the clock). Keys, typed text and the mouse go in through the backend's input seam, aimed at UI elements
/// and objects found by name; the drawn picture is read back. No sound.
/// Made and disposed on the test's own thread, which owns the window's GL context.
/// </summary>
internal sealed class InProcessWindow : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly FontLibrary fonts;
    private readonly UiCanvasRenderer ui;
    private readonly SceneRenderer scene;
    private readonly RaylibBackend backend;
    private readonly string? previousDisplay;
    private readonly bool previousEcho;
    private readonly List<LogEntry> lines = new();
    private readonly InputRecorder? recorder;
    private int shots;

    /// <summary>The seed of the engine's random source.</summary>
    public const int Seed = 1;

    /// <summary>
    /// Opens the window on <paramref name="display"/> with an engine of its own on a fresh data folder, after
    /// <paramref name="stored"/> has written the stored settings of an earlier run. With <paramref name="record"/>
    /// the run's input is recorded into that file as --record does, the scene being <paramref name="recordedScene"/>.
    /// </summary>
    public InProcessWindow(string display, int width, int height, Action<PrefsStore>? stored = null, string? record = null, string recordedScene = "game")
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
        Raylib.SetConfigFlags(WindowSettings.Flags);
        Raylib.InitWindow(width, height, GameWindow.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException($"no window could be opened on display {display}");
        Raylib.SetWindowMinSize(GameWindow.MinWidth, GameWindow.MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        previousEcho = Log.EchoToConsole;
        Log.EchoToConsole = false;
        Log.Logged += OnLog;
        // A recording reads the player's data as it is before the engine opens it.
        recorder = record is null ? null : InputRecorder.Start(record, DataDirectory, Seed, recordedScene, null, width, height);
        Engine = new Engine(new EngineOptions { DataDirectory = DataDirectory, Seed = Seed, ScreenWidth = width, ScreenHeight = height });
        recorder?.Attach(Engine);
        LocalServices.Install(Engine);
        fonts = new FontLibrary();
        ui = new UiCanvasRenderer(fonts);
        scene = new SceneRenderer();
        var frame = new WindowFrameRenderer(ui, scene);
        backend = new RaylibBackend(frame, fonts, new ScreenShake())
        {
            Input = Input,
            PacedFrames = false,
            Placement = new WindowPlacement(explicitSize: true),
        };
        Engine.PointerSource = backend.Pointer;
        Engine.Systems.Add(frame);
        Host = new GameHost(Engine, backend);
        backend.Placement!.Restore();
        Popforge.Game.GameMenu.Listen(Engine, backend.AskForMenu);
    }

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.DllImport("libc", CharSet = System.Runtime.InteropServices.CharSet.Ansi)]
    private static extern int unsetenv(string name);

    public Engine Engine { get; }

    public GameHost Host { get; }

    /// <summary>The window backend: its pause card, toast and remembered placement.</summary>
    public RaylibBackend Backend => backend;

    public string DataDirectory { get; }

    /// <summary>The keys and the mouse the window backend reads (window pixels, origin upper left).</summary>
    public ScriptedWindowInput Input { get; } = new();

    /// <summary>The window's size now (full screen changes it).</summary>
    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Where the game's 9:16 picture sits in the window now.</summary>
    public Letterbox PictureArea => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public IReadOnlyList<LogEntry> Lines
    {
        get
        {
            lock (lines) return lines.ToArray();
        }
    }

    public IReadOnlyList<LogEntry> Errors => Lines.Where(l => l.Level == LogLevel.Error).ToList();

    /// <summary>The log so far, for failure messages.</summary>
    public string LogText => string.Join("\n", Lines.Select(l => $"[{l.Level}] {l.Message}"));

    /// <summary>How many log lines match <paramref name="pattern"/>.</summary>
    public int Count(string pattern) => Lines.Count(l => Regex.IsMatch(l.Message, pattern));

    public bool Logged(string pattern) => Count(pattern) > 0;

    private void OnLog(LogEntry e)
    {
        lock (lines) lines.Add(e);
    }

    /// <summary>Loads a scene as the window's first scene.</summary>
    public void Load(Action<Engine> build)
    {
        Engine.FirstScene = () => build(Engine);
        Engine.LoadFirstScene();
    }

    /// <summary>Runs one frame; what the script pressed in it is only held afterwards.</summary>
    public void Frame(string? screenshotPath = null)
    {
        Host.RunFrame(FrameSeconds, screenshotPath);
        Input.FrameEnded();
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test saying what it waited for when it did not within <paramref name="maxFrames"/>.</summary>
    public void WaitUntil(Func<bool> condition, int maxFrames, string what)
    {
        if (!RunUntil(condition, maxFrames)) Assert.Fail($"{what}: not within {maxFrames} frames; the log:\n{LogText}");
    }

    /// <summary>Runs frames until the log has a line matching <paramref name="pattern"/>.</summary>
    public void WaitForLine(string pattern, int maxFrames = 300) => WaitUntil(() => Logged(pattern), maxFrames, $"a log line like /{pattern}/");

    /// <summary>A stored whole number as the game holds it now; -1 when none is stored.</summary>
    public int Stored(string key) => Engine.Prefs.GetInt(key, -1);

    /// <summary>A stored whole number as the settings file on disk holds it; -1 when none is stored.</summary>
    public int OnDisk(string key) => new PrefsStore(Path.Combine(DataDirectory, PrefsStore.FileName)).GetInt(key, -1);

    /// <summary>The active object of that name in the scene; fails the test when there is none.</summary>
    public SceneObject Find(string name) =>
        Engine.Scene.Find(name) ?? throw new Xunit.Sdk.XunitException($"the scene has no active object named '{name}'");

    /// <summary>The active button of that name.</summary>
    public UiButton Button(string name) =>
        Find(name).GetComponent<UiButton>() ?? throw new Xunit.Sdk.XunitException($"'{name}' is not a button");

    /// <summary>Where the main camera shows a world point, in screen pixels (origin lower left of the picture).</summary>
    public Vector2 OnScreen(Vector3 world)
    {
        var cam = Engine.FindFirst<Camera>() ?? throw new InvalidOperationException("the scene has no camera to aim with");
        var s = cam.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A screen point (the game's picture, origin lower left) as a window pixel (origin upper left).</summary>
    public Vector2 InWindow(Vector2 screen) => PictureArea.ScreenToWindow(screen);

    /// <summary>Where an object stands in the window.</summary>
    public Vector2 InWindow(SceneObject obj) => InWindow(OnScreen(obj.Transform.Position));

    /// <summary>The middle of a UI element in the window.</summary>
    public Vector2 InWindow(Component element) => InWindow(UiTestDriver.CenterOf(element));

    /// <summary>A UI element's rectangle in window pixels (left, top, right, bottom).</summary>
    public (int X0, int Y0, int X1, int Y1) BoxOf(Component element)
    {
        var rect = element.GetComponent<UiRect>() ?? throw new InvalidOperationException($"'{element.Name}' has no UiRect");
        var r = rect.ScreenRect;
        var a = InWindow(new Vector2(r.X, r.YMax));
        var b = InWindow(new Vector2(r.XMax, r.Y));
        return ((int)MathF.Ceiling(a.X), (int)MathF.Ceiling(a.Y), (int)b.X, (int)b.Y);
    }

    /// <summary>Moves the mouse to a window pixel and runs a frame there.</summary>
    public void MoveTo(Vector2 window)
    {
        Input.MousePosition = window;
        Frame();
    }

    /// <summary>Moves over the point, presses the left button for a frame and releases it for a frame.</summary>
    public void Click(Vector2 window)
    {
        MoveTo(window);
        Input.ButtonDown();
        Frame();
        Input.ButtonUp();
        Frame();
    }

    /// <summary>Clicks the middle of a UI element (a button found by name).</summary>
    public void Click(Component element) => Click(InWindow(element));

    /// <summary>Presses over one point, carries the mouse over <paramref name="frames"/> frames onto another, releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        MoveTo(from);
        Input.ButtonDown();
        Frame();
        for (int i = 1; i <= frames; i++)
        {
            Input.MousePosition = Vector2.Lerp(from, to, i / (float)frames);
            Frame();
        }
        Input.ButtonUp();
        Frame();
    }

    /// <summary>Presses over one object, carries it over <paramref name="frames"/> frames onto another, releases.</summary>
    public void Drag(SceneObject from, SceneObject to, int frames = 10) => Drag(InWindow(from), InWindow(to), frames);

    /// <summary>Presses a key (with <paramref name="held"/> keys held around it) for one frame and releases it for one.</summary>
    public void Tap(KeyboardKey key, params KeyboardKey[] held)
    {
        foreach (var h in held) Input.Press(h);
        Input.Press(key);
        Frame();
        Input.Release(key);
        foreach (var h in held) Input.Release(h);
        Frame();
    }

    /// <summary>Types text, a character a frame.</summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            Input.Type(rune.ToString());
            Frame();
        }
    }

    /// <summary>Runs one frame and reads back what the window drew in it.</summary>
    public Picture Capture()
    {
        var path = Path.Combine(DataDirectory, $"frame-{++shots}.png");
        Frame(path);
        return new Picture(path);
    }

    /// <summary>Ends the run as closing the window does (the quit hooks) and completes the recording.</summary>
    public void FinishRecording()
    {
        if (recorder is null) throw new InvalidOperationException("this window records nothing");
        Host.Quit();
        recorder.Finish(Engine);
        recorder.Dispose();
    }

    public void Dispose()
    {
        recorder?.Dispose();
        Popforge.Game.GameMenu.StopListening(Engine, backend.AskForMenu);
        Host.Quit();
        Log.Logged -= OnLog;
        Log.EchoToConsole = previousEcho;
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
