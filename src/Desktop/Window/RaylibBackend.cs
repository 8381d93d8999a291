using Popforge.Desktop.Audio;
using Popforge.Desktop.Input;
using Popforge.Desktop.Ui;
using Raylib_cs;

namespace Popforge.Desktop.Window;

/// <summary>
/// The host's window backend: the player's mouse and keys read through raylib, the 9:16 picture letterboxed in
/// the window (shaken by haptics), the pause card over it, the toast, screenshots from the framebuffer. The
/// game keys (Space, B, N), full screen and the card's own choices are handled here; pause, resume and
/// screenshots go to the host, and a click on the card never reaches the game.
/// </summary>
public sealed class RaylibBackend : IHostBackend
{
    private readonly WindowFrameRenderer frameRenderer;
    private readonly FontLibrary fonts;
    private readonly ScreenShake shake;
    private readonly RaylibPointer pointer = new();
    private readonly RaylibKeyboard keyboard = new();
    private Letterbox picture;
    private bool resumeClickHeld;
    private bool quitAsked;
    private bool menuAsked;
    private bool resetAsked;
    private float lastSeconds;

    public RaylibBackend(WindowFrameRenderer frameRenderer, FontLibrary fonts, ScreenShake shake)
    {
        this.frameRenderer = frameRenderer;
        this.fonts = fonts;
        this.shake = shake;
    }

    /// <summary>The pause card (Esc, or the game's menu button): resume, settings, full screen, reset, quit.</summary>
    public PauseMenu Menu { get; init; } = new();

    /// <summary>Short notes over the picture ("screenshot saved").</summary>
    public Toast Toast { get; } = new();

    /// <summary>The window's size, position and full screen, remembered between runs; null: not remembered.</summary>
    public WindowPlacement? Placement { get; init; }

    /// <summary>Runs after a choice on the card (a setting may have changed).</summary>
    public Action? SettingsChanged { get; set; }

    /// <summary>
    /// A replay's frames: prepares the engine's pointer, keys and picture size for the next recorded frame and
    /// answers its time step (null at the end). Null for play: the player's mouse and keys, real time.
    /// </summary>
    public Func<Engine, float?>? Replay { get; set; }

    /// <summary>
    /// Where the keys, typed characters and mouse come from: raylib's for play; a window test in the game's
    /// own process gives a script of its own and drives the real window through it.
    /// </summary>
    public IWindowInput Input { get; init; } = RaylibInput.Instance;

    /// <summary>
    /// Whether frames are paced at the frame rate the game asks for (play). A window test that steps frames of a
    /// fixed length and waits by frame count runs them as fast as they come.
    /// </summary>
    public bool PacedFrames { get; init; } = true;

    /// <summary>Runs right after each engine step, before the picture is finished (the sound output's update).</summary>
    public Action? AfterStep { get; set; }

    /// <summary>Reads the pointer through raylib; the host installs it as the engine's pointer source.</summary>
    public IPointerSource Pointer => pointer;

    /// <summary>The game asks for the card (its menu button); the next frame opens it.</summary>
    public void AskForMenu() => menuAsked = true;

    public bool CloseRequested => quitAsked || Raylib.WindowShouldClose();

    public bool IsFocused => Raylib.IsWindowFocused();

    public bool IsMinimized => Raylib.IsWindowMinimized();

    public bool CanCapture => true;

    public float? NextFrameSeconds(Engine engine) => Replay is { } replay ? replay(engine) : Raylib.GetFrameTime();

