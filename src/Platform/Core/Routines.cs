/*
 * Drives iterator bodies as cooperative routines owned by components. Starting one runs its body
 * at once up to the first wait; after that, RunDue has to be called for each phase to resume
 * routines whose wait is over. Advance turns the yielded object into the wake phase, time,
 * condition and frame stored on the Routine, and IsDue reads them back later. Stopping only clears
 * IsRunning; the entry leaves the list at the end of a RunDue pass.
 */
using System.Collections;

namespace Popforge.Platform.Core;

/// <summary>Yield from a timed routine to wait this many seconds of game time.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}

/// <summary>Yield from a timed routine to resume after this frame was drawn.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Yield from a timed routine to resume on the first frame on which the condition holds.</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;

    public Func<bool> Condition { get; }
}

/// <summary>Handle of a running timed routine; stop it with <see cref="Stop"/>.</summary>
public sealed class Routine
{
    /// <summary>
    /// Innermost iterator on top; an outer one resumes only after those above it have finished.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal RoutineWake wake;
    internal double resumeAt;
    internal long yieldedFrame;
    internal Func<bool>? until;
    internal bool yieldedPhaseBeforeEnd;

    internal Routine(Component owner) => Owner = owner;

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// Only sets the flag, so a body that stops its own routine still runs on to its next yield.
    /// </summary>
    public void Stop() => IsRunning = false;
}

internal enum RoutineWake
{
    Update,
    EndOfFrame,
}

/// <summary>Runs the timed routines of the scene's components.</summary>
internal sealed class RoutineScheduler
{
    private readonly Engine engine;
    private List<Routine> running = new();
    private List<Routine> spare = new();

    public RoutineScheduler(Engine engine) => this.engine = engine;

    /// <summary>
    /// Includes stopped routines until the next Compact.
    /// </summary>
    public int Count => running.Count;

    public Routine Start(Component owner, IEnumerator body)
    {
        if (owner.SceneObject is null || owner.SceneObject.destroyed)
        {
            throw new InvalidOperationException($"cannot start a routine on {owner.GetType().Name}: its object does not exist");
        }
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"cannot start a routine on '{owner.SceneObject.Name}' ({owner.GetType().Name}): the object is not active");
        }
        var r = new Routine(owner);
        r.stack.Push(body);
        // Listed before the first step, so a StopAll made by the body itself already reaches this
        // routine.
        running.Add(r);
        Advance(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in running)
        {
            if (r.Owner == owner) r.IsRunning = false;
        }
    }

    public void RunDue(RoutineWake phase)
    {
        var list = running;
        // Routines started during the pass are appended past this count and wait for a later pass.
        // Nothing is removed before Compact, so the indexes stay valid.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var r = list[i];
            if (!r.IsRunning || r.wake != phase) continue;
            if (!IsDue(r, phase)) continue;
            Advance(r);
        }
        Compact();
    }

    private bool IsDue(Routine r, RoutineWake phase)
    {
        // A wait yielded during frame 10's update ends in frame 10's end phase; one yielded inside
        // that end phase holds until frame 11, which keeps a loop from resuming twice in one
        // phase.
        if (phase == RoutineWake.EndOfFrame) return r.yieldedFrame < engine.FrameCount || engine.Phase == FramePhase.EndOfFrame && r.yieldedPhaseBeforeEnd;
        // Even a wait of zero seconds lasts until the next frame.
        if (r.yieldedFrame >= engine.FrameCount) return false;
        if (r.until is not null)
        {
            try
            {
                return r.until();
            }
            catch (Exception e)
            {
                engine.ReportFault(r.Owner, "routine wait condition", e);
                r.IsRunning = false;
                return false;
            }
        }
        // The tolerance absorbs rounding in the clock: with resumeAt 2.5, a GameTime of 2.49999995
        // is already due.
        return engine.GameTime + 1e-7 >= r.resumeAt;
    }

    private void Advance(Routine r)
    {
        while (true)
        {
            if (!r.IsRunning) return;
            if (r.Owner.SceneObject.destroyed)
            {
                r.IsRunning = false;
                return;
            }
            if (r.stack.Count == 0)
            {
                r.IsRunning = false;
                return;
            }
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                engine.ReportFault(r.Owner, "routine", e);
                // A throw in a nested iterator ends the whole routine; the outer iterators are not
                // resumed.
                r.IsRunning = false;
                return;
            }
            if (!moved)
            {
                // The outer iterator continues in this same call, so finishing a nested one costs
                // no frame.
                r.stack.Pop();
                continue;
            }
            var y = top.Current;
            // IsDue tests the condition before the time, so a leftover one would override a later
            // timed wait.
            r.until = null;
            r.yieldedFrame = engine.FrameCount;
            r.yieldedPhaseBeforeEnd = engine.Phase != FramePhase.EndOfFrame;
            switch (y)
            {
                case null:
                    r.wake = RoutineWake.Update;
                    r.resumeAt = double.NegativeInfinity;
                    return;
                case WaitSeconds w:
                    r.wake = RoutineWake.Update;
                    r.resumeAt = engine.GameTime + w.Seconds;
                    return;
                case WaitEndOfFrame:
                    r.wake = RoutineWake.EndOfFrame;
                    return;
                case WaitUntil u:
                    r.wake = RoutineWake.Update;
                    r.until = u.Condition;
                    // A condition that already holds still waits for the next frame, as every wait does.
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                // Any other yielded value acts like null and waits one frame.
                default:
                    r.wake = RoutineWake.Update;
                    r.resumeAt = double.NegativeInfinity;
                    return;
            }
        }
    }

    /// <summary>
    /// Rebuilds the list in start order into the spare one and swaps them, reusing both instead of
    /// allocating.
    /// </summary>
    private void Compact()
    {
        bool any = false;
        foreach (var r in running)
        {
            if (!r.IsRunning)
            {
                any = true;
                break;
            }
        }
        if (!any) return;
        spare.Clear();
        foreach (var r in running)
        {
            if (r.IsRunning) spare.Add(r);
        }
        (running, spare) = (spare, running);
    }
}
