/*
 * Checks that GameTask routines move on when the host's frames are stepped, and on the thread that
 * steps them. Calling a routine runs it at once up to its first wait; after that, Step and Frames
 * drive the engine, and the routine notes in a list or local what it saw on resuming. The tests
 * then compare those notes with the frame numbers and game times they expect. Every test has its
 * own HeadlessHost, so frame count and game time start afresh.
 */
using Xunit;

namespace Popforge.Platform.Tests.Core;

public sealed class AwaitableTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static async GameTask Sequence(List<string> log)
    {
        log.Add("start");
        await GameTask.Delay(500);
        log.Add($"after 500 ms at {Time.GameTime:F2}");
        await GameTask.NextFrame();
        log.Add("next frame");
    }

    [Fact]
    public void DelaysCountGameTimeAndResumeOnlyFromTheFrameLoop()
    {
        var log = new List<string>();
        var task = Sequence(log);
        // No frame has run yet: the call itself executed the routine up to its first await.
        Assert.Equal(new[] { "start" }, log);
        // Four frames of 0.1 s reach 0.4 s, short of the 500 ms; the fifth reaches 0.5 s and
        // resumes the routine.
        host.Frames(4, 0.1f);
        Assert.Single(log);
        host.Step(0.1f);
        Assert.Equal("after 500 ms at 0.50", log[1]);
        // NextFrame was awaited during the fifth frame and must not complete within that same
        // frame.
        Assert.False(task.IsCompleted);
        host.Step(0.1f);
        Assert.True(task.IsCompleted);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void DelaysStandStillAtTimeScaleZero()
    {
        var log = new List<string>();
        _ = Sequence(log);
        // Set after the delay has begun, so a wait already under way has to stop too. The 50
        // frames would otherwise add up to 5 s, ten times the delay.
        Time.TimeScale = 0;
        host.Frames(50, 0.1f);
        Assert.Single(log);
    }

    // Alternates the two kinds of wait and keeps a running local through every suspension.
    private static async GameTask Interleaved(Engine engine, int ms, List<(string Kind, long Frame, double Time, int Count)> log)
    {
        int count = 0;
        for (int i = 0; i < 3; i++)
        {
            await GameTask.Delay(engine, ms);
            log.Add(("delay", engine.FrameCount, Math.Round(engine.GameTime, 3), ++count));
            await GameTask.Sleep(engine, ms);
            log.Add(("sleep", engine.FrameCount, Math.Round(engine.GameTime, 3), ++count));
        }
    }

    private static async GameTask Delays(Engine engine, int ms, List<(long Frame, double Time)> log)
    {
        for (int i = 0; i < 3; i++)
        {
            await GameTask.Delay(engine, ms);
            log.Add((engine.FrameCount, Math.Round(engine.GameTime, 3)));
        }
    }

    private static async GameTask Sleeps(Engine engine, int ms, List<(long Frame, double Time)> log)
    {
        for (int i = 0; i < 3; i++)
        {
            await GameTask.Sleep(engine, ms);
            log.Add((engine.FrameCount, Math.Round(engine.GameTime, 3)));
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(16)]
    [InlineData(250)]
    public void ASleepResumesOnTheFrameADelayWould(int ms)
    {
        var delays = new List<(long, double)>();
        var sleeps = new List<(long, double)>();
        var engine = host.Engine;
        // Both routines start before the first frame and so wait over the same frames. At 250 ms a
        // wait spans about five frames of 50 ms, so three of them fit well within the 40.
        var a = Delays(engine, ms, delays);
        var b = Sleeps(engine, ms, sleeps);
        host.Frames(40, 0.05f);
        Assert.True(a.IsCompleted);
        Assert.True(b.IsCompleted);
        Assert.Equal(3, sleeps.Count);
        // The entries pair frame number with game time, so a sleep that resumes one frame off
        // fails even if the count is right.
        Assert.Equal(delays, sleeps);
    }

    [Fact]
    public void ARoutineKeepsItsStateAcrossManyWaitsOfBothKinds()
    {
        var log = new List<(string, long, double, int)>();
        var task = Interleaved(host.Engine, 100, log);
        // Six waits of two frames take 12 frames; the rest is slack.
        host.Frames(30, 0.05f);
        Assert.True(task.IsCompleted);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6 }, log.Select(e => e.Item4));
        Assert.Equal(new[] { "delay", "sleep", "delay", "sleep", "delay", "sleep" }, log.Select(e => e.Item1));
        // Each wait of 100 ms at 50 ms frames resumes two frames after it began.
        Assert.Equal(new[] { 2L, 4, 6, 8, 10, 12 }, log.Select(e => e.Item2));
    }

    private static async GameTask<int> Compute()
    {
        await GameTask.NextFrame();
        return 42;
    }

    private static async GameTask Faulty()
    {
        await GameTask.NextFrame();
        throw new InvalidOperationException("awaited fault");
    }

    [Fact]
    public void ResultsFlowAndAnUnawaitedFaultIsLoggedAndEndsOnlyItsRoutine()
    {
        int result = 0;
        // The local function awaits a GameTask<int>, so 42 has to travel through the inner task
        // into the captured variable.
        async GameTask Caller() => result = await Compute();
        var caller = Caller();
        // Nobody awaits this task, so its exception has no awaiter to go to and must turn up in
        // the host's errors, once.
        var faulty = Faulty();
        var log = new List<string>();
        var other = Sequence(log);
        host.Frames(40, 0.1f);
        Assert.Equal(42, result);
        Assert.True(caller.IsCompleted);
        Assert.True(faulty.IsFaulted);
        // Sequence ran beside the faulty routine and still had to reach its end.
        Assert.True(other.IsCompleted);
        Assert.Single(host.Errors, e => e.Message.Contains("awaited fault"));
    }

    [Fact]
    public void AnAwaitedFaultReachesTheAwaiterInsteadOfTheLog()
    {
        string? caught = null;
        async GameTask Catcher()
        {
            try
            {
                await Faulty();
            }
            catch (InvalidOperationException e)
            {
                caught = e.Message;
            }
        }
        _ = Catcher();
        host.Frames(3);
        Assert.Equal("awaited fault", caught);
        // The catch block consumed the fault, so logging it as well would report a handled error.
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void WorkFinishedOnAnotherThreadContinuesOnTheLoop()
    {
        int loopThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        async GameTask UsesThreadPool()
        {
            await GameTask.NextFrame();
            // The work ends on a pool thread, yet the code after the await must run during a host
            // step, on the test's own thread.
            await Task.Run(() => Thread.Sleep(5));
            resumedOn = Environment.CurrentManagedThreadId;
        }
        _ = UsesThreadPool();
        var wall = System.Diagnostics.Stopwatch.StartNew();
        // The pool finishes in real time, after an unknown number of frames, so the loop steps
        // until the routine resumes. The 10 s limit keeps a lost continuation from hanging the
        // run; resumedOn then stays null and the assertion fails.
        while (resumedOn is null && wall.Elapsed < TimeSpan.FromSeconds(10))
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(loopThread, resumedOn);
    }

    [Fact]
    public void WaitUntilCompletesOnTheFirstFrameTheConditionHolds()
    {
        bool flag = false;
        int resumedFrame = -1;
        async GameTask Waiter()
        {
            await GameTask.WaitUntil(() => flag);
            resumedFrame = (int)Time.FrameCount;
        }
        _ = Waiter();
        host.Frames(3);
        flag = true;
        host.Step();
        // Three frames saw the condition false; the flag changed between frames, so the fourth is
        // the first that can see it true.
        Assert.Equal(4, resumedFrame);
    }
}
