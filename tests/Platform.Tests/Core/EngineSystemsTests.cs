/*
 * Tests the engine's ordered list of systems: where a system lands, when it is called within a
 * frame, how the list may change, and what happens when a system throws. The probe systems and the
 * Recorder component write into one journal, so the sequence of entries shows the order of calls
 * across both. A typical test adds probes to the host's engine, clears the journal of set-up
 * entries, steps one or two frames and compares the whole journal, which also catches calls that
 * should not have happened. Tests that need an empty list build a bare Engine instead.
 */
using System.Numerics;
using Xunit;

namespace Popforge.Platform.Tests.Core;

public sealed class EngineSystemsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Journal journal = new();

    public void Dispose() => host.Dispose();

    /// <summary>Notes its step (and the engine's phase at that moment) in a journal.</summary>
    private sealed class Probe : IFrameSystem
    {
        private readonly Journal journal;

        public Probe(string label, FramePhase phase, Journal journal)
        {
            Label = label;
            Phase = phase;
            this.journal = journal;
        }

        public string Label { get; }

        public FramePhase Phase { get; }

        /// <summary>
        /// Runs inside the system's step, after its journal entry, so that a test can act or look
        /// around in the middle of a frame.
        /// </summary>
        public Action<Engine>? Also { get; set; }

        public string Name => Label;

        public void Run(Engine engine)
        {
            // A call in the wrong phase writes a longer entry such as "late in Render", so
            // comparing labels checks the phase too.
            journal.Add(engine.Phase == Phase ? Label : $"{Label} in {engine.Phase}");
            Also?.Invoke(engine);
        }
    }

    private sealed class StepProbe : IFixedStepSystem
    {
        private readonly Journal journal;

        public StepProbe(Journal journal) => this.journal = journal;

        public string Name => "step probe";

        /// <summary>
        /// The plain "fixed" entry requires both that a physics step is under way and that dt is
        /// the engine's fixed step.
        /// </summary>
        public void FixedStep(Engine engine, float dt) => journal.Add(engine.InPhysicsStep && dt == engine.FixedDeltaTime ? "fixed" : "fixed outside a step");
    }

    /// <summary>
    /// Records both halves of a frame, so a begin without its end, or the reverse, shows up in the
    /// journal.
    /// </summary>
    private sealed class BracketProbe : IFrameBracketSystem
    {
        private readonly Journal journal;
        private readonly string label;

        public BracketProbe(string label, Journal journal)
        {
            this.label = label;
            this.journal = journal;
        }

        public string Name => label;

        public void BeginFrame(Engine engine) => journal.Add($"{label} begin");

        public void EndFrame(Engine engine) => journal.Add($"{label} end");
    }

    /// <summary>
    /// Implements the three kinds of system at once, so one type can fail in whichever step FailIn
    /// names; in the other steps it does nothing, and with FailIn null it does not throw.
    /// </summary>
    private sealed class Failing : IFrameSystem, IFixedStepSystem, IFrameBracketSystem
    {
        public FramePhase Phase => FramePhase.Frame;

        public string Name => "failing system";

        public string? FailIn { get; init; }

        public void Run(Engine engine) => FailWhen("frame");

        public void FixedStep(Engine engine, float dt) => FailWhen("fixed");

        public void BeginFrame(Engine engine) => FailWhen("begin");

        public void EndFrame(Engine engine) => FailWhen("end");

        private void FailWhen(string step)
        {
            if (step == FailIn) throw new InvalidOperationException($"boom in {step}");
        }
    }

    private Recorder AddRecorder()
    {
        var obj = new SceneObject("r");
        var r = obj.AddComponent<Recorder>();
        r.Label = "r";
        r.Journal = journal;
        // Label and journal are set before the object enters the scene, so that what the recorder
        // writes on entering already goes to the right place.
        host.Load(() => Scene.Add(obj));
        return r;
    }

    [Fact]
    public void OneFrameCallsTheSystemsAtTheirPhasesBetweenTheComponentHooks()
    {
        var systems = host.Engine.Systems;
        systems.Add(new BracketProbe("bracket", journal));
        systems.Add(new StepProbe(journal));
        // Adding in reverse phase order rules out that the expected sequence merely repeats the
        // order of adding. Idle is left out because it is not a step of the frame.
        foreach (var phase in Enum.GetValues<FramePhase>().Where(p => p != FramePhase.Idle).Reverse())
        {
            systems.Add(new Probe(phase.ToString(), phase, journal));
        }
        AddRecorder();
        // Drops what the recorder wrote while its object was being added, which is not part of the
        // frame under test.
        journal.Clear();

        // 0.05 s holds two fixed steps of 0.02 s.
        host.Step(0.05f);

        // In each fixed step the component hook comes before the fixed-step system, and the
        // Physics phase follows once, after both steps. The recorder starts between Input and
        // FirstActivation, because this is its first frame.
        Assert.Equal(new[]
        {
            "bracket begin", "Input", "r:start", "FirstActivation",
            "r:physics", "fixed", "r:physics", "fixed", "Physics",
            "Pointer", "r:frame", "Frame", "Routines", "r:late", "Late", "Destruction", "Render", "EndOfFrame",
            "bracket end",
        }, journal);
    }

    [Fact]
    public void TheListReadsInFrameOrderWhateverOrderSystemsAreAddedIn()
    {
        // A bare engine has no systems of its own, so the list holds just what is added here.
        var engine = new Engine(new EngineOptions { DataDirectory = host.DataDirectory }, _ => { });
        engine.Systems.Add(new Probe("render", FramePhase.Render, journal));
        engine.Systems.Add(new Probe("late", FramePhase.Late, journal));
        engine.Systems.Add(new StepProbe(journal));
        engine.Systems.Add(new Probe("pointer", FramePhase.Pointer, journal));
        engine.Systems.Add(new BracketProbe("bracket", journal));
        engine.Systems.Add(new Probe("second render", FramePhase.Render, journal));

        // Brackets and fixed-step systems have no phase but still have a place: the bracket leads,
        // and the step probe stands before the pointer phase. The two render probes share a phase
        // and keep the order in which they were added.
        Assert.Equal(new[] { "bracket", "step probe", "pointer", "late", "render", "second render" }, engine.Systems.Select(s => s.Name));
    }

    [Fact]
    public void TheDefaultListHasTheUiBeforeCollidersAndThePreparationBeforeTheHostsRenderer()
    {
        var systems = host.Engine.Systems;
        string? sawCamera = null;
        // Reads the views during the render phase. If the preparation had not run earlier in this
        // frame, there would be no view and the name would stay null.
        var renderer = new Probe("renderer", FramePhase.Render, journal) { Also = e => sawCamera = e.Rendering.Views.SingleOrDefault()?.Camera.Name };
        systems.Add(renderer);
        host.Load(() => Scene.Create("eye").AddComponent<Camera>());
        host.Step();

        // Pins the default order by name; a system added to or moved within the defaults has to be
        // entered here as well.
        Assert.Equal(new[] { "data folder", "stored settings", "physics world", "UI pointer events", "pointer events", "render preparation", "renderer" },
            systems.Select(s => s.Name));
        // The host's renderer draws what this frame's preparation culled.
        Assert.Equal("eye", sawCamera);
    }

    public static TheoryData<string, FramePhase, bool> Placements => new()
    {
        // How a system is put beside one of the default list, the phase it runs in, and whether that keeps the
        // frame order (pointer systems come before the render preparation, which comes last).
        { "before render preparation", FramePhase.Pointer, true },
        { "after render preparation", FramePhase.Pointer, false },
        { "before physics", FramePhase.Render, false },
        { "instead of UI pointer", FramePhase.Pointer, true },
        { "instead of UI pointer", FramePhase.Render, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void APlaceThatBreaksTheFrameOrderIsRefused(string where, FramePhase phase, bool allowed)
    {
        var systems = host.Engine.Systems;
        // A snapshot for the refused cases: the list must be unchanged after the exception,
        // without the probe left in or the replaced system gone.
        var before = systems.ToArray();
        var probe = new Probe("probe", phase, journal);
        // The call is wrapped in an action so that Assert.Throws can run it. Both "instead of UI
        // pointer" rows use the last arm and differ just in the probe's phase.
        Action place = where switch
        {
            "before render preparation" => () => systems.AddBefore<RenderPass>(probe),
            "after render preparation" => () => systems.AddAfter<RenderPass>(probe),
            "before physics" => () => systems.AddBefore<PhysicsSystem2D>(probe),
            _ => () => systems.Replace<UiPointerPhase>(probe),
        };

        if (allowed)
        {
            place();
            Assert.Contains(probe, systems);
            // OrderBy is stable, so sorting by place changes nothing exactly when the list is
            // already in frame order.
            Assert.Equal(systems.OrderBy(EngineSystems.PlaceOf).ToArray(), systems.ToArray());
        }
        else
        {
            var e = Assert.Throws<InvalidOperationException>(place);
            Assert.Contains("probe", e.Message);
            Assert.Equal(before, systems.ToArray());
        }
    }

    [Fact]
    public void AReplacedSystemRunsInThePlaceOfTheOldOne()
    {
        var systems = host.Engine.Systems;
        // Takes over the job of the UI pointer system by setting OverUi, which the system behind
        // it must see in the same frame.
        var blocker = new Probe("blocker", FramePhase.Pointer, journal) { Also = e => e.Pointer.OverUi = true };
        var after = new Probe("after ui", FramePhase.Pointer, journal) { Also = e => journal.Add(e.Pointer.OverUi ? "over ui" : "not over ui") };
        // Has to come before the replacement, since it uses UiPointerPhase as its anchor and that
        // system is then gone.
        systems.AddAfter<UiPointerPhase>(after);
        systems.Replace<UiPointerPhase>(blocker);
        journal.Clear();

        host.Step();

        Assert.False(systems.Contains<UiPointerPhase>());
        // "over ui" is written by the second probe's Also, right after its own label.
        Assert.Equal(new[] { "blocker", "after ui", "over ui" }, journal);
    }

    [Fact]
    public void ARemovedSystemIsNoLongerCalledAndAnAddedOneFromTheNextPhaseOn()
    {
        var systems = host.Engine.Systems;
        var late = new Probe("late", FramePhase.Late, journal);
        var frame = new Probe("frame", FramePhase.Frame, journal);
        var routines = new Probe("routines", FramePhase.Routines, journal);
        // During its step the frame-phase system swaps the late one for one of the routines phase: the new one
        // runs in this very frame, the removed one no longer does.
        frame.Also = _ =>
        {
            // Remove returns true just the first time, so the swap happens once and the second
            // frame does not add the routines probe again.
            if (systems.Remove(late)) systems.Add(routines);
        };
        systems.Add(late);
        systems.Add(frame);

        host.Step();
        host.Step();

        // Both frames read the same: the late probe was removed before its phase came up in the
        // first, and the new one was added in time for the phase that follows.
        Assert.Equal(new[] { "frame", "routines", "frame", "routines" }, journal);
    }

    [Fact]
    public void ABracketAddedDuringAFrameBeginsTheNextOne()
    {
        var systems = host.Engine.Systems;
        var bracket = new BracketProbe("late bracket", journal);
        // The Contains check keeps the second frame from adding the bracket again.
        systems.Add(new Probe("adder", FramePhase.Frame, journal) { Also = _ => { if (!systems.Contains<BracketProbe>()) systems.Add(bracket); } });

        host.Step();
        host.Step();

        // In the first frame the bracket gets no end call, because it had no begin; the second
        // frame gives it both.
        Assert.Equal(new[] { "adder", "late bracket begin", "adder", "late bracket end" }, journal);
    }

    [Fact]
    public void WithoutThePhysicsSystemABodyIsAClearError()
    {
        // Remove reports whether there was such a system, so this also confirms that the default
        // list had one.
        Assert.True(host.Engine.Systems.Remove<PhysicsSystem2D>());
        var obj = new SceneObject("ball");
        obj.AddComponent<CircleCollider2D>();

        // The failure does not reach the caller of Load; it arrives as a single logged error that
        // names the missing system.
        host.Load(() => Scene.Add(obj));

        var error = Assert.Single(host.Errors);
        Assert.Contains($"has no {nameof(PhysicsSystem2D)} in its systems", error.Message);
    }

    [Fact]
    public void AnEngineWithoutStoredSettingsNamesTheMissingSystem()
    {
        // With no systems at all the engine can still step a frame; the lack shows when the
        // settings are asked for, in an exception that names the system to add.
        var bare = new Engine(new EngineOptions { DataDirectory = host.DataDirectory }, _ => { });
        bare.Step(1f / 60f);

        var e = Assert.Throws<InvalidOperationException>(() => bare.Prefs);
        Assert.Contains(nameof(PrefsStore), e.Message);
        Assert.Empty(bare.Systems);
    }

    [Theory]
    [InlineData("begin", "failing system (frame begin) failed")]
    [InlineData("fixed", "failing system failed")]
    [InlineData("frame", "failing system failed")]
    [InlineData("end", "failing system (frame end) failed")]
    public void AFaultInOneSystemsStepIsLoggedAndTheFrameGoesOn(string step, string logged)
    {
        // The failing system is added first, ahead of the bracket and fixed-step probes, so those
        // have to be called after a fault in their own step.
        host.Engine.Systems.Add(new Failing { FailIn = step });
        host.Engine.Systems.Add(new BracketProbe("other bracket", journal));
        host.Engine.Systems.Add(new StepProbe(journal));
        host.Engine.Systems.Add(new Probe("later", FramePhase.Render, journal));
        AddRecorder();
        // The recorder's entries from being added would otherwise precede the first frame.
        journal.Clear();

        // A frame of 0.02 s holds one fixed step, so "r:physics" and "fixed" appear once per
        // frame.
        host.Step(0.02f);
        host.Step(0.02f);

        // Logged in each frame, naming the system, with the exception; everything else ran in both frames.
        Assert.Equal(2, host.Errors.Count());
        // For a bracket the logged text adds which half failed, as in "failing system (frame
        // begin) failed"; the other kinds give the name alone.
        Assert.All(host.Errors, e =>
        {
            Assert.StartsWith(logged, e.Message);
            Assert.Contains($"boom in {step}", e.Message);
        });
        var oneFrame = new[] { "other bracket begin", "r:physics", "fixed", "r:frame", "r:late", "later", "other bracket end" };
        // The recorder starts once, in the first frame right after the bracket opens, so the
        // expected list is the frame with "r:start" put in second place, followed by the plain
        // frame.
        Assert.Equal(oneFrame.Take(1).Append("r:start").Concat(oneFrame.Skip(1)).Concat(oneFrame), journal);
    }

    [Fact]
    public void AFaultingSystemFailsEveryFrameWithoutStoppingTheFrameLoop()
    {
        // The fault comes in the Frame phase, after physics has run, and returns in each of the 30
        // frames.
        host.Engine.Systems.Add(new Failing { FailIn = "frame" });
        var ball = new SceneObject("ball");
        ball.Transform.Position = new Vector3(0, 5, 0);
        var body = ball.AddComponent<Rigidbody2D>();
        ball.AddComponent<CircleCollider2D>();
        host.Load(() => Scene.Add(ball));

        host.Frames(30);

        // One error per frame shows that a system which fails stays in the list and is called
        // again.
        Assert.Equal(30, host.Errors.Count());
        // Physics, a system of an earlier phase, went on stepping.
        Assert.True(ball.Transform.Position.Y < 4.5f, $"the ball stands at {ball.Transform.Position.Y}");
        // A downward velocity shows that the body is still being simulated at the end, not that it
        // was moved once and then left standing.
        Assert.True(body.Velocity.Y < 0);
    }
}
