namespace Popforge.Platform.Hosting;

/// <summary>
/// No window, no picture, no player: frames of a fixed length (1/60 s unless set), always in the foreground.
/// Tests step it frame by frame; the executable's headless run and tools run their frames on it.
/// </summary>
public sealed class HeadlessBackend : IHostBackend
{
    /// <summary>Seconds of every frame (1/60 by default).</summary>
    public float FrameSeconds { get; set; } = 1f / 60f;

    /// <summary>What the next frame's poll answers (a test standing in for Esc or F12); cleared once read.</summary>
    public HostRequests Pending { get; set; }

    public bool CloseRequested { get; set; }

    public bool IsFocused { get; set; } = true;

    public bool IsMinimized { get; set; }

    public bool CanCapture => false;

    public HostRequests Poll(Engine engine, bool paused)
    {
        var r = Pending;
        Pending = HostRequests.None;
        return r;
    }

    public float? NextFrameSeconds(Engine engine) => FrameSeconds;

    public void BeginFrame(Engine engine, bool paused, float seconds)
    {
    }

    public void EndFrame(Engine engine, bool paused, string? requestedShot, string? finalShot)
    {
    }

    public void ApplyFrameRate(int framesPerSecond)
    {
    }
}
