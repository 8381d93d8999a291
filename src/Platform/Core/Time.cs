namespace Popforge.Platform.Core;

/// <summary>
/// The clock of the running engine, for code that is not a component (the SDK's static surface, static
/// helpers). A component reads its own engine's clock through its <see cref="Component.Time"/> member.
/// </summary>
public static class Time
{
    private static EngineTime Clock => RunningHost.EngineFor(nameof(Time)).Time;

    /// <inheritdoc cref="EngineTime.DeltaTime"/>
    public static float DeltaTime => Clock.DeltaTime;

    /// <inheritdoc cref="EngineTime.UnscaledDeltaTime"/>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <inheritdoc cref="EngineTime.FixedDeltaTime"/>
    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    /// <inheritdoc cref="EngineTime.GameTime"/>
    public static float GameTime => Clock.GameTime;

    /// <inheritdoc cref="EngineTime.GameTimeExact"/>
    public static double GameTimeExact => Clock.GameTimeExact;

    /// <inheritdoc cref="EngineTime.UnscaledTime"/>
    public static float UnscaledTime => Clock.UnscaledTime;

    /// <inheritdoc cref="EngineTime.TimeScale"/>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <inheritdoc cref="EngineTime.FrameCount"/>
    public static long FrameCount => Clock.FrameCount;

    /// <inheritdoc cref="EngineTime.TargetFrameRate"/>
    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }
}
