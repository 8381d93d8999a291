namespace Popforge.Platform.Hosting;

/// <summary>
/// What a <see cref="GameHost"/> runs its frames on: a window (the desktop's Raylib backend) or nothing at all
/// (<see cref="HeadlessBackend"/>). The host decides the order of a frame; the backend reads the player's input,
/// times the frame and shows its picture.
/// </summary>
public interface IHostBackend
{
    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>The window has the input focus.</summary>
    bool IsFocused { get; }

    bool IsMinimized { get; }

    /// <summary>Whether <see cref="EndFrame"/> can save the picture to a file.</summary>
    bool CanCapture { get; }

    /// <summary>Reads what the player asked of the host this frame (pause, resume, a screenshot).</summary>
    HostRequests Poll(Engine engine, bool paused);

    /// <summary>Seconds of the frame about to run (real time, or a recording's steps); null: no more frames, the run ends.</summary>
    float? NextFrameSeconds(Engine engine);

    /// <summary>Before the engine's step: the pointer and keys for the engine (none reach the game while paused), the picture begun.</summary>
    void BeginFrame(Engine engine, bool paused, float seconds);

    /// <summary>
    /// After the engine's step: the pause card, the screenshot the player asked for (<paramref name="requestedShot"/>,
    /// a file in the data folder), the last frame's picture for --screenshot (<paramref name="finalShot"/>), the
    /// picture shown.
    /// </summary>
    void EndFrame(Engine engine, bool paused, string? requestedShot, string? finalShot);

    /// <summary>The frame rate to pace frames at; -1 as fast as possible.</summary>
    void ApplyFrameRate(int framesPerSecond);
}
