namespace Popforge.Platform.Core;

/// <summary>
/// One engine's clock, as components read it (<c>Time.DeltaTime</c> inside a component is its own engine's).
/// The frame loop advances it; routines, awaitable routines and physics read it, so tests step it and never sleep.
/// </summary>
public sealed class EngineTime
{
    private readonly Engine engine;

    internal EngineTime(Engine engine) => this.engine = engine;

    /// <summary>Seconds of game time since the previous frame (scaled); the physics step length inside physics steps.</summary>
    public float DeltaTime => engine.InPhysicsStep ? engine.FixedDeltaTime : engine.DeltaTime;

    /// <summary>Real seconds since the previous frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime => engine.UnscaledDeltaTime;

    /// <summary>Length of one physics step in seconds (0.02 by default).</summary>
    public float FixedDeltaTime
    {
        get => engine.FixedDeltaTime;
        set => engine.FixedDeltaTime = value;
    }

    /// <summary>Game time in seconds since start (scaled).</summary>
    public float GameTime => (float)engine.GameTime;

    /// <summary>Game time in seconds as a double, for waits that must not drift.</summary>
    public double GameTimeExact => engine.GameTime;

    /// <summary>Real seconds since start, unaffected by the time scale.</summary>
    public float UnscaledTime => (float)engine.UnscaledTime;

    /// <summary>Multiplier of game time; 0 stands game time still.</summary>
    public float TimeScale
    {
        get => engine.TimeScale;
        set => engine.TimeScale = value < 0 ? 0 : value;
    }

    /// <summary>Number of frames run so far.</summary>
    public long FrameCount => engine.FrameCount;

    /// <summary>The frame rate the host aims for; -1 means as fast as possible.</summary>
    public int TargetFrameRate
    {
        get => engine.TargetFrameRate;
        set => engine.TargetFrameRate = value;
    }
}
