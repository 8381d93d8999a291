namespace Orvanto.Internal.Time;

/// <summary>Unix time in whole seconds.</summary>
internal static class OrvantoTimeUtils
{
    /// <summary>The clock the timers read (UTC); a host or test may put its own in place.</summary>
    public static Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC, the fraction cut off.</summary>
    public static int GetUnixTime() => (int)(UtcNow() - DateTime.UnixEpoch).TotalSeconds;

    /// <summary>The current UTC time as Unix seconds, taken as 64 bits and narrowed to 32.</summary>
    public static int GetUnixTimeInSeconds() => unchecked((int)new DateTimeOffset(DateTime.SpecifyKind(UtcNow(), DateTimeKind.Utc)).ToUnixTimeSeconds());
}