    public HostRequests Poll(Engine engine, bool paused)
    {
        picture = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var requests = HostRequests.None;
        bool consoleOpen = engine.FindFirst<DebugConsole>() is { IsOpen: true };
        var action = WindowKeys.Decide(ReadKeys(), playing: !paused && !consoleOpen);
        switch (action)
        {
            case KeyAction.Screenshot:
                requests |= HostRequests.Screenshot;
                break;
            case KeyAction.Quit:
                quitAsked = true;
                break;
            case KeyAction.FullScreen:
                ToggleFullScreen();
                break;
            case KeyAction.Pause when !consoleOpen:
                // An open debug console takes Esc to close itself; the pause waits for the next one.
                if (!paused) Menu.Open();
                requests |= HostRequests.TogglePause;
                break;
            case KeyAction.Drop or KeyAction.Buy or KeyAction.Next:
                WindowKeys.Press(engine, WindowKeys.ButtonFor(action)!);
                break;
        }
        if (menuAsked)
        {
            menuAsked = false;
            Menu.Open();
            requests |= HostRequests.Pause;
        }

        // While paused the card takes the mouse; the click that resumes never reaches the game.
        if (paused && Input.IsLeftButtonPressed)
        {
            switch (Menu.Press(picture, Input.MousePosition))
            {
                case MenuAction.Resume:
                    requests |= HostRequests.Resume;
                    resumeClickHeld = true;
                    break;
                case MenuAction.Quit:
                    quitAsked = true;
                    break;
                case MenuAction.ToggleFullScreen:
                    ToggleFullScreen();
                    break;
                case MenuAction.ResetProgress:
                    requests |= HostRequests.Resume;
                    resumeClickHeld = true;
                    resetAsked = true;
                    break;
            }
            SettingsChanged?.Invoke();
        }
        else if (paused && Input.IsLeftButtonDown)
        {
            Menu.Drag(picture, Input.MousePosition);
        }
        else
        {
            Menu.Release();
        }
        if (resumeClickHeld && !Input.IsLeftButtonDown) resumeClickHeld = false;
        return requests;
    }

    public void BeginFrame(Engine engine, bool paused, float seconds)
    {
        // After the host resumed: the progress reset the card asked for.
        if (resetAsked)
        {
            resetAsked = false;
            Popforge.Game.ProgressReset.Run(engine);
        }
        Placement?.Remember();
        if (Replay is null)
        {
            pointer.Blocked = paused || resumeClickHeld;
            pointer.Poll(picture, Input);
            keyboard.Poll(engine.Keyboard, Input);
            engine.ScreenWidth = picture.Width;
            engine.ScreenHeight = picture.Height;
        }
        lastSeconds = seconds;
        var offset = shake.Next(seconds);
        frameRenderer.Picture = picture with { X = picture.X + (int)offset.X, Y = picture.Y + (int)offset.Y };
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    public void EndFrame(Engine engine, bool paused, string? requestedShot, string? finalShot)
    {
        AfterStep?.Invoke();
        if (paused) Menu.Draw(picture, fonts, Input.MousePosition);
        if (requestedShot is not null)
        {
            Screenshots.Capture(requestedShot);
            Toast.Show(Texts.Get("toast.screenshot"));
            Log.Info("toast: screenshot saved");
        }
        Toast.Draw(picture, fonts, lastSeconds);
        if (finalShot is not null) Screenshots.Capture(finalShot);
        Raylib.EndDrawing();
    }

    // A replay keeps the pace its speed asked for.
    public void ApplyFrameRate(int framesPerSecond)
    {
        if (Replay is null && PacedFrames) Raylib.SetTargetFPS(framesPerSecond > 0 ? framesPerSecond : 0);
    }

    private void ToggleFullScreen()
    {
        if (Placement is not null) Placement.ToggleFullScreen();
        else Raylib.ToggleBorderlessWindowed();
    }

    private WindowKeys.Chord ReadKeys() => new(
        Space: Input.IsKeyPressed(KeyboardKey.Space),
        B: Input.IsKeyPressed(KeyboardKey.B),
        N: Input.IsKeyPressed(KeyboardKey.N),
        Escape: Input.IsKeyPressed(KeyboardKey.Escape),
        F11: Input.IsKeyPressed(KeyboardKey.F11),
        Enter: Input.IsKeyPressed(KeyboardKey.Enter) || Input.IsKeyPressed(KeyboardKey.KpEnter),
        F12: Input.IsKeyPressed(KeyboardKey.F12),
        Q: Input.IsKeyPressed(KeyboardKey.Q),
        Alt: Input.IsKeyDown(KeyboardKey.LeftAlt) || Input.IsKeyDown(KeyboardKey.RightAlt),
        Control: Input.IsKeyDown(KeyboardKey.LeftControl) || Input.IsKeyDown(KeyboardKey.RightControl),
        Command: Input.IsKeyDown(KeyboardKey.LeftSuper) || Input.IsKeyDown(KeyboardKey.RightSuper));
}
