using System.Runtime.CompilerServices;

namespace Popforge.Platform.Tasks;

/// <summary>
/// An awaitable routine of the game. Async methods returning GameTask resume only from the frame loop (the
/// awaitable-routine phase of a frame), never on the thread pool; their waits count game time. A fault that
/// nobody awaits is logged and ends only that routine.
/// </summary>
[AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
public class GameTask
{
    private Action? continuation;
    private Exception? fault;
    internal bool observed;

    // The heap copy of the async method that completes this task, made at its first wait and kept for the others.
    internal object? machineBox;

    // The engine whose frame loop resumes this routine: the one running where the routine began, so a client that
    // completes it from a worker thread still hands the continuation back to that loop.
    private Engine? engine = RunningHost.Find();

    public bool IsCompleted { get; private set; }

    public bool IsFaulted => fault is not null;

    public Exception? Exception => fault;

    public static GameTask CompletedTask { get; } = Completed();

    private static GameTask Completed()
    {
        // Shared by every engine, so it belongs to none.
        var t = new GameTask { engine = null };
        t.IsCompleted = true;
        return t;
    }

    public static GameTask<T> FromResult<T>(T value)
    {
        var t = new GameTask<T>();
        t.SetResult(value);
        return t;
    }

    /// <summary>Completes after <paramref name="milliseconds"/> of <paramref name="engine"/>'s game time, on a later frame of it.</summary>
    public static GameTask Delay(Engine engine, int milliseconds) => engine.Tasks.Delay(milliseconds / 1000.0);

    /// <summary>Completes on <paramref name="engine"/>'s next frame.</summary>
    public static GameTask NextFrame(Engine engine) => engine.Tasks.NextFrame();

    /// <summary>
    /// Resumes the awaiting routine as <see cref="Delay(Engine, int)"/> would, but with no task to keep: nothing is
    /// allocated, so a routine that waits over and over in play costs nothing. Await it at once, and only once.
    /// </summary>
    public static GameSleep Sleep(Engine engine, int milliseconds) => new(engine, milliseconds / 1000.0);

    /// <summary>Completes on the first frame of <paramref name="engine"/> on which <paramref name="condition"/> holds.</summary>
    public static GameTask WaitUntil(Engine engine, Func<bool> condition) => engine.Tasks.WaitUntil(condition);

    /// <summary>Completes after <paramref name="milliseconds"/> of game time of the engine the running host runs, on a later frame.</summary>
    public static GameTask Delay(int milliseconds) => Delay(RunningHost.EngineFor("GameTask.Delay"), milliseconds);

    /// <summary>Completes on the next frame of the engine the running host runs.</summary>
    public static GameTask NextFrame() => NextFrame(RunningHost.EngineFor("GameTask.NextFrame"));

    /// <summary>Alias of <see cref="NextFrame()"/>.</summary>
    public static GameTask Yield() => NextFrame();

    /// <summary>Completes on the first frame, of the engine the running host runs, on which <paramref name="condition"/> holds.</summary>
    public static GameTask WaitUntil(Func<bool> condition) => WaitUntil(RunningHost.EngineFor("GameTask.WaitUntil"), condition);

    /// <summary>Completes when every task has completed.</summary>
    public static async GameTask WhenAll(params GameTask[] tasks)
    {
        foreach (var t in tasks) await t;
    }

    public GameTaskAwaiter GetAwaiter() => new(this);

    internal void SetCompleted()
    {
        if (IsCompleted) return;
        IsCompleted = true;
        RunContinuation();
    }

    internal void SetFault(Exception e)
    {
        if (IsCompleted) return;
        fault = e;
        IsCompleted = true;
        if (continuation is null)
        {
            var loop = LoopEngine;
            if (loop is not null) loop.Tasks.WatchFault(this);
            else Log.Error($"awaitable routine failed: {e}");
        }
        RunContinuation();
    }

    internal void OnCompleted(Action next)
    {
        if (IsCompleted)
        {
            Schedule(next);
            return;
        }
        if (continuation is null) continuation = next;
        else
        {
            var first = continuation;
            continuation = () =>
            {
                first();
                next();
            };
        }
    }

    private void RunContinuation()
    {
        var c = continuation;
        continuation = null;
        if (c is not null) Schedule(c);
    }

    private Engine? LoopEngine => engine ?? RunningHost.Find();

    private void Schedule(Action c)
    {
        var loop = LoopEngine;
        if (loop is not null && Environment.CurrentManagedThreadId != loop.MainThread)
        {
            loop.Tasks.Post(c);
            return;
        }
        try
        {
            c();
        }
        catch (Exception e)
        {
            Log.Error($"awaitable routine failed: {e}");
        }
    }

    internal void ThrowIfFaulted()
    {
        observed = true;
        if (fault is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(fault);
    }
}

/// <summary>An awaitable routine with a result.</summary>
[AsyncMethodBuilder(typeof(GameTaskMethodBuilder<>))]
public sealed class GameTask<T> : GameTask
{
    private T? result;

    internal void SetResult(T value)
    {
        result = value;
        SetCompleted();
    }

    public T Result
    {
        get
        {
            ThrowIfFaulted();
            if (!IsCompleted) throw new InvalidOperationException("the awaitable routine has not completed");
            return result!;
        }
    }

    public new GameTaskAwaiter<T> GetAwaiter() => new(this);
}

public readonly struct GameTaskAwaiter : ICriticalNotifyCompletion
{
    private readonly GameTask task;

    internal GameTaskAwaiter(GameTask task) => this.task = task;

    public bool IsCompleted => task.IsCompleted;

    public void GetResult() => task.ThrowIfFaulted();

    public void OnCompleted(Action continuation) => task.OnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation) => task.OnCompleted(continuation);
}

public readonly struct GameTaskAwaiter<T> : ICriticalNotifyCompletion
{
    private readonly GameTask<T> task;

    internal GameTaskAwaiter(GameTask<T> task) => this.task = task;

    public bool IsCompleted => task.IsCompleted;

    public T GetResult() => task.Result;

    public void OnCompleted(Action continuation) => task.OnCompleted(continuation);

    public void UnsafeOnCompleted(Action continuation) => task.OnCompleted(continuation);
}

/// <summary>A task completed by code (a button answer, a callback of a service client).</summary>
public sealed class GameTaskSource<T>
{
    public GameTask<T> Task { get; } = new();

    public bool TrySetResult(T value)
    {
        if (Task.IsCompleted) return false;
        Task.SetResult(value);
        return true;
    }

    public bool TrySetException(Exception e)
    {
        if (Task.IsCompleted) return false;
        Task.SetFault(e);
        return true;
    }
}

public struct GameTaskMethodBuilder
{
    private GameTask? task;

    public static GameTaskMethodBuilder Create() => default;

    public GameTask Task => task ??= new GameTask();

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
    {
        _ = Task;
        stateMachine.MoveNext();
    }

    public void SetStateMachine(IAsyncStateMachine stateMachine) { }

    public void SetResult() => Task.SetCompleted();

    public void SetException(Exception exception) => Task.SetFault(exception);

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine
    {
        _ = Task;
        awaiter.OnCompleted(GameTaskBox<TStateMachine>.MoveNextOf(Task, ref stateMachine));
    }

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine
    {
        _ = Task;
        awaiter.UnsafeOnCompleted(GameTaskBox<TStateMachine>.MoveNextOf(Task, ref stateMachine));
    }
}

public struct GameTaskMethodBuilder<T>
{
    private GameTask<T>? task;

    public static GameTaskMethodBuilder<T> Create() => default;

    public GameTask<T> Task => task ??= new GameTask<T>();

    public void Start<TStateMachine>(ref TStateMachine stateMachine) where TStateMachine : IAsyncStateMachine
    {
        _ = Task;
        stateMachine.MoveNext();
    }

    public void SetStateMachine(IAsyncStateMachine stateMachine) { }

    public void SetResult(T result) => Task.SetResult(result);

    public void SetException(Exception exception) => Task.SetFault(exception);

    public void AwaitOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : INotifyCompletion where TStateMachine : IAsyncStateMachine
    {
        _ = Task;
        awaiter.OnCompleted(GameTaskBox<TStateMachine>.MoveNextOf(Task, ref stateMachine));
    }

    public void AwaitUnsafeOnCompleted<TAwaiter, TStateMachine>(ref TAwaiter awaiter, ref TStateMachine stateMachine)
        where TAwaiter : ICriticalNotifyCompletion where TStateMachine : IAsyncStateMachine
    {
        _ = Task;
        awaiter.UnsafeOnCompleted(GameTaskBox<TStateMachine>.MoveNextOf(Task, ref stateMachine));
    }
}

/// <summary>
/// Moves a suspended state machine to the heap at its first suspension. The box runs the machine in place from
/// then on, so every later suspension of the same call is handed the machine inside the box and reuses it (and
/// its resume delegate): a routine that waits in a loop allocates nothing per wait.
/// </summary>
internal sealed class GameTaskBox<TStateMachine> where TStateMachine : IAsyncStateMachine
{
    private TStateMachine machine = default!;
    private readonly Action run;

    private GameTaskBox() => run = Run;

    public static Action MoveNextOf(GameTask task, ref TStateMachine stateMachine)
    {
        // Once boxed, the machine only ever runs from its box, so the one suspending now is the boxed one.
        if (task.machineBox is GameTaskBox<TStateMachine> boxed) return boxed.run;
        var box = new GameTaskBox<TStateMachine> { machine = stateMachine };
        task.machineBox = box;
        return box.run;
    }

    private void Run() => machine.MoveNext();
}

/// <summary>A wait of game time awaited in place (see <see cref="GameTask.Sleep"/>).</summary>
public readonly struct GameSleep
{
    private readonly Engine engine;
    private readonly double seconds;

    internal GameSleep(Engine engine, double seconds)
    {
        this.engine = engine;
        this.seconds = seconds;
    }

    public GameSleepAwaiter GetAwaiter() => new(engine, seconds);
}

public readonly struct GameSleepAwaiter : ICriticalNotifyCompletion
{
    private readonly Engine engine;
    private readonly double seconds;

    internal GameSleepAwaiter(Engine engine, double seconds)
    {
        this.engine = engine;
        this.seconds = seconds;
    }

    /// <summary>Never: like a delay, the wait ends on a later frame at the earliest.</summary>
    public bool IsCompleted => false;

    public void GetResult() { }

    public void OnCompleted(Action continuation) => engine.Tasks.Sleep(seconds, continuation);

    public void UnsafeOnCompleted(Action continuation) => engine.Tasks.Sleep(seconds, continuation);
}
