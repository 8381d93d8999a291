/*
 * Checks when routines, which are iterators started on a component, move on. StartRoutine runs the
 * iterator to its first yield inside the call; after that, what it yielded decides when it
 * resumes: null on the next frame, WaitSeconds after that much game time, WaitEndOfFrame at the
 * end of the frame, and a nested iterator once that has finished. The tests log or count from
 * inside the iterator, step the host by chosen frame lengths and compare the result. Runner is
 * empty because a routine only needs a component to belong to.
 */
using System.Collections;
using Xunit;

namespace Popforge.Platform.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Runner : Component
    {
    }

    /// <summary>
    /// Yields each kind of wait once and logs after each, so the length of the log tells how far
    /// the routine has come.
    /// </summary>
    private static IEnumerator Steps(List<string> log, float wait)
    {
        log.Add("first");
        yield return new WaitSeconds(wait);
        log.Add("after wait");
        yield return null;
        log.Add("next frame");
        yield return WaitEndOfFrame.Instance;
        log.Add("end of frame");
    }

    [Fact]
    public void FirstStepRunsInsideTheCallAndTheWaitEndsOnTheFrameGameTimePassesIt()
    {
        var runner = Scene.Create("r").AddComponent<Runner>();
        var log = new List<string>();
        runner.StartRoutine(Steps(log, 2f));
        Assert.Equal(new[] { "first" }, log);
        // Frames of 0.25 s: game time reaches 2.0 s on the 8th frame.
        host.Frames(7, 0.25f);
        Assert.Single(log);
        host.Step(0.25f);
        // The null yielded after the wait holds "next frame" back, even though this frame has
        // already resumed the routine.
        Assert.Equal(new[] { "first", "after wait" }, log);
        host.Step(0.25f);
        // WaitEndOfFrame resumes within the step that yielded it, so one step adds two entries.
        Assert.Equal(new[] { "first", "after wait", "next frame", "end of frame" }, log);
    }

    [Fact]
    public void AWaitStandsStillAtTimeScaleZero()
    {
        var runner = Scene.Create("r").AddComponent<Runner>();
        var log = new List<string>();
        runner.StartRoutine(Steps(log, 1f));
        Time.TimeScale = 0f;
        host.Frames(200, 0.1f);
        Assert.Single(log);
        Assert.Equal(0f, Time.GameTime);
        // 200 frames of 0.1 s make about 20 s; the bound of 19 leaves room for float rounding.
        Assert.True(Time.UnscaledTime > 19f);
        Time.TimeScale = 1f;
        host.Frames(10, 0.1f);
        Assert.Contains("after wait", log);
    }

    [Fact]
    public void RoutinesEndWithTheirObjectAndCanBeStoppedByHandle()
    {
        var a = Scene.Create("a").AddComponent<Runner>();
        var b = Scene.Create("b").AddComponent<Runner>();
        int ticksA = 0, ticksB = 0;
        IEnumerator Tick(Action count)
        {
            while (true)
            {
                // Counts before yielding, so the first tick happens inside StartRoutine.
                count();
                yield return null;
            }
        }
        var ra = a.StartRoutine(Tick(() => ticksA++));
        var rb = b.StartRoutine(Tick(() => ticksB++));
        // One tick from starting plus three frames brings both counts to 4.
        host.Frames(3);
        SceneObject.Destroy(a.SceneObject);
        // Takes effect at once, unlike Destroy: b stays at 4 while a reaches 5.
        b.StopRoutine(rb);
        host.Frames(3);
        // Destruction is deferred to the end of the frame, so a's routine still ticks once in that frame.
        Assert.Equal(5, ticksA);
        Assert.Equal(4, ticksB);
        Assert.False(ra.IsRunning);
        Assert.False(rb.IsRunning);
    }

    [Fact]
    public void DelayedCallsAndNestedRoutinesCountGameTime()
    {
        var r = Scene.Create("r").AddComponent<Runner>();
        var log = new List<string>();
        r.Invoke(() => log.Add("called"), 0.5f);
        IEnumerator Inner()
        {
            yield return new WaitSeconds(0.25f);
            log.Add("inner");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("outer");
        }
        r.StartRoutine(Outer());
        // The inner wait ends at 0.25 s and the outer routine goes on in the same frame, not one
        // later. The delayed call is due at 0.5 s, on the next step.
        host.Step(0.25f);
        Assert.Equal(new[] { "inner", "outer" }, log);
        host.Step(0.25f);
        Assert.Equal(new[] { "inner", "outer", "called" }, log);
    }

    [Fact]
    public void AFaultEndsOnlyThatRoutine()
    {
        var r = Scene.Create("r").AddComponent<Runner>();
        int good = 0;
        IEnumerator Bad()
        {
            // Puts the fault in a later frame instead of inside the StartRoutine call.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        IEnumerator Good()
        {
            while (true)
            {
                good++;
                yield return null;
            }
        }
        var bad = r.StartRoutine(Bad());
        r.StartRoutine(Good());
        host.Frames(3);
        Assert.False(bad.IsRunning);
        // One tick at the start and one in each of three frames, so the neighbour's fault cost no
        // tick.
        Assert.Equal(4, good);
        Assert.Contains(host.Errors, e => e.Message.Contains("routine broke") && e.Message.Contains("'r'"));
    }
}
