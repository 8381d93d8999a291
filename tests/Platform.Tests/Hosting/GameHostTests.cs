/*
 * Exercises the frame loop for frame limits, early stops, pausing, focus changes and a backend
 * that runs out of frames. The constructor loads a scene with one AppHooks component and steps
 * once, so the component can be found before any test body runs. Tests then set state on the
 * headless backend, run frames, and compare the engine's frame count, its game time or the hook
 * calls AppHooks wrote down. The last test builds its own engine and GameHost around
 * EndingBackend.
 */
using Xunit;

namespace Popforge.Platform.Tests.Hosting;

/// <summary>The one frame loop, driven through its headless backend the way the window drives it.</summary>
public sealed class GameHostTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly AppHooks hooks;

    public GameHostTests()
    {
        host.Load(() => Scene.Create("App").AddComponent<AppHooks>());
        host.Step();
        hooks = host.Engine.FindFirst<AppHooks>()!;
    }

    public void Dispose() => host.Dispose();

    private sealed class AppHooks : Component
    {
        public readonly List<string> Calls = new();

        protected override void OnAppPause(bool paused) => Calls.Add(paused ? "pause" : "resume");

        protected override void OnAppQuit() => Calls.Add("quit");
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    public void ARunStopsAfterTheFramesAskedForAndQuitsOnce(int frames, int expected)
    {
        // The constructor has already stepped once, so frames are counted from here and not from
        // zero.
        long start = host.Engine.FrameCount;
        host.Host.Run(frames);
        host.Host.Quit();
        Assert.Equal(expected, host.Engine.FrameCount - start);
        Assert.Equal(new[] { "quit" }, hooks.Calls);
    }

    [Fact]
    public void AStopRequestedBeforeTheRunEndsItWithoutAFrame()
    {
        long start = host.Engine.FrameCount;
        host.Host.RequestStop();
        // No frame count is passed, so the request made beforehand is what has to end this run.
        host.Host.Run();
        Assert.Equal(start, host.Engine.FrameCount);
        Assert.Equal(new[] { "quit" }, hooks.Calls);
    }

    [Fact]
    public void ThePlayersPauseHoldsGameTimeUntilTheNextToggle()
    {
        host.Backend.Pending = HostRequests.TogglePause;
        host.Step();
        double paused = host.Engine.GameTime;
        host.Frames(10);
        Assert.True(host.Host.Pause.IsPaused);
        Assert.Equal(paused, host.Engine.GameTime, 9);

        host.Backend.Pending = HostRequests.Resume;
        host.Frames(3);
        Assert.False(host.Host.Pause.IsPaused);
        Assert.True(host.Engine.GameTime > paused + 0.04);
    }

    [Fact]
    public void LosingAndRegainingTheFocusRaisesThePauseHooksOnceEach()
    {
        host.Backend.IsFocused = false;
        // Three frames pass in each focus state but one call is expected for each, so the hooks
        // follow the change and not the state.
        host.Frames(3);
        host.Backend.IsFocused = true;
        host.Frames(3);
        Assert.Equal(new[] { "pause", "resume" }, hooks.Calls);
    }

    [Fact]
    public void ABackendWithNoFrameLeftEndsTheRun()
    {
        var engine = new Engine(new EngineOptions { DataDirectory = host.DataDirectory });
        var ending = new EndingBackend(frames: 4);
        var game = new GameHost(engine, ending);
        // The run asks for 100 frames, but the backend supplies only 4, and its null ends the loop
        // first.
        game.Run(frames: 100);
        Assert.Equal(4, engine.FrameCount);
        engine.Leave();
    }

    private sealed class EndingBackend : IHostBackend
    {
        private int left;

        public EndingBackend(int frames) => left = frames;

        public bool CloseRequested => false;

        public bool IsFocused => true;

        public bool IsMinimized => false;

        public bool CanCapture => false;

        public HostRequests Poll(Engine engine, bool paused) => HostRequests.None;

        /// <summary>
        /// The test is made before the decrement: with 4 frames, the calls see 4, 3, 2 and 1 and
        /// return a sixtieth of a second, and the fifth sees 0 and returns null.
        /// </summary>
        public float? NextFrameSeconds(Engine engine) => left-- > 0 ? 1f / 60f : null;

        public void BeginFrame(Engine engine, bool paused, float seconds)
        {
        }

        public void EndFrame(Engine engine, bool paused, string? requestedShot, string? finalShot)
        {
        }

        public void ApplyFrameRate(int framesPerSecond)
        {
        }
    }
}
