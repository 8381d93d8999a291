using System.Collections.Concurrent;

namespace Popforge.Platform.Tasks;

/// <summary>Wakes awaitable routines from the frame loop: game-time delays, next frames, conditions, posts.</summary>
internal sealed class TaskScheduler
{
    private readonly Engine engine;
    private readonly ConcurrentQueue<Action> posted = new();
    private List<Wait> waits = new();
    private List<Wait> spare = new();
    private readonly List<GameTask> faultWatch = new();

    private sealed class Wait
    {
        public GameTask Task = null!;
        public double At;
        public long Frame;
        public Func<bool>? Condition;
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
        waits.Add(new Wait { Task = t, At = engine.GameTime + Math.Max(0, seconds), Frame = engine.FrameCount });
        return t;
    }

    public GameTask NextFrame()
    {
        var t = new GameTask();
        waits.Add(new Wait { Task = t, At = double.NegativeInfinity, Frame = engine.FrameCount });
        return t;
    }

    public GameTask WaitUntil(Func<bool> condition)
    {
        var t = new GameTask();
        waits.Add(new Wait { Task = t, At = double.NegativeInfinity, Frame = engine.FrameCount, Condition = condition });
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
        waits = spare;
        waits.Clear();
        foreach (var w in list)
        {
            if (IsDue(w)) w.Task.SetCompleted();
            else waits.Add(w);
        }
        list.Clear();
        spare = list;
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
                w.Task.SetFault(e);
                return true;
            }
        }
        return engine.GameTime + 1e-7 >= w.At;
    }

    public void ReportUnobservedFaults()
    {
        if (faultWatch.Count == 0) return;
        foreach (var t in faultWatch)
        {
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

        public override void Send(SendOrPostCallback d, object? state) => owner.Post(() => d(state));

        public override SynchronizationContext CreateCopy() => this;
    }
}
