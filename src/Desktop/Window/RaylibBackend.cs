using Popforge.Desktop.Audio;
using Popforge.Desktop.Input;
using Popforge.Platform;
using Raylib_cs;

namespace Popforge.Desktop.Window;

/// <summary>
/// The host's window backend: the player's mouse and keys read through raylib, the 9:16 picture letterboxed in
/// the window (shaken by haptics), the pause overlay over it, screenshots from the framebuffer. F11 toggles
/// full screen here; Esc and F12 go to the host, and so does a click on the pause overlay (which never reaches
/// the game).
/// </summary>
public sealed class RaylibBackend : IHostBackend
{
    private readonly WindowFrameRenderer frameRenderer;
    private readonly PauseOverlay overlay;
    private readonly ScreenShake shake;
    private readonly RaylibPointer pointer = new();
    private readonly RaylibKeyboard keyboard = new();
    private Letterbox picture;
    private bool resumeClickHeld;

    public RaylibBackend(WindowFrameRenderer frameRenderer, PauseOverlay overlay, ScreenShake shake)
    {
        this.frameRenderer = frameRenderer;
        this.overlay = overlay;
        this.shake = shake;
    }

    /// <summary>
    /// A replay's frames: prepares the engine's pointer, keys and picture size for the next recorded frame and
    /// answers its time step (null at the end). Null for play: the player's mouse and keys, real time.
    /// </summary>
    public Func<Engine, float?>? Replay { get; set; }

    /// <summary>
    /// The engine's pointer is driven by code (an in-process window test aiming at objects by name), not by
    /// the mouse; keys and the picture still come from the window.
    /// </summary>
    public bool ScriptedPointer { get; set; }

    /// <summary>Runs right after each engine step, before the picture is finished (the sound output's update).</summary>
    public Action? AfterStep { get; set; }

    /// <summary>Reads the pointer through raylib; the host installs it as the engine's pointer source.</summary>
    public IPointerSource Pointer => pointer;

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool IsFocused => Raylib.IsWindowFocused();

    public bool IsMinimized => Raylib.IsWindowMinimized();

    public bool CanCapture => true;

    public float? NextFrameSeconds(Engine engine) => Replay is { } replay ? replay(engine) : Raylib.GetFrameTime();

    public HostRequests Poll(Engine engine, bool paused)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
        picture = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var requests = HostRequests.None;
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) requests |= HostRequests.Screenshot;
        // Esc, or a click on the overlay, resumes; the click that resumes never reaches the game.
        // An open debug console takes Esc to close itself; the pause waits for the next one.
        if (Raylib.IsKeyPressed(KeyboardKey.Escape) && engine.FindFirst<DebugConsole>() is not { IsOpen: true })
        {
            requests |= HostRequests.TogglePause;
        }
        else if (paused && Raylib.IsMouseButtonPressed(MouseButton.Left) && picture.Contains(Raylib.GetMousePosition()))
        {
            requests |= HostRequests.Resume;
            resumeClickHeld = true;
        }
        if (resumeClickHeld && !Raylib.IsMouseButtonDown(MouseButton.Left)) resumeClickHeld = false;
        return requests;
    }

    public void BeginFrame(Engine engine, bool paused, float seconds)
    {
        if (Replay is null)
        {
            pointer.Blocked = paused || resumeClickHeld;
            if (!ScriptedPointer) pointer.Poll(picture);
            keyboard.Poll(engine.Keyboard);
            engine.ScreenWidth = picture.Width;
            engine.ScreenHeight = picture.Height;
        }
        var offset = shake.Next(seconds);
        frameRenderer.Picture = picture with { X = picture.X + (int)offset.X, Y = picture.Y + (int)offset.Y };
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    public void EndFrame(Engine engine, bool paused, IReadOnlyList<string> screenshots)
    {
        AfterStep?.Invoke();
        if (paused) overlay.Draw(picture);
        for (int i = 0; i < screenshots.Count; i++) Screenshots.Capture(screenshots[i]);
        Raylib.EndDrawing();
    }

    // A replay keeps the pace its speed asked for.
    public void ApplyFrameRate(int framesPerSecond)
    {
        if (Replay is null) Raylib.SetTargetFPS(framesPerSecond > 0 ? framesPerSecond : 0);
    }
}
