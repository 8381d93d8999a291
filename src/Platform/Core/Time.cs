namespace Popforge.Platform;

/// <summary>
/// The one clock of the game. The frame loop advances it; routines, awaitable routines and physics read it,
/// so tests step it and never sleep.
/// </summary>
public static class Time
{
    /// <summary>Seconds of game time since the previous frame (scaled); the physics step length inside physics steps.</summary>
    public static float DeltaTime => Engine.Current.InPhysicsStep ? Engine.Current.FixedDeltaTime : Engine.Current.DeltaTime;

    /// <summary>Real seconds since the previous frame, unaffected by the time scale.</summary>
    public static float UnscaledDeltaTime => Engine.Current.UnscaledDeltaTime;

    /// <summary>Length of one physics step in seconds (0.02 by default).</summary>
    public static float FixedDeltaTime
    {
        get => Engine.Current.FixedDeltaTime;
        set => Engine.Current.FixedDeltaTime = value;
    }

    /// <summary>Game time in seconds since start (scaled).</summary>
    public static float GameTime => (float)Engine.Current.GameTime;

    /// <summary>Game time in seconds as a double, for waits that must not drift.</summary>
    public static double GameTimeExact => Engine.Current.GameTime;

    /// <summary>Real seconds since start, unaffected by the time scale.</summary>
    public static float UnscaledTime => (float)Engine.Current.UnscaledTime;

    /// <summary>Multiplier of game time; 0 stands game time still.</summary>
    public static float TimeScale
    {
        get => Engine.Current.TimeScale;
        set => Engine.Current.TimeScale = value < 0 ? 0 : value;
    }

    /// <summary>Number of frames run so far.</summary>
    public static long FrameCount => Engine.Current.FrameCount;

    /// <summary>The frame rate the host aims for; -1 means as fast as possible.</summary>
    public static int TargetFrameRate
    {
        get => Engine.Current.TargetFrameRate;
        set => Engine.Current.TargetFrameRate = value;
    }
}
