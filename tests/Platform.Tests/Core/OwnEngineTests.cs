/*
 * Checks that what a component reads through its own members comes from the engine it lives in,
 * while the static entry points follow the host running on the calling thread. World builds a host
 * with its own inputs and a Reader, whose OnFrame turns what it sees into one string, so a value
 * leaking from another engine shows as a mismatch. The tests differ in which hosts exist and
 * where: two stepped in turn, two on separate threads, none, or one already disposed. For that
 * reason there is no host field, and each test makes and disposes its own. The last tests cover
 * copying objects and asking physics through a component.
 */
using System.Numerics;
using Xunit;

namespace Popforge.Platform.Tests.Core;

/// <summary>
/// Each component reads its own engine (clock, pointer, keys, stored settings, random source, services), whichever
/// engine the thread runs at the moment; the static entry points answer for the running host only, and say so
/// when there is none.
/// </summary>
public sealed class OwnEngineTests
{
    /// <summary>What one component sees of its engine, read through its members.</summary>
    private sealed class Reader : Component
    {
        /// <summary>
        /// One entry per frame, so the last one is the view from inside the latest step.
        /// </summary>
        public readonly List<string> Frames = new();

        protected override void OnFrame() => Frames.Add(Read());

        /// <summary>
        /// Invariant formatting keeps "0.30" from becoming "0,30" under another culture. The
        /// default of -1 tells a missing setting from a stored one. Haptics is looked up by passing
        /// OwnEngine, and only its type name is shown.
        /// </summary>
        public string Read() => FormattableString.Invariant(
            $"t={Time.GameTimeExact:0.00} dt={Time.DeltaTime:0.00} pointer={Input.PointerPosition.X:0},{Input.GetPointer()} ") +
            FormattableString.Invariant($"key={Keyboard.GetKey(Key.Space)} pref={Prefs.GetInt("lives", -1)} screen={Screen.Width} ") +
            $"haptics={Haptics.For(OwnEngine).GetType().Name}";
    }

    /// <summary>
    /// Only the type name matters: it differs from NullHaptics in the Reader's string.
    /// </summary>
    private sealed class NamedHaptics : IHaptics
    {
        public void Play(int preset)
        {
        }
    }

    /// <summary>
    /// Sets everything through host.Engine and not the static entries, so the values reach this
    /// host whichever one is running. The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, Reader Reader) World(int width, float pointerX, bool held, int lives, bool space)
    {
        var host = new HeadlessHost(width: width);
        var obj = new SceneObject("reader");
        var reader = obj.AddComponent<Reader>();
        // The reader is complete before it is added; until then its object is a template with no
        // engine.
        host.Load(() => host.Engine.Scene.Add(obj));
        host.Pointer.Position = new Vector2(pointerX, 10);
        host.Pointer.IsDown = held;
        host.Engine.Prefs.SetInt("lives", lives);
        if (space) host.Engine.Keyboard.Press(Key.Space);
        return (host, reader);
    }

    [Fact]
    public void TwoEnginesSteppedInTurnOnOneThreadEachKeepTheirOwn()
    {
        var (a, readerA) = World(width: 540, pointerX: 100, held: true, lives: 3, space: true);
        var (b, readerB) = World(width: 720, pointerX: 400, held: false, lives: 7, space: false);
        using var disposeA = a;
        using var disposeB = b;
        // Given to b alone, so a must go on reporting NullHaptics.
        Haptics.Use(b.Engine, new NamedHaptics());

        // Different frame lengths keep the clocks apart: three steps make 3 x 0.1 = 0.30 s in a
        // and 3 x 0.25 = 0.75 s in b.
        for (int i = 0; i < 3; i++)
        {
            a.Step(0.1f);
            b.Step(0.25f);
        }

        Assert.Equal("t=0.30 dt=0.10 pointer=100,True key=True pref=3 screen=540 haptics=NullHaptics", readerA.Frames[^1]);
        Assert.Equal("t=0.75 dt=0.25 pointer=400,False key=False pref=7 screen=720 haptics=NamedHaptics", readerB.Frames[^1]);
        // Read outside any frame while the other engine is the running one: still its own.
        Assert.Same(b.Engine, RunningHost.Find());
        // b was stepped last, yet a's reader gives the same string as in its own last frame.
        Assert.Equal(readerA.Frames[^1], readerA.Read());
        // The static entry answers for the running host only.
        Assert.Equal(7, Prefs.GetInt("lives", -1));
    }

