using System.Diagnostics;

namespace Popforge.Bench.Proof;

/// <summary>
/// Records the wall-clock length of every engine frame, from one frame step to the next: what a frame of the
/// whole scene costs, whoever drives the frames.
/// </summary>
public sealed class FrameClock : Component
{
    private long last;

    // Room for minutes of frames up front: growing the list would count as the scene's own allocation.
    public List<double> Frames { get; } = new(1 << 16);

    /// <summary>False stops recording (frames in between are not counted).</summary>
    public bool Recording { get; set; } = true;

    protected override void OnFrame()
    {
        long now = Stopwatch.GetTimestamp();
        if (last != 0 && Recording) Frames.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
        last = now;
    }

    /// <summary>Forgets the last timestamp, so time spent outside the frame loop is not counted as a frame.</summary>
    public void Restart() => last = 0;

    public static FrameClock AddTo(Engine engine)
    {
        return engine.Scene.Create("Frame clock").AddComponent<FrameClock>();
    }
}
