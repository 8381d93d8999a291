using System.Globalization;

namespace Popforge.Platform.Hosting;

/// <summary>
/// The one frame loop of the game, for the window, headless runs and tests alike. A frame: the foreground
/// (losing the focus or being minimised raises the app's pause hooks, coming back its resume hooks), the
/// player's requests (pause, resume, screenshot), the pause's hold on game time, the backend's input and
/// picture around one engine step, then the frame rate the game asked for. <see cref="Run"/> repeats frames
/// until the window closes, a stop is requested (Ctrl+C, SIGTERM) or the frames run out, and ends with the
/// app's quit hooks.
/// </summary>
public sealed class GameHost
{
    private volatile bool stopRequested;
    private int appliedRate = int.MinValue;
    private bool quit;

    public GameHost(Engine engine, IHostBackend backend)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        // The frames run on this thread, whichever thread made the engine (the window builds it on a worker).
        Engine.MainThread = Environment.CurrentManagedThreadId;
        Engine.MakeCurrent();
    }

    public Engine Engine { get; }

    public IHostBackend Backend { get; }

    /// <summary>The player's pause (Esc).</summary>
    public PauseState Pause { get; } = new();

    /// <summary>Whether the app is in the background.</summary>
    public ForegroundTracker Foreground { get; } = new();

    /// <summary>Frames run so far by this host.</summary>
    public int FramesRun { get; private set; }

    /// <summary>Called once after the first frame (the window logs how long start-up took).</summary>
    public Action? FirstFrameShown { get; set; }

    /// <summary>Ends <see cref="Run"/> after the current frame; safe from any thread (signal handlers).</summary>
    public void RequestStop() => stopRequested = true;

    /// <summary>
    /// Runs frames until the window closes, a stop is requested or <paramref name="frames"/> ran (null: no
    /// limit, 0: none). With <paramref name="screenshotPath"/>, the last frame's picture is saved there, even
    /// when the window was closed before any frame ran a first one is drawn for it. <paramref name="stop"/> ends
    /// the run like <see cref="RequestStop"/> (a signal that came while the game was still starting). Raises the
    /// quit hooks.
    /// </summary>
    public void Run(int? frames = null, string? screenshotPath = null, CancellationToken stop = default)
    {
        bool closing = false;
        int ran = 0;
        while (true)
        {
            if (Backend.CloseRequested || stopRequested || stop.IsCancellationRequested) closing = true;
            if (closing && (screenshotPath is null || ran == 0)) break;
            bool lastFrame = closing || (frames is int limit && ran + 1 >= limit);
            if (frames == 0) break;
            if (!RunFrame(null, lastFrame ? screenshotPath : null)) break;
            ran++;
            if (lastFrame) break;
        }
        Quit();
    }

    /// <summary>
    /// Runs one frame of <paramref name="seconds"/> (null: as long as the backend says), saving its picture to
    /// <paramref name="screenshotPath"/> when given. False when the backend had no frame left to give (the end
    /// of a replay); nothing ran then.
    /// </summary>
    public bool RunFrame(float? seconds = null, string? screenshotPath = null)
    {
        Engine.MakeCurrent();
        var background = Foreground.Update(Backend.IsFocused, Backend.IsMinimized);
        if (background is bool toBackground)
        {
            Log.Info(toBackground ? "app went to the background" : "app came back to the foreground");
            Engine.RaiseAppPause(toBackground);
        }

        var requests = Backend.Poll(Engine, Pause.IsPaused);
        if (!Pause.IsPaused && (requests & (HostRequests.TogglePause | HostRequests.Pause)) != 0 && FullScreenAdShowing())
        {
            // A full-screen ad is modal: the pause card does not open over it (the ad counts in real time and
            // would pay its reward under the card). The player closes the ad first.
            requests &= ~(HostRequests.TogglePause | HostRequests.Pause);
            Log.Info("pause waits: a full-screen ad is on screen");
        }
        if ((requests & HostRequests.TogglePause) != 0) Pause.Toggle(Engine);
        else if ((requests & HostRequests.Resume) != 0) Pause.Resume(Engine);
        if ((requests & HostRequests.Pause) != 0) Pause.Pause(Engine);
        Pause.Hold(Engine);

        string? requestedShot = (requests & HostRequests.Screenshot) != 0 && Backend.CanCapture
            ? ScreenshotPaths.NextPath(Engine.Paths.DataDirectory, DateTime.UtcNow)
            : null;

        if ((seconds ?? Backend.NextFrameSeconds(Engine)) is not float dt) return false;
        Backend.BeginFrame(Engine, Pause.IsPaused, dt);
        if (FramesRun == 0) StartupMarks.Mark("first frame begun");
        Engine.Step(dt);
        if (FramesRun == 0) StartupMarks.Mark("first frame stepped");
        Backend.EndFrame(Engine, Pause.IsPaused, requestedShot, screenshotPath);
        FramesRun++;
        if (FramesRun == 1) FirstFrameShown?.Invoke();

        if (Engine.TargetFrameRate != appliedRate)
        {
            appliedRate = Engine.TargetFrameRate;
            Backend.ApplyFrameRate(appliedRate);
        }
        return true;
    }

    private bool FullScreenAdShowing() =>
        Engine.Clients.TryGet<Popforge.Platform.Services.AdMediation.IAdMediationClient>() is { IsShowingFullScreenAd: true };

    /// <summary>Raises the app's quit hooks once and logs how long the run was.</summary>
    public void Quit()
    {
        if (quit) return;
        quit = true;
        Engine.MakeCurrent();
        Engine.RaiseAppQuit();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"closed after {FramesRun} frames, game time {Engine.GameTime:F3} s"));
    }
}
