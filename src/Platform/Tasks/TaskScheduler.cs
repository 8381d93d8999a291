/*
 * Keeps the waits of one engine and ends the due ones when RunDue is called. Delay, Sleep,
 * NextFrame and WaitUntil add a Wait; RunDue drains the posted actions first, then passes each
 * wait that IsDue accepts to End and carries the others over. End completes a task or invokes a
 * continuation, so game code runs inside RunDue and may add waits there. Faulted tasks without a
 * continuation are held apart until ReportUnobservedFaults.
 */
using System.Collections.Concurrent;

namespace Popforge.Platform.Tasks;

/// <summary>Wakes awaitable routines from the frame loop: game-time delays, next frames, conditions, posts.</summary>
internal sealed class TaskScheduler
{
    private readonly Engine engine;
    /// <summary>
    /// Concurrent because GameTask.Schedule posts here from threads other than the engine's main
    /// one.
    /// </summary>
    private readonly ConcurrentQueue<Action> posted = new();
    private List<Wait> waits = new();
    private List<Wait> spare = new();
    private readonly List<GameTask> faultWatch = new();
    // Waits that have ended, kept for the next ones.
    private readonly Stack<Wait> free = new();

    private sealed class Wait
    {
        // What the wait ends: a task, or (for a sleep) the awaiting routine's continuation.
        public GameTask? Task;
        public Action? Continuation;
        public double At;
        public long Frame;
        public Func<bool>? Condition;
    }

    private Wait NewWait(GameTask? task, Action? continuation, double at, Func<bool>? condition)
    {
        var w = free.Count > 0 ? free.Pop() : new Wait();
        w.Task = task;
        w.Continuation = continuation;
        w.At = at;
        // IsDue compares this with the current frame, so a wait made in frame 10 cannot end before
        // frame 11, even with a delay of zero or less.
        w.Frame = engine.FrameCount;
        w.Condition = condition;
        return w;
    }

    public TaskScheduler(Engine engine)
    {
        this.engine = engine;
        Context = new LoopContext(this);
    }

    public SynchronizationContext Context { get; }

    public int PendingCount => waits.Count;

    public GameTask Delay(double seconds)
    {
        var t = new GameTask();
        waits.Add(NewWait(t, null, engine.GameTime + Math.Max(0, seconds), null));
        return t;
    }

    /// <summary>Runs <paramref name="continuation"/> when a delay of <paramref name="seconds"/> begun now would complete.</summary>
    public void Sleep(double seconds, Action continuation)
        => waits.Add(NewWait(null, continuation, engine.GameTime + Math.Max(0, seconds), null));

    public GameTask NextFrame()
    {
        var t = new GameTask();
        // Negative infinity passes the time test at once, which leaves only the frame test to hold
        // the wait.
        waits.Add(NewWait(t, null, double.NegativeInfinity, null));
        return t;
    }

    public GameTask WaitUntil(Func<bool> condition)
    {
        var t = new GameTask();
        waits.Add(NewWait(t, null, double.NegativeInfinity, condition));
        return t;
    }

    public void Post(Action action) => posted.Enqueue(action);

    public void WatchFault(GameTask t) => faultWatch.Add(t);

    public void RunDue()
    {
        while (posted.TryDequeue(out var a))
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Log.Error($"awaitable routine failed: {e}");
            }
        }
        var list = waits;
        // Swapped before the walk, so that resumed code adds its waits to the other list; adding
        // to the one being enumerated would throw.
        waits = spare;
        waits.Clear();
        foreach (var w in list)
        {
            if (IsDue(w)) End(w);
            else waits.Add(w);
        }
        list.Clear();
        spare = list;
    }

    private void End(Wait w)
    {
        var task = w.Task;
        var continuation = w.Continuation;
        w.Task = null;
        w.Continuation = null;
        w.Condition = null;
        // Pooled before anything resumes, so the resumed code can reuse this very object; hence
        // the local copies above.
        free.Push(w);
        if (task is not null)
        {
            task.SetCompleted();
            return;
        }
        try
        {
            continuation?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"awaitable routine failed: {e}");
        }
    }

    private bool IsDue(Wait w)
    {
        if (w.Frame >= engine.FrameCount) return false;
        if (w.Condition is not null)
        {
            try
            {
                return w.Condition();
            }
            catch (Exception e)
            {
                // This already completes the task, so the SetCompleted that End calls next does
                // nothing.
                w.Task?.SetFault(e);
                return true;
            }
        }
        // The margin absorbs rounding: ten steps of 0.1 sum to 0.9999999999999999 in double, which
        // still ends a wait due at 1.
        return engine.GameTime + 1e-7 >= w.At;
    }

    public void ReportUnobservedFaults()
    {
        if (faultWatch.Count == 0) return;
        foreach (var t in faultWatch)
        {
            // Reading a task's result sets observed, so one awaited after its fault but before
            // this call is not logged.
            if (!t.observed) Log.Error($"awaitable routine failed: {t.Exception}");
        }
        faultWatch.Clear();
    }

    /// <summary>Brings continuations of ordinary tasks awaited inside game code back onto the frame loop.</summary>
    private sealed class LoopContext : SynchronizationContext
    {
        private readonly TaskScheduler owner;

        public LoopContext(TaskScheduler owner) => this.owner = owner;

        public override void Post(SendOrPostCallback d, object? state) => owner.Post(() => d(state));

        /// <summary>
        /// Queues as Post does and returns before the callback has run.
        /// </summary>
        public override void Send(SendOrPostCallback d, object? state) => owner.Post(() => d(state));

        public override SynchronizationContext CreateCopy() => this;
    }
}
