using System.Runtime.InteropServices;
using Popforge.Desktop.Audio;
using Popforge.Desktop.Commands;
using Popforge.Desktop.Input;
using Popforge.Desktop.Render;
using Popforge.Desktop.Ui;
using Popforge.Platform;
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
    private volatile bool stopRequested;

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

    /// <summary>Plays a recorded run in the window on <paramref name="engine"/>, <paramref name="speed"/> times as fast; answers the exit code.</summary>
    public int Replay(Engine engine, InputPlayer player, double speed) => Run(new ReplaySource(engine, player, speed));

    private sealed record ReplaySource(Engine Engine, InputPlayer Player, double Speed);

    private int Run(ReplaySource? replay)
    {
        var missing = MissingDisplay();
        if (missing is not null)
        {
            Console.Error.WriteLine(NoDisplayAdvice(missing));
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(WindowSettings.Flags);
        Raylib.InitWindow(options.Width, options.Height, Title);
        WindowIcon.Apply();
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayAdvice($"no window could be opened on display '{Environment.GetEnvironmentVariable("DISPLAY")}'"));
            return 1;
        }
        try
        {
            return Loop(replay);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private int Loop(ReplaySource? replay)
    {
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Esc pauses here; raylib would otherwise close the window on it.
        Raylib.SetExitKey(KeyboardKey.Null);
        Console.CancelKeyPress += OnCancel;
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            stopRequested = true;
        });

        // A recording reads the player's data as it was before the engine opens it; a replay brings its engine.
        using var recorder = replay is null && options.RecordPath is { } recordPath
            ? InputRecorder.Start(recordPath, AppPaths.FullPathOf(options.DataDirectory ?? AppPaths.DefaultDataDirectory()), options.Seed ?? 0, options.SceneName, options.Level, options.Width, options.Height)
            : null;
        var engine = replay?.Engine ?? options.StartEngine();
        recorder?.Attach(engine);
        // raylib's built-in F12 capture also writes "screenshotNNN.png" into the working folder, and cannot be
        // switched off: work in the data folder so those files land beside ours, not in the player's checkout.
        _ = Resources.ContentRoot;
        Directory.SetCurrentDirectory(engine.Paths.DataDirectory);
        AppInfo.GraphicsDeviceName = "raylib (OpenGL)";
        engine.TargetFrameRate = DefaultFrameRate;
        int appliedRate = DefaultFrameRate;
        Raylib.SetTargetFPS(DefaultFrameRate);

        using var audio = new AudioDevice();
        var sounds = new RaylibAudioOutput(audio);
        Popforge.Platform.Audio.Use(engine, sounds);
        HapticSounds.Load(sounds);
        var shake = new ScreenShake();
        var haptics = new DesktopHaptics(shake, preset => HapticSounds.Play(sounds, preset))
        {
            SoundEnabled = options.HapticSound && audio.IsReady,
            ShakeEnabled = options.HapticShake,
        };
        Haptics.Use(engine, haptics);

        using var fonts = new FontLibrary();
        using var ui = new UiCanvasRenderer(fonts);
        using var scene = CreateSceneRenderer();
        var frameRenderer = new WindowFrameRenderer(ui, scene);
        var overlay = new PauseOverlay(fonts);
        var pointer = new RaylibPointer();
        var keyboard = new RaylibKeyboard();
        var pause = new PauseState();
        var foreground = new ForegroundTracker();
        engine.PointerSource = replay is null ? pointer : replay.Player.Pointer;
        engine.Renderer = frameRenderer;
        if (replay is not null)
        {
            appliedRate = (int)Math.Round(DefaultFrameRate * replay.Speed);
            Raylib.SetTargetFPS(appliedRate);
        }

        SceneCatalog.Load(engine, options.SceneName);
        Log.Info($"window {Raylib.GetScreenWidth()}×{Raylib.GetScreenHeight()} '{Title}', scene '{options.SceneName}'");

        int framesRun = 0;
        bool resumeClickHeld = false;
        bool closing = false;
        while (true)
        {
            if (Raylib.WindowShouldClose() || stopRequested) closing = true;
            if (closing && (options.ScreenshotPath is null || framesRun == 0)) break;
            bool lastFrame = closing || (options.Frames is int limit && framesRun + 1 >= limit);
            if (options.Frames == 0) break;

            var background = foreground.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
            if (background is bool toBackground)
            {
                Log.Info(toBackground ? "app went to the background" : "app came back to the foreground");
                engine.MakeCurrent();
                engine.RaiseAppPause(toBackground);
            }

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            var picture = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool takeShot = Raylib.IsKeyPressed(KeyboardKey.F12);

            // Esc, or a click on the overlay, resumes; the click that resumes never reaches the game.
            // An open debug console takes Esc to close itself; the pause waits for the next one.
            if (Raylib.IsKeyPressed(KeyboardKey.Escape) && engine.FindFirst<DebugConsole>() is not { IsOpen: true })
            {
                pause.Toggle(engine);
            }
            else if (pause.IsPaused && Raylib.IsMouseButtonPressed(MouseButton.Left) && picture.Contains(Raylib.GetMousePosition()))
            {
                pause.Resume(engine);
                resumeClickHeld = true;
            }
            if (resumeClickHeld && !Raylib.IsMouseButtonDown(MouseButton.Left)) resumeClickHeld = false;
            pause.Hold(engine);

            float dt;
            if (replay is null)
            {
                pointer.Blocked = pause.IsPaused || resumeClickHeld;
                pointer.Poll(picture);
                keyboard.Poll(engine.Keyboard);
                engine.ScreenWidth = picture.Width;
                engine.ScreenHeight = picture.Height;
                dt = Raylib.GetFrameTime();
            }
            else
            {
                // A replay's frames come from the recording: its pointer, keys, picture size and time steps.
                if (replay.Player.Next(engine) is not float next) break;
                dt = next;
            }
            var offset = shake.Next(dt);
            frameRenderer.Picture = picture with { X = picture.X + (int)offset.X, Y = picture.Y + (int)offset.Y };

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            engine.Step(dt);
            sounds.Update();
            if (pause.IsPaused) overlay.Draw(picture);
            if (takeShot) Screenshots.Capture(Screenshots.NextPath(engine.Paths.DataDirectory, DateTime.UtcNow));
            if (lastFrame && options.ScreenshotPath is not null) Screenshots.Capture(options.ScreenshotPath);
            Raylib.EndDrawing();
            framesRun++;
            if (framesRun == 1) LogFirstFrame();

            if (replay is null && engine.TargetFrameRate != appliedRate)
            {
                appliedRate = engine.TargetFrameRate;
                Raylib.SetTargetFPS(appliedRate > 0 ? appliedRate : 0);
            }
            if (lastFrame) break;
        }

        engine.MakeCurrent();
        engine.RaiseAppQuit();
        recorder?.Finish(engine);
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"closed after {framesRun} frames, game time {engine.GameTime:F3} s"));
        Console.CancelKeyPress -= OnCancel;
        Haptics.Use(engine, null);
        Popforge.Platform.Audio.Use(engine, null);
        Log.SetFile(null);
        return 0;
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
        var ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame shown {ms:F0} ms after start"));
    }

    private void OnCancel(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        stopRequested = true;
    }
}