    [Fact]
    public void TwoEnginesOnTwoThreadsFrameByFrameEachKeepTheirOwn()
    {
        const int frames = 20;
        // Makes the two threads meet before each frame, so that their steps overlap instead of one
        // thread finishing before the other starts.
        using var together = new Barrier(2);
        var seen = new string[2][];
        var statics = new double[2];
        // An exception that escapes a plain thread ends the process, so it is kept here and
        // asserted after both joins.
        Exception? failure = null;

        void Run(int index, int width, float pointerX, bool held, int lives, float dt)
        {
            try
            {
                // The host is built on the worker thread itself, which makes it that thread's
                // running host.
                var (host, reader) = World(width, pointerX, held, lives, space: index == 0);
                using (host)
                {
                    for (int i = 0; i < frames; i++)
                    {
                        // Both threads step the same frame at the same time.
                        together.SignalAndWait(TimeSpan.FromSeconds(10));
                        host.Step(dt);
                        // Written after the step, so the next frame is the first to see it. The
                        // last write is at i = 15, which gives 3 + 15 = 18 and 7 + 15 = 22 in the
                        // final strings.
                        if (i % 5 == 0) host.Engine.Prefs.SetInt("lives", lives + i);
                    }
                    seen[index] = reader.Frames.ToArray();
                    // Read before the using block ends, since a disposed host no longer answers
                    // the static entries.
                    statics[index] = Time.GameTimeExact;
                }
            }
            catch (Exception e)
            {
                failure ??= e;
                // Without this the other thread would wait at the barrier for a partner that has
                // gone.
                together.RemoveParticipant();
            }
        }

        var first = new Thread(() => Run(0, 540, 100, true, 3, 0.1f));
        var second = new Thread(() => Run(1, 720, 400, false, 7, 0.05f));
        first.Start();
        second.Start();
        first.Join();
        second.Join();

        Assert.Null(failure);
        // Twenty frames of 0.1 s make 2.00 s here, and twenty of 0.05 s make 1.00 s on the other
        // thread.
        Assert.Equal("t=2.00 dt=0.10 pointer=100,True key=True pref=18 screen=540 haptics=NullHaptics", seen[0][^1]);
        Assert.Equal("t=1.00 dt=0.05 pointer=400,False key=False pref=22 screen=720 haptics=NullHaptics", seen[1][^1]);
        // Each thread's static entry answered for the host that thread runs.
        Assert.Equal(2.0, statics[0], 3);
        // Compared to three decimals, since 0.05f is not exactly 0.05 and the sum of the steps
        // need not be exactly 1.
        Assert.Equal(1.0, statics[1], 3);
    }

    /// <summary>
    /// Each name except "template" is also the expected start of the error message, and each needs
    /// a case in Use: a name without one throws nothing and fails the test.
    /// </summary>
    public static TheoryData<string> Entries => new() { "Time", "Scene", "Screen.Width", "Prefs", "GameTask.Delay", "Haptics.Play", "Audio.Output", "template" };

