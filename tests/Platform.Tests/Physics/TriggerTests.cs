/*
 * Checks when trigger entries between 2D colliders are reported and which components hear of them.
 * Each test builds a small scene on a headless host, attaches PhysicsRecorder components that list
 * what they hear and can run an OnEnter hook, advances the host by a fixed number of steps and
 * then compares the lists. Several tests share FallThrough, a ball crossing a zone, and change one
 * setting before the first frame. Distances, speeds and frame counts belong together: changing one
 * can move an entry outside the time a test watches.
 */
using System.Numerics;
using Xunit;
using static Popforge.Platform.Tests.Physics.PhysicsFixture;

namespace Popforge.Platform.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's bodies
    /// or logged errors. As a field it exists before a test body calls Ball or Wall, which are
    /// handed no host.
    /// </summary>
    private readonly HeadlessHost host = new();


    public void Dispose() => host.Dispose();

    /// <summary>A dynamic ball falling through a static zone; which of the two is the trigger varies.</summary>
    private (PhysicsRecorder Ball, PhysicsRecorder Zone) FallThrough(bool ballIsTrigger, bool zoneIsTrigger, RigidbodyType2D zoneType = RigidbodyType2D.Static)
    {
        var zone = Ball("zone", new Vector2(0, 0), radius: 1f, type: zoneType, trigger: zoneIsTrigger);
        // The radii add up to 1.25, so from height 3 at speed 2 the overlap begins after 1.75
        // units, or 0.875 s, and would end at y = -1.25 after 2.125 s. A test that runs 100 steps
        // of 0.02 s stops at y = -1, with the ball still inside.
        var ball = Ball("ball", new Vector2(0, 3), radius: 0.25f, trigger: ballIsTrigger);
        // Without gravity the speed stays at 2, which the frame counts of the callers rely on.
        ball.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        ball.GetComponent<Rigidbody2D>()!.Velocity = new Vector2(0, -2);
        return (ball.AddComponent<PhysicsRecorder>(), zone.AddComponent<PhysicsRecorder>());
    }

    /// <summary>
    /// One trigger in the pair is enough for both sides to be told, whichever side it is on.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void EntryReachesBothSidesOncePerOverlap(bool ballIsTrigger, bool zoneIsTrigger)
    {
        var (ball, zone) = FallThrough(ballIsTrigger, zoneIsTrigger);
        host.Frames(50, Step); // 1 s: in at ~0.9 s... still inside
        // A second more inside the zone: if a lasting overlap were reported again, the lists below
        // would hold more than one event.
        host.Frames(50, Step);
        Assert.Equal(new[] { "enter zone" }, ball.Events);
        Assert.Equal(new[] { "enter ball" }, zone.Events);
        Assert.Same(zone.GetComponent<Collider2D>(), ball.Entered[0]);
    }

    /// <summary>
    /// The tip has a collider but no body of its own, so it moves with the weapon's body. The entry
    /// is delivered to two objects on that side, while the zone hears once and is given the tip,
    /// not the weapon.
    /// </summary>
    [Fact]
    public void ChildColliderTellsItsOwnObjectAndTheBodysObject()
    {
        var zone = Ball("zone", Vector2.Zero, radius: 1f, type: RigidbodyType2D.Static, trigger: true);
        var zoneRec = zone.AddComponent<PhysicsRecorder>();
        var weapon = Scene.Create("weapon");
        weapon.Transform.Position = new Vector3(0, 3, 0);
        var rb = weapon.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        rb.Velocity = new Vector2(0, -2);
        var body = weapon.AddComponent<PhysicsRecorder>();
        var tip = Scene.Create("tip", weapon.Transform);
        tip.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var tipRec = tip.AddComponent<PhysicsRecorder>();
        host.Frames(100, Step);
        Assert.Equal(new[] { "enter zone" }, tipRec.Events);
        Assert.Equal(new[] { "enter zone" }, body.Events);
        Assert.Equal(new[] { "enter tip" }, zoneRec.Events);
    }

    /// <summary>
    /// The zone is a trigger in every row, so only the body types decide. Either side may be the
    /// dynamic one, as the last two rows show.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyType2D.Kinematic, RigidbodyType2D.Static, 0)]
    [InlineData(RigidbodyType2D.Kinematic, RigidbodyType2D.Kinematic, 0)]
    [InlineData(RigidbodyType2D.Dynamic, RigidbodyType2D.Kinematic, 1)]
    [InlineData(RigidbodyType2D.Kinematic, RigidbodyType2D.Dynamic, 1)]
    public void EntriesNeedADynamicBody(RigidbodyType2D moverType, RigidbodyType2D zoneType, int entries)
    {
        var zone = Ball("zone", Vector2.Zero, radius: 1f, type: zoneType, trigger: true);
        // Matters in the row where the zone is dynamic: it would otherwise fall away from its
        // place.
        zone.GetComponent<Rigidbody2D>()!.GravityScale = 0;
        var zoneRec = zone.AddComponent<PhysicsRecorder>();
        var mover = Ball("mover", new Vector2(0, 3), radius: 0.25f, type: moverType);
        var rb = mover.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0;
        rb.Velocity = new Vector2(0, -2);
        host.Frames(100, Step);
        Assert.Equal(entries, zoneRec.Count("enter mover"));
    }

    [Fact]
    public void EntriesArriveInTheSameOrderEveryRun()
    {
        static List<string> Run()
        {
            // Each run gets its own host, disposed on return, so the second starts from a fresh
            // world and nothing carries over that could alter the order.
            using var run = new HeadlessHost();
            var log = new List<string>();
            for (int i = 0; i < 4; i++)
            {
                var zone = Ball("zone" + i, new Vector2(i * 1.5f, 0), radius: 0.6f, type: RigidbodyType2D.Static, trigger: true);
                zone.AddComponent<PhysicsRecorder>().OnEnter = other => log.Add(zone.Name + "<" + other.SceneObject.Name);
            }
            for (int i = 0; i < 6; i++)
            {
                // Neighbours are 0.9 apart and their radii add up to 0.6, so the balls fall side
                // by side without touching. Alternating heights of 2 and 3 spread the entries over
                // different steps, while balls of equal height can still arrive together.
                var ball = Ball("ball" + i, new Vector2(i * 0.9f, 2 + (i % 2)), radius: 0.3f);
                ball.AddComponent<PhysicsRecorder>().OnEnter = other => log.Add(ball.Name + "<" + other.SceneObject.Name);
            }
            run.Frames(80, Step);
            return log;
        }

        var first = Run();
        // Two empty logs would also be equal, so the scene must first prove that it produces
        // entries.
        Assert.True(first.Count >= 6, string.Join(", ", first));
        Assert.Equal(first, Run());
    }

    [Fact]
    public void AFaultInOneHookIsLoggedAndTheOthersStillRun()
    {
        var (ball, zone) = FallThrough(false, true);
        ball.OnEnter = _ => throw new InvalidOperationException("boom");
        // A second recorder on the same object as the throwing one shows that the fault stops
        // neither its neighbour nor the zone's side.
        var second = ball.SceneObject.AddComponent<PhysicsRecorder>();
        host.Frames(100, Step);
        Assert.Single(second.Events);
        Assert.Single(zone.Events);
        // One overlap calls the faulty hook once, hence exactly one error. Its message must name
        // the object and the component type as well as the exception's text.
        var error = Assert.Single(host.Errors);
        Assert.Contains("'ball' (PhysicsRecorder)", error.Message);
        Assert.Contains("boom", error.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ResizingAColliderInsideAnOverlapDoesNotEnterAgain(bool polygon)
    {
        var zone = Scene.Create("zone");
        Collider2D zc = polygon ? zone.AddComponent<PolygonCollider2D>() : zone.AddComponent<CircleCollider2D>();
        zc.IsTrigger = true;
        var zoneRec = zone.AddComponent<PhysicsRecorder>();
        var ball = Ball("ball", new Vector2(0, 1.5f), radius: 0.2f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0;
        rb.Velocity = new Vector2(0, -1);
        // 1.2 s at speed 1 brings the ball from 1.5 down to 0.3, where it is then stopped.
        host.Frames(60, Step);
        Assert.Equal(1, zoneRec.Count("enter ball"));
        rb.Velocity = Vector2.Zero;
        // A bounce animation scales the zone up and down while the ball stays inside.
        for (int i = 0; i < 30; i++)
        {
            // The scale swings between 0.8 and 1.2. The zone's edge above its centre moves with
            // it, but stays beyond the ball's centre at 0.3, so the overlap never breaks.
            float k = 1f + 0.2f * MathF.Sin(i * 0.5f);
            zone.Transform.LocalScale = new Vector3(k, k, 1f);
            host.Frames(1, Step);
        }
        Assert.Equal(1, zoneRec.Count("enter ball"));
        // Confirms that the shape really followed the scale: a reach of 0.5 at scale 1 passes 0.55
        // once the scale exceeds 1.1. The last pass, i = 29, leaves it near 1.19, so both sides
        // are true.
        Assert.True(zc.OverlapPoint(new Vector2(0, 0.55f)) == (zone.Transform.LocalScale.X > 1.1f));
        // Grown far past the ball's place and back: the overlap never ended, so still one entry.
        zone.Transform.LocalScale = new Vector3(3, 3, 1);
        host.Frames(3, Step);
        Assert.True(zc.OverlapPoint(new Vector2(0, 1.4f)));
        Assert.Equal(1, zoneRec.Count("enter ball"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void GrowingAColliderOverABodyEntersIt(bool polygon)
    {
        var zone = Scene.Create("zone");
        Collider2D zc = polygon ? zone.AddComponent<PolygonCollider2D>() : zone.AddComponent<CircleCollider2D>();
        zc.IsTrigger = true;
        var zoneRec = zone.AddComponent<PhysicsRecorder>();
        var ball = Ball("ball", new Vector2(0, 2f), radius: 0.2f);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0;
        host.Frames(5, Step);
        // At scale 1 the zone does not reach the ball, whose lowest point is at 1.8, so a later
        // entry can only come from the growth.
        Assert.Empty(zoneRec.Events);
        zone.Transform.LocalScale = new Vector3(5, 5, 1);
        // The ball has been at rest, and a resting body may be put to sleep; waking it keeps the
        // result from depending on that.
        rb.WakeUp();
        host.Frames(3, Step);
        Assert.Equal(new[] { "enter ball" }, zoneRec.Events);
    }

    /// <summary>
    /// The ball meets the zone well within the 100 steps, so the empty lists mean that solid
    /// contact is not reported as an entry, not that the two never met.
    /// </summary>
    [Fact]
    public void SolidPairsGetNoEntries()
    {
        var (ball, zone) = FallThrough(false, false);
        host.Frames(100, Step);
        Assert.Empty(ball.Events);
        Assert.Empty(zone.Events);
    }

    [Fact]
    public void EntryComesAfterTheStepWithTheWorldUnlocked()
    {
        var (ball, _) = FallThrough(true, false);
        bool changed = false;
        ball.OnEnter = other =>
        {
            // All of these throw inside a locked world step.
            var rb = ball.GetComponent<Rigidbody2D>()!;
            rb.BodyType = RigidbodyType2D.Kinematic;
            rb.Velocity = new Vector2(0, 1);
            ball.Transform.Position = new Vector3(5, 5, 0);
            other.Enabled = false;
            changed = true;
        };
        // The entry comes at about 0.9 s, which leaves about 1.1 s for the moved ball to rise from
        // y = 5 at speed 1.
        host.Frames(100, Step);
        Assert.True(changed);
        // An exception in a hook is logged by the host and does not reach the test, so a refused
        // change would show only here; the flag above proves that the hook ran at all.
        Assert.Empty(host.Errors);
        Assert.Equal(5f, ball.Transform.Position.X, 4);
        Assert.True(ball.Transform.Position.Y > 5f);
    }

    [Fact]
    public void EntryIsDeliveredAgainAfterLeavingAndComingBack()
    {
        var (ball, zone) = FallThrough(false, true);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        host.Frames(100, Step);
        // The ball is at y = -1 here. Two seconds at speed 4 take it to y = 7, clear of the zone,
        // and the next two bring it back to y = -1, which makes the second entry.
        rb.Velocity = new Vector2(0, 4); // back up and out
        host.Frames(100, Step);
        rb.Velocity = new Vector2(0, -4);
        host.Frames(100, Step);
        Assert.Equal(2, zone.Count("enter ball"));
    }

    [Fact]
    public void DestroyingInsideTheHookIsSafe()
    {
        var zone = Ball("zone", Vector2.Zero, radius: 1f, type: RigidbodyType2D.Static, trigger: true);
        var zoneRec = zone.AddComponent<PhysicsRecorder>();
        var balls = new List<PhysicsRecorder>();
        for (int i = 0; i < 3; i++)
        {
            // The balls stand 0.5 apart with radii of 0.2, so they do not touch each other. The
            // middle one meets the round zone higher up than the outer two.
            var b = Ball("ball" + i, new Vector2(-0.5f + 0.5f * i, 1.5f), radius: 0.2f);
            var rec = b.AddComponent<PhysicsRecorder>();
            rec.OnEnter = _ => b.Destroy();
            balls.Add(rec);
        }
        // The zone destroys itself on its first entry: the others still reach the balls, never the dead zone.
        zoneRec.OnEnter = _ => zone.Destroy();
        host.Frames(60, Step);
        Assert.Empty(host.Errors);
        Assert.False(zone.Exists);
        Assert.Single(zoneRec.Events);
        // Only the balls that arrived in the same step as the first one heard of the zone, and those are gone.
        Assert.Contains(balls, b => b.Events.Count == 1);
        // Hearing of an entry and being destroyed must go together: a ball with no event still
        // exists, and one with an event is gone.
        Assert.All(balls, b => Assert.Equal(b.Events.Count == 0, b.SceneObject.Exists));
        Assert.All(balls, b => Assert.True(b.Events.Count <= 1));
    }

    [Fact]
    public void UnsimulatedBodyGetsNoEntries()
    {
        var (ball, zone) = FallThrough(false, true);
        ball.GetComponent<Rigidbody2D>()!.Simulated = false;
        host.Frames(100, Step);
        Assert.Empty(ball.Events);
        Assert.Empty(zone.Events);
    }

    /// <summary>
    /// Here the body stays simulated and only its collider is switched off, which is enough to
    /// silence the zone.
    /// </summary>
    [Fact]
    public void DisabledColliderGetsNoEntries()
    {
        var (ball, zone) = FallThrough(false, true);
        ball.GetComponent<Collider2D>()!.Enabled = false;
        host.Frames(100, Step);
        Assert.Empty(zone.Events);
    }

    /// <summary>
    /// Both sides must agree: each one's category needs a bit in the other's mask, and -1 has all
    /// bits set. In the second row ~2 lacks the zone's category 2, so the ball's refusal alone
    /// prevents the entry. In the last row the ball accepts 2, but the zone's mask 1 shares no bit
    /// with category 4.
    /// </summary>
    [Theory]
    [InlineData(1, -1, 2, -1, true)]
    [InlineData(1, ~2, 2, -1, false)]
    [InlineData(1, -1, 2, ~1, false)]
    [InlineData(4, 2, 2, 4, true)]
    [InlineData(4, 2, 2, 1, false)]
    public void FilteringDecidesWhichPairsMeet(int ballCategory, int ballMask, int zoneCategory, int zoneMask, bool meet)
    {
        var (ball, zone) = FallThrough(false, true);
        var bc = ball.GetComponent<Collider2D>()!;
        var zc = zone.GetComponent<Collider2D>()!;
        bc.CollisionCategory = ballCategory;
        bc.CollidesWith = ballMask;
        zc.CollisionCategory = zoneCategory;
        zc.CollidesWith = zoneMask;
        host.Frames(100, Step);
        Assert.Equal(meet ? 1 : 0, zone.Count("enter ball"));
    }

    [Fact]
    public void GuardChildStopsOnWallsOnlyWhileTheBodyPassesTriggers()
    {
        const int walls = 2;
        Wall("floor", new Vector2(0, -5), new Vector2(20, 1)).GetComponent<Collider2D>()!.CollisionCategory = walls;
        var zone = Ball("balloon", new Vector2(0, 0), radius: 1f, type: RigidbodyType2D.Static, trigger: true);
        var zoneRec = zone.AddComponent<PhysicsRecorder>();
        zone.GetComponent<Collider2D>()!.CollisionCategory = 1;

        // As a trigger, the weapon's own collider is not stopped by the floor, so only the guard
        // can hold the body up.
        var weapon = Ball("weapon", new Vector2(0, 3), radius: 0.25f, trigger: true);
        var guard = Scene.Create("guard", weapon.Transform);
        var g = guard.AddComponent<CircleCollider2D>();
        g.Radius = 0.2f;
        g.CollisionCategory = 4;
        // The balloon's category 1 is not in this mask, so the guard passes through it and meets
        // only the floor, which has category 2.
        g.CollidesWith = walls;
        host.Frames(200, Step);
        Assert.Equal(1, zoneRec.Count("enter weapon"));
        // The floor's top is at -5 + 0.5 = -4.5, and the guard's radius of 0.2 puts the resting
        // centre at -4.3. One decimal leaves room for the solver's small overlap.
        Assert.Equal(-4.3f, weapon.Transform.Position.Y, 1);
    }
}
