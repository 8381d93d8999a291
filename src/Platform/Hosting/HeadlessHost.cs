using System.Numerics;

namespace Popforge.Platform.Hosting;

/// <summary>
/// The game's host on the headless backend (<see cref="GameHost"/> with <see cref="HeadlessBackend"/>): the real
/// engine and frame loop with the window, renderer and audio swapped for nothing. Build a scene, step frames with
/// a chosen delta, move the pointer, read state. Each host owns a fresh data folder unless given one, and
/// deletes a folder it made when disposed.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly bool ownsDataDir;
    private readonly List<LogEntry> log = new();
    private readonly object logGate = new();
    // The host whose engine is being made on this thread, if any.
    [ThreadStatic]
    private static HeadlessHost? starting;
    // The engine that ran on this thread before this host; it runs again once this host is disposed.
    private readonly Engine? previous;

    public HeadlessHost(int seed = 1, string? dataDirectory = null, int width = 540, int height = 960, bool echoLog = false)
    {
        ownsDataDir = dataDirectory is null;
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "popforge-test-" + Guid.NewGuid().ToString("N"));
        Log.EchoToConsole = echoLog;
        Log.Logged += OnLog;
        previous = RunningHost.Find();
        // What the new engine logs while it starts (a damaged settings file it repairs) is this host's, though
        // the engine does not run yet.
        starting = this;
        try
        {
            Engine = new Engine(new EngineOptions { DataDirectory = DataDirectory, Seed = seed, ScreenWidth = width, ScreenHeight = height })
            {
                PointerSource = Pointer,
            };
        }
        finally
        {
            starting = null;
        }
        Host = new GameHost(Engine, Backend);
        // From here on this thread runs this host's engine (until it is disposed), so what a test sets up
        // before the first frame already reaches it.
        Engine.MakeCurrent();
    }

    public Engine Engine { get; }

    /// <summary>The frame loop these frames run in.</summary>
    public GameHost Host { get; }

    /// <summary>The backend of the frames: their default length, the focus, what the "player" asks of the host.</summary>
    public HeadlessBackend Backend { get; } = new();

    public string DataDirectory { get; }

    /// <summary>The scripted pointer (screen pixels, origin bottom left).</summary>
    public ScriptedPointer Pointer { get; } = new();

    /// <summary>Every log line since the host was made.</summary>
    public IReadOnlyList<LogEntry> LogLines
    {
        get
        {
            lock (logGate) return log.ToArray();
        }
    }

    public IEnumerable<LogEntry> Errors => LogLines.Where(l => l.Level == LogLevel.Error);

    // Raised on the logging thread: lines logged while another engine runs there (another test beside this
    // one) are that engine's; lines of no engine (a worker thread) may be this host's, so they are kept.
    private void OnLog(LogEntry e)
    {
        if (starting is { } host)
        {
            if (!ReferenceEquals(host, this)) return;
        }
        else if (RunningHost.Find() is { } running && !ReferenceEquals(running, Engine))
        {
            return;
        }
        lock (logGate) log.Add(e);
    }

    /// <summary>Loads a scene built by <paramref name="build"/> (it becomes the first scene).</summary>
    public void Load(Action build)
    {
        Engine.MakeCurrent();
        Engine.FirstScene ??= build;
        Engine.LoadScene(build);
    }

    /// <summary>Runs one frame of <paramref name="dt"/> seconds (1/60 by default).</summary>
    public void Step(float dt = 1f / 60f) => Host.RunFrame(dt);

    public void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Host.RunFrame(dt);
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time passed.</summary>
    public void RunFor(float seconds, float dt = 1f / 60f)
    {
        int n = (int)MathF.Ceiling(seconds / dt - 1e-4f);
        Frames(n, dt);
    }

    /// <summary>Runs frames until the condition holds; false when it did not within <paramref name="maxSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float dt = 1f / 60f)
    {
        float t = 0;
        while (!condition())
        {
            if (t >= maxSeconds) return false;
            Host.RunFrame(dt);
            t += dt;
        }
        return true;
    }

    /// <summary>Moves the pointer to a screen point (pixels, origin bottom left).</summary>
    public void MoveScreen(Vector2 screen) => Pointer.Position = screen;

    /// <summary>Moves the pointer over a world point, as the main camera sees it.</summary>
    public void MoveWorld(Vector3 world)
    {
        var cam = Engine.Scene.MainCamera ?? throw new InvalidOperationException("the scene has no camera to aim the pointer with");
        var s = cam.WorldToScreenPoint(world);
        Pointer.Position = new Vector2(s.X, s.Y);
    }

    /// <summary>Presses at the current position and runs one frame.</summary>
    public void Press(float dt = 1f / 60f)
    {
        Pointer.IsDown = true;
        Step(dt);
    }

    /// <summary>Releases and runs one frame.</summary>
    public void Release(float dt = 1f / 60f)
    {
        Pointer.IsDown = false;
        Step(dt);
    }

    /// <summary>Taps a world point: move, press for one frame, release for one frame.</summary>
    public void TapWorld(Vector3 world, float dt = 1f / 60f)
    {
        MoveWorld(world);
        Press(dt);
        Release(dt);
    }

    /// <summary>Presses over <paramref name="from"/>, drags in <paramref name="steps"/> frames to <paramref name="to"/>, releases.</summary>
    public void DragWorld(Vector3 from, Vector3 to, int steps = 10, float dt = 1f / 60f)
    {
        MoveWorld(from);
        Press(dt);
        for (int i = 1; i <= steps; i++)
        {
            MoveWorld(Vector3.Lerp(from, to, i / (float)steps));
            Step(dt);
        }
        Release(dt);
    }

    public void Dispose()
    {
        Log.Logged -= OnLog;
        // Its data folder may be deleted below; a log another host or test writes elsewhere goes on.
        Log.StopFileUnder(DataDirectory);
        Engine.Leave(previous);
        if (ownsDataDir)
        {
            try
            {
                if (Directory.Exists(DataDirectory)) Directory.Delete(DataDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