    private static void Use(string entry)
    {
        switch (entry)
        {
            case "Time": _ = Time.DeltaTime; break;
            case "Scene": Scene.Find("anything"); break;
            case "Screen.Width": _ = Screen.Width; break;
            case "Prefs": Prefs.GetInt("lives"); break;
            case "GameTask.Delay": GameTask.Delay(10); break;
            case "Haptics.Play": Haptics.Play(HapticPresets.Selection); break;
            case "Audio.Output": _ = Popforge.Platform.Audio.Audio.Output; break;
            // The object was never added to a scene, so its component has no engine, and the error
            // names the component's class instead of a static entry.
            case "template": _ = new SceneObject("loose").AddComponent<Reader>().Time.DeltaTime; break;
        }
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void AStaticEntryWithNoRunningHostSaysWhichEntryAndWhy(string entry)
    {
        Exception? caught = null;
        // A thread of its own, where no host has ever run.
        var thread = new Thread(() => caught = Record.Exception(() => Use(entry)));
        thread.Start();
        thread.Join();

        // IsType wants this exact type, and it also fails on null, which is what an entry that
        // answered would leave.
        var e = Assert.IsType<InvalidOperationException>(caught);
        Assert.StartsWith(entry == "template" ? "Reader.OwnEngine (on a template)" : entry, e.Message);
        Assert.Contains("with no game running on this thread", e.Message);
        Assert.Contains("a component uses its own members", e.Message);
    }

    [Fact]
    public void ADisposedHostNoLongerAnswersTheStaticEntries()
    {
        Exception? caught = null;
        // The count after one step must be 1, so -1 can only mean that the thread never got that
        // far.
        long framesWhileRunning = -1;
        var thread = new Thread(() =>
        {
            using (var host = new HeadlessHost())
            {
                host.Step();
                framesWhileRunning = Time.FrameCount;
            }
            // Same thread, just after disposal: the entry must fail rather than answer from the
            // host that has ended.
            caught = Record.Exception(() => Time.FrameCount);
        });
        thread.Start();
        thread.Join();

        Assert.Equal(1, framesWhileRunning);
        Assert.IsType<InvalidOperationException>(caught);
    }

    private sealed class Spawner : Component
    {
        /// <summary>
        /// Scene is the component's own member here, so the copy goes to the spawner's engine.
        /// </summary>
        public SceneObject Spawn(SceneObject template, Transform? parent = null) => Scene.Instantiate(template, parent);
    }

    [Fact]
    public void ACopyAComponentMakesJoinsItsOwnEngineAndNeverAnotherEnginesObject()
    {
        using var a = new HeadlessHost();
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        a.Load(() => a.Engine.Scene.Add(spawner.SceneObject));
        // Made after the spawner joined a, so there is a second engine on this thread that the
        // copies could wrongly land in.
        using var b = new HeadlessHost();
        var elsewhere = b.Engine.Scene.Create("elsewhere");
        var template = new SceneObject("template");

        var copy = spawner.Spawn(template);
        var under = spawner.Spawn(template, spawner.Transform);

        Assert.Same(a.Engine, copy.Engine);
        Assert.Same(spawner.Transform, under.Transform.Parent);
        Assert.True(template.IsTemplate);
        // The parent lives in b while the spawner belongs to a; the call is refused instead of
        // joining objects of two engines.
        var e = Assert.Throws<InvalidOperationException>(() => spawner.Spawn(template, elsewhere.Transform));
        Assert.Equal("cannot copy into 'elsewhere': it lives in another engine's scene", e.Message);
    }

    private sealed class Picker : Component
    {
        /// <summary>
        /// Lets the test ask through a component's own Physics member.
        /// </summary>
        public IReadOnlyList<Collider2D> At(Vector2 screen) => Physics.CollidersAt(screen);
    }

    [Fact]
    public void PhysicsAnswersTheCollidersUnderAPointNearestTheCameraFirst()
    {
        using var host = new HeadlessHost();
        // The tag is what makes this camera the scene's MainCamera, used below.
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        // Added before "near", so the expected order cannot come from the order of adding. From
        // the camera at z = -10, far is 12 away and near is 10.
        var far = new SceneObject("far");
        far.Transform.Position = new Vector3(0, 0, 2);
        far.AddComponent<CircleCollider2D>().Radius = 1f;
        var near = new SceneObject("near");
        near.AddComponent<CircleCollider2D>().Radius = 1f;
        var aside = new SceneObject("aside");
        aside.Transform.Position = new Vector3(5, 0, 0);
        // Covers x from 4.5 to 5.5, so it does not reach the point at the origin.
        aside.AddComponent<CircleCollider2D>().Radius = 0.5f;
        var picker = new SceneObject("picker").AddComponent<Picker>();
        host.Load(() =>
        {
            foreach (var o in new[] { cam, far, near, aside, picker.SceneObject }) host.Engine.Scene.Add(o);
        });
        host.Step();

        // The camera works out the screen point, so the test does not depend on the screen size.
        var centre = host.Engine.Scene.MainCamera!.WorldToScreenPoint(Vector3.Zero);
        var names = picker.At(new Vector2(centre.X, centre.Y)).Select(c => c.SceneObject.Name);

        Assert.Equal(new[] { "near", "far" }, names);
        Assert.Empty(picker.At(new Vector2(1, 1)));
        Assert.Equal(new Vector2(0, -9.81f), picker.Physics.Gravity);
    }
}
