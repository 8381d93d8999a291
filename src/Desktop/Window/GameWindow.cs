using System.Runtime.InteropServices;
using Popforge.Desktop.Audio;
using Popforge.Desktop.Commands;
using Popforge.Desktop.Render;
using Popforge.Desktop.Ui;
using Raylib_cs;

namespace Popforge.Desktop.Window;

/// <summary>
/// The game in a native window: "Popforge", portrait 540 × 960 unless asked otherwise, resizable with the 9:16
/// picture letterboxed, 60 frames a second. F11 toggles full screen, Esc pauses (game time stands still) and
/// resumes, F12 saves a screenshot into the data folder. Losing the focus or being minimised raises the app's
/// pause hooks and coming back its resume hooks; closing the window (or Ctrl+C) raises the quit hooks and
/// ends with exit code 0.
/// </summary>
public sealed class GameWindow
{
    public const string Title = "Popforge";

    /// <summary>The smallest window the picture still reads in.</summary>
    public const int MinWidth = 180;

    public const int MinHeight = 320;

    /// <summary>The frame rate the window aims for unless the game sets another.</summary>
    public const int DefaultFrameRate = 60;

    private readonly DesktopOptions options;

    public GameWindow(DesktopOptions options)
    {
        this.options = options;
    }

    /// <summary>
    /// Why no window can open here, or null when one can be tried: on Linux and the BSDs a window needs an X11
    /// or Wayland display.
    /// </summary>
    public static string? MissingDisplay()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return null;
        bool x11 = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return x11 || wayland ? null : "there is no display to open a window on (neither DISPLAY nor WAYLAND_DISPLAY is set)";
    }

    /// <summary>What to tell a player or a script when no window could be opened.</summary>
    public static string NoDisplayAdvice(string reason) =>
        $"popforge: {reason}.\n" +
        "  Run without a window:        popforge --headless --frames N\n" +
        "  Or on a virtual display:     xvfb-run -a popforge [options]   (Debian/Ubuntu: apt-get install xvfb)";

    /// <summary>Runs the game until the window closes or the frames run out; answers the exit code.</summary>
    public int Run() => Run(null);

    /// <summary>
    /// Work to finish before the window is shown (the content check of the game): run while the window is made,
    /// unseen. An exit code from it closes the window before it was ever seen and ends the run with that code.
    /// </summary>
    public Func<int?>? BeforeShowing { get; init; }

    /// <summary>Plays a recorded run in the window on <paramref name="engine"/>, <paramref name="speed"/> times as fast; answers the exit code.</summary>
    public int Replay(Engine engine, InputPlayer player, double speed) => Run(new ReplaySource(engine, player, speed));

    private sealed record ReplaySource(Engine Engine, InputPlayer Player, double Speed);

    private int Run(ReplaySource? replay)
    {
        var missing = MissingDisplay() ?? X11Display.Unreachable();
        if (missing is not null)
        {
            // Broken content is named first, as it would be before any window.
            if (BeforeShowing?.Invoke() is int failed) return failed;
            Console.Error.WriteLine(NoDisplayAdvice(missing));
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        AppInfo.GraphicsDeviceName = "raylib (OpenGL)";
        // The game's side of the start needs no window: the checks before showing it, then the engine on the
        // player's data, its sound and haptics, and the scene built into it. It runs on a worker while the
        // window is made; the window's own parts (fonts, renderers) are made here meanwhile.
        var side = new GameSide(this, replay);
        var starting = Task.Run(side.Start);
        // Made unseen when there is work to finish before the first picture; shown once it is done.
        Raylib.SetConfigFlags(BeforeShowing is null ? WindowSettings.Flags : WindowSettings.Flags | ConfigFlags.HiddenWindow);
        StartupMarks.Mark("window opening");
        Raylib.InitWindow(options.Width, options.Height, Title);
        StartupMarks.Mark("window open");
        if (!Raylib.IsWindowReady())
        {
            side.Abandon();
            int? failed = side.Checked();
            side.Finish(starting);
            if (failed is int code) return code;
            Console.Error.WriteLine(NoDisplayAdvice($"no window could be opened on display '{Environment.GetEnvironmentVariable("DISPLAY")}'"));
            return 1;
        }
        try
        {
            if (BeforeShowing is not null)
            {
                if (side.Checked() is int failed) return failed;
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            }
            WindowIcon.Apply();
            return Loop(side, starting, replay);
        }
        finally
        {
            side.Finish(starting);
            Raylib.CloseWindow();
        }
    }

    private int Loop(GameSide side, Task starting, ReplaySource? replay)
    {
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Esc pauses here; raylib would otherwise close the window on it.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Ctrl+C and SIGTERM close the game as the window's close button does, even while it is still starting.
        using var stop = new CancellationTokenSource();
        void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            stop.Cancel();
        }
        Console.CancelKeyPress += OnCancel;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stop.Cancel();
        });
        Raylib.SetTargetFPS(DefaultFrameRate);

        // The window's parts, while the worker builds the scene.
        using var fonts = new FontLibrary();
        using var ui = new UiCanvasRenderer(fonts);
        using var scene = CreateSceneRenderer();
        StartupMarks.Mark("renderers");

        starting.GetAwaiter().GetResult();
        var engine = side.Engine!;
        var sounds = side.Sounds!;
        var audio = side.Device!;
        var haptics = side.Feedback!;
        // raylib's built-in F12 capture also writes "screenshotNNN.png" into the working folder, and cannot be
        // switched off: work in the data folder so those files land beside ours, not in the player's checkout.
        _ = Resources.ContentRoot;
        Directory.SetCurrentDirectory(engine.Paths.DataDirectory);
        // The stored choices of the settings screen; --no-haptic-* switch one off for this run whatever is stored.
        void ApplyHaptics()
        {
            haptics.SoundEnabled = options.HapticSound && Popforge.Game.PlayerSettings.HapticSound && audio.IsReady;
            haptics.ShakeEnabled = options.HapticShake && Popforge.Game.PlayerSettings.HapticShake;
        }

        var frameRenderer = new WindowFrameRenderer(ui, scene);
        var placement = new WindowPlacement(explicitSize: options.Width != 540 || options.Height != 960);
        var backend = new RaylibBackend(frameRenderer, fonts, side.Shake!)
        {
            Menu = new PauseMenu
            {
                HapticSoundForcedOff = !options.HapticSound,
                HapticShakeForcedOff = !options.HapticShake,
                IsFullScreen = WindowPlacement.IsFullScreen,
            },
            Placement = placement,
            SettingsChanged = ApplyHaptics,
            AfterStep = sounds.Update,
        };
        Popforge.Game.GameMenu.Listen(engine, backend.AskForMenu);
        engine.PointerSource = replay is null ? backend.Pointer : replay.Player.Pointer;
        engine.Systems.Add(frameRenderer);
        if (replay is not null)
        {
            // A replay's frames come from the recording: its pointer, keys, picture size and time steps.
            backend.Replay = replay.Player.Next;
            Raylib.SetTargetFPS((int)Math.Round(DefaultFrameRate * replay.Speed));
        }
        var host = new GameHost(engine, backend) { FirstFrameShown = LogFirstFrame };
        // The player's stored window and haptics choices, read from the engine the host now runs.
        placement.Restore();
        ApplyHaptics();

        Log.Info($"window {Raylib.GetScreenWidth()}×{Raylib.GetScreenHeight()} '{Title}', scene '{options.SceneName}'");
        host.Run(options.Frames, options.ScreenshotPath, stop.Token);

        Popforge.Game.GameMenu.StopListening(engine, backend.AskForMenu);
        side.Recorder?.Finish(engine);
        Console.CancelKeyPress -= OnCancel;
        Haptics.Use(engine, null);
        Popforge.Platform.Audio.Audio.Use(engine, null);
        Log.SetFile(null);
        return 0;
    }

    /// <summary>
    /// The game's side of a start, none of which needs the window: the checks to pass before the window is
    /// shown, then (only when they passed) the recording, the engine on the player's data with its log, the
    /// sound device and the haptics, and the scene built into the engine. Made on a worker while the window is
    /// made; the window's thread takes it over once it is done (<see cref="GameHost"/> runs its frames there).
    /// </summary>
    private sealed class GameSide(GameWindow window, ReplaySource? replay)
    {
        private readonly TaskCompletionSource<int?> checks = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private volatile bool abandoned;

        public InputRecorder? Recorder { get; private set; }

        public Engine? Engine { get; private set; }

        public AudioDevice? Device { get; private set; }

        public RaylibAudioOutput? Sounds { get; private set; }

        public ScreenShake? Shake { get; private set; }

        public DesktopHaptics? Feedback { get; private set; }

        /// <summary>The checks' outcome: null when they passed, else the exit code (their problems reported). Rethrows what they threw.</summary>
        public int? Checked() => checks.Task.GetAwaiter().GetResult();

        /// <summary>The window could not be made: nothing more is started (the checks still answer).</summary>
        public void Abandon() => abandoned = true;

        public void Start()
        {
            try
            {
                checks.SetResult(window.BeforeShowing?.Invoke());
            }
            catch (Exception e)
            {
                checks.SetException(e);
                return;
            }
            if (checks.Task.Result is not null || abandoned) return;
            var options = window.options;
            // A recording reads the player's data as it was before the engine opens it; a replay brings its engine.
            Recorder = replay is null && options.RecordPath is { } recordPath
                ? InputRecorder.Start(recordPath, AppPaths.FullPathOf(options.DataDirectory ?? AppPaths.DefaultDataDirectory()), options.Seed ?? 0, options.SceneName, options.Level, options.Width, options.Height)
                : null;
            var engine = Engine = replay?.Engine ?? options.StartEngine();
            Recorder?.Attach(engine);
            engine.TargetFrameRate = DefaultFrameRate;

            Device = new AudioDevice();
            var sounds = Sounds = new RaylibAudioOutput(Device);
            Popforge.Platform.Audio.Audio.Use(engine, sounds);
            HapticSounds.Load(sounds);
            Shake = new ScreenShake();
            Feedback = new DesktopHaptics(Shake, preset => HapticSounds.Play(sounds, preset));
            Haptics.Use(engine, Feedback);
            StartupMarks.Mark("engine, sound and haptics");

            using (engine.Enter()) SceneCatalog.Load(engine, options.SceneName);
            StartupMarks.Mark("scene loaded");
            // The build's garbage is let go here, before the window's drivers make their own (shader compiles) beside it.
            GC.Collect(0);
        }

        /// <summary>Waits for the worker (whatever it threw is the caller's to see elsewhere) and lets go of what it made.</summary>
        public void Finish(Task starting)
        {
            try
            {
                starting.Wait();
            }
            catch (AggregateException)
            {
            }
            Recorder?.Dispose();
            Device?.Dispose();
        }
    }

    /// <summary>The 3D renderer; null (and the reason in the log) when its shaders cannot be made here, so the UI still shows.</summary>
    private static SceneRenderer? CreateSceneRenderer()
    {
        try
        {
            return new SceneRenderer();
        }
        catch (Exception e) when (e is ContentException or IOException or InvalidOperationException)
        {
            Log.Error($"the scene cannot be drawn: {e.Message}");
            return null;
        }
    }

    /// <summary>Start-up time as the player feels it: from the process's start to the first picture.</summary>
    private static void LogFirstFrame()
    {
        StartupMarks.Mark("first frame shown");
        StartupMarks.Summary();
        var ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame shown {ms:F0} ms after start"));
    }
}
