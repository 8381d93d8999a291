namespace Orvanto.Internal.Time;

/// <summary>Unix time in whole seconds, on the running app's SDK clock.</summary>
internal static class OrvantoTimeUtils
{
    /// <summary>The clock the running app's timers read (UTC); a host or test may put its own in place.</summary>
    public static Func<DateTime> UtcNow
    {
        get => SdkState.Current.UtcNow;
        set => SdkState.Current.UtcNow = value;
    }

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC, the fraction cut off.</summary>
    public static int GetUnixTime() => SdkState.Current.UnixTime();

    /// <summary>The current UTC time as Unix seconds, taken as 64 bits and narrowed to 32.</summary>
    public static int GetUnixTimeInSeconds() => InSeconds(SdkState.Current);

    /// <summary>The time on <paramref name="sdk"/>'s clock as Unix seconds, taken as 64 bits and narrowed to 32.</summary>
    internal static int InSeconds(SdkState sdk) => unchecked((int)new DateTimeOffset(DateTime.SpecifyKind(sdk.UtcNow(), DateTimeKind.Utc)).ToUnixTimeSeconds());
}
