/*
 * Tests the whole-second timers, first alone and then as the facade uses them for play, ads and
 * time in the background. At sets the time the timers read, so each expected value is a plain
 * difference between the moments given. The facade's timers are reached through static properties,
 * and pause notices and ad events switch them on and off.
 */
using Orvanto;
using Orvanto.Internal.Time;
using Popforge.Sdk.Tests.Support;
using Xunit;

namespace Popforge.Sdk.Tests.Events;

public sealed class TimerTests : SdkHost
{
    /// <summary>Runs "play@100 pause@110 finish@130"-style scripts and answers what finish returned.</summary>
    private int Run(string script)
    {
        var timer = new OrvantoInternalTimer(true, "t");
        // Stays -1 when a script has no finish step, a value none of the expected results uses.
        int result = -1;
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = step.Split('@');
            // The clock is moved before the action runs, so each action sees the time written
            // after its @ sign.
            At(int.Parse(parts[1]));
            switch (parts[0])
            {
                case "play": timer.PlayTimer(); break;
                case "pause": timer.PauseTimer(); break;
                case "reset": timer.ResetTimer(); break;
                case "finish": result = timer.FinishTimerGetTime(); break;
                default: throw new ArgumentException(step);
            }
        }
        return result;
    }

    /// <summary>
    /// The first script counts 100 to 110 and 120 to 125, so 10 + 5 = 15; the gap between pause and
    /// play is left out. A finish also clears the timer, which is why a second one answers 0.
    /// </summary>
    [Theory]
    [InlineData("play@100 pause@110 play@120 finish@125", 15)]
    [InlineData("play@100 finish@160", 60)]
    [InlineData("finish@500", 0)]
    // Finished while paused it answers what it counted; the time since the pause is not counted.
    [InlineData("play@100 pause@110 finish@130", 10)]
    // A second pause does not add the same stretch again.
    [InlineData("play@100 pause@110 pause@150 finish@150", 10)]
    [InlineData("play@100 pause@110 reset@111 finish@200", 0)]
    [InlineData("play@100 finish@110 finish@150", 0)]
    public void TheTimerCountsWholeSecondsOfItsStretches(string script, int expected) => Assert.Equal(expected, Run(script));

    /// <summary>
    /// The name is given at construction, and the counting state follows play and pause. The
    /// duration is read after the pause: 14 - 10 = 4.
    /// </summary>
    [Fact]
    public void ATimerKeepsItsNameAndCountingState()
    {
        var timer = new OrvantoInternalTimer(false, "Session_Timer");
        Assert.Equal("Session_Timer", timer.TimerName);
        Assert.False(timer.IsTimerCounting);
        At(10);
        timer.PlayTimer();
        Assert.True(timer.IsTimerCounting);
        At(14);
        timer.PauseTimer();
        Assert.False(timer.IsTimerCounting);
        Assert.Equal(4, timer.CurrentDuration);
    }

    /// <summary>
    /// The ad timer is not touched directly here. RaiseAdOpen starts it and RaiseAdClosed pauses
    /// it, so 100 to 107 leaves 7.
    /// </summary>
    [Fact]
    public void TheFacadeTimersHaveTheirNamesAndTheAdTimerFollowsAdsOpeningAndClosing()
    {
        Assert.Equal("AdInterupter_Timer", OrvantoIntegration.AdInterrupterTimer.TimerName);
        Assert.Equal("Session_Timer", OrvantoIntegration.SessionTimer.TimerName);
        Assert.Equal("", OrvantoIntegration.BackGroundTimer.TimerName);

        At(100);
        OrvantoIntegration.RaiseAdOpen();
        Assert.True(OrvantoIntegration.AdInterrupterTimer.IsTimerCounting);
        At(107);
        OrvantoIntegration.RaiseAdClosed();
        Assert.Equal(7, OrvantoIntegration.AdInterrupterTimer.CurrentDuration);
    }

    /// <summary>
    /// The 900 milliseconds are dropped, not rounded up, and both methods must agree.
    /// </summary>
    [Fact]
    public void UnixTimeIsWholeSecondsOfUtc()
    {
        OrvantoTimeUtils.UtcNow = () => new DateTime(2026, 1, 2, 3, 4, 5, 900, DateTimeKind.Utc);
        Assert.Equal(1767323045, OrvantoTimeUtils.GetUnixTime());
        Assert.Equal(1767323045, OrvantoTimeUtils.GetUnixTimeInSeconds());
    }

    /// <summary>
    /// Leaving for 299 s keeps the 20 s played so far, so the session ends at 25. From 300 s on,
    /// the play and ad timers start over and only the 5 s after the return count.
    /// </summary>
    [Theory]
    [InlineData(299, 20 + 5, "Application was 299 seconds in background")]
    [InlineData(300, 5, "Application was too long in background mode! 300 seconds in background!")]
    public void TheBackgroundRestartsPlayTimeAfterFiveMinutes(int away, int expectedSession, string line)
    {
        SetLogLevel(OrvantoLogLevel.Verbose);
        At(1000);
        OrvantoIntegration.BeginSessionTimer();
        // Gives the ad timer 10 s before the app leaves, so the test can tell whether the return
        // kept or cleared them.
        OrvantoIntegration.RaiseAdOpen();
        At(1010);
        OrvantoIntegration.RaiseAdClosed();
        At(1020);

        // Going to the background swaps the timers: play time pauses and the background timer
        // starts.
        OrvantoIntegration.UpdateTimersStateOnPause(true);
        Assert.True(OrvantoIntegration.BackGroundTimer.IsTimerCounting);
        Assert.False(OrvantoIntegration.SessionTimer.IsTimerCounting);
        // A second pause notice changes nothing.
        At(1020 + away / 2);
        // Sent halfway through the absence. If it restarted the background timer, the 299 s case
        // would measure only 150 s and log a different line.
        OrvantoIntegration.UpdateTimersStateOnPause(true);
        At(1020 + away);
        OrvantoIntegration.UpdateTimersStateOnPause(false);
        At(1020 + away + 5);

        Assert.False(OrvantoIntegration.BackGroundTimer.IsTimerCounting);
        Assert.Contains("APP MOVE IN BACKGROUND! STARTING BACKGROUND TIMER!", AllLines);
        Assert.Contains(line, AllLines);
        Assert.Equal(away < 300 ? 10 : 0, OrvantoIntegration.AdInterrupterTimer.CurrentDuration);
        // 20 s played before leaving; in the short case they stay and play goes on after the return.
        Assert.Equal(expectedSession, OrvantoIntegration.FinishSessionTimer());
    }

    /// <summary>
    /// The background timer was never started, so the notice must neither restart play time nor log
    /// an absence; the session runs from 50 to 80 and gives 30.
    /// </summary>
    [Fact]
    public void AResumeWithoutAPauseChangesNothing()
    {
        At(50);
        OrvantoIntegration.BeginSessionTimer();
        OrvantoIntegration.UpdateTimersStateOnPause(false);
        At(80);
        Assert.Equal(30, OrvantoIntegration.FinishSessionTimer());
        Assert.DoesNotContain(AllLines, l => l.Contains("background", StringComparison.OrdinalIgnoreCase));
    }
}
