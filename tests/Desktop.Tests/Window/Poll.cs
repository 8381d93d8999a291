using System.Diagnostics;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// Waiting on something outside this process (a file the game writes, the X server's view of its window): the
/// condition is checked every few milliseconds until it holds or the deadline passes. The deadline only bounds
/// a wait that went wrong; nothing is assumed to have happened because time went by.
/// </summary>
public static class Poll
{
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(15);

    /// <summary>Whether <paramref name="condition"/> came to hold within <paramref name="deadline"/>.</summary>
    public static bool Until(Func<bool> condition, TimeSpan deadline)
    {
        var watch = Stopwatch.StartNew();
        using var never = new ManualResetEventSlim(false);
        while (!condition())
        {
            if (watch.Elapsed > deadline) return condition();
            never.Wait(Interval);
        }
        return true;
    }
}
