/*
 * Checks how Rigidbody2D and its colliders behave when stepped at a fixed 0.02 s: gravity, forces,
 * mass, sleep, constraints, body types, and bodies leaving or rejoining the simulation. Each test
 * builds its objects in the scene of a fresh HeadlessHost, runs a counted number of frames and
 * compares transforms or velocities with values worked out by hand. One frame is one physics step,
 * so 50 frames are one second and the expected numbers follow from the step count.
 */
using System.Numerics;
using Xunit;
using static Popforge.Platform.Tests.Physics.PhysicsFixture;

namespace Popforge.Platform.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly HeadlessHost host = new();


    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void FallFollowsScaledGravityStepByStep(float scale)
    {
        var ball = Ball("ball", new Vector2(0, 100));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = scale;
        const int steps = 25;
        host.Frames(steps, Step);

        // Semi-implicit Euler: v_n = n·g·s·dt, y_n = y0 + g·s·dt²·n(n+1)/2.
        float g = -9.81f * scale;
        // At scale 1 the 25 steps give a velocity of −9.81 · 0.02 · 25 = −4.905 and a height of
        // 100 − 9.81 · 0.0004 · 325 ≈ 98.725. Velocity is updated before position, which is why
        // the sum is n(n+1)/2 and not n²/2.
        Assert.Equal(g * Step * steps, rb.Velocity.Y, 3);
        Assert.Equal(0f, rb.Velocity.X, 5);
        Assert.Equal(100f + g * Step * Step * steps * (steps + 1) / 2f, ball.Transform.Position.Y, 3);
    }

    [Fact]
    public void GravityScaleTwoDoublesTheVelocityGainedPerStep()
    {
        var one = Ball("one", new Vector2(-5, 100)).GetComponent<Rigidbody2D>()!;
        var two = Ball("two", new Vector2(5, 100)).GetComponent<Rigidbody2D>()!;
        two.GravityScale = 2f;
        host.Frames(1, Step);
        // The gain is measured over the second step alone, about −0.196 for the first ball and
        // −0.392 for the other, so whatever the first step did cancels out.
        var v1 = one.Velocity.Y;
        var v2 = two.Velocity.Y;
        host.Frames(1, Step);
        Assert.Equal(2f * (one.Velocity.Y - v1), two.Velocity.Y - v2, 4);
        Assert.Equal(-9.81f * Step, one.Velocity.Y - v1, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(0.3f)]
    public void ARestingBodyFallsAsleepWhateverItsGravityScale(float scale)
    {
        Wall("floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var rb = Ball("ball", new Vector2(0, 1f)).GetComponent<Rigidbody2D>()!;
        rb.GravityScale = scale;
        // The run lasts 4 s, enough to fall half a unit, settle and go to sleep. The floor's top
        // is at y = 0, so a ball of radius 0.5 rests with its centre at 0.5.
        host.Frames(200, Step);
        Assert.False(rb.IsAwake);
        Assert.Equal(0.5f, rb.Position.Y, 1);
        // A new scale wakes it again.
        rb.GravityScale = scale + 1;
        // No frame runs between the assignment and this check, so setting the scale has to wake
        // the body by itself.
        Assert.True(rb.IsAwake);
    }

    [Theory]
    [InlineData(1f, 3f, 0f)]
    [InlineData(4f, 2f, -8f)]
    [InlineData(0.25f, -1f, 1f)]
    public void ImpulseChangesVelocityByImpulseOverMass(float mass, float ix, float iy)
    {
        var ball = Ball("ball", new Vector2(0, 0));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0f;
        rb.Mass = mass;
        rb.AddForce(new Vector2(ix, iy), ForceMode2D.Impulse);
        // An impulse changes the velocity at once, before any step. With mass 4 and impulse (2,
        // −8) the velocity is (0.5, −2), and five steps then move the ball 0.05 along x.
        Assert.Equal(ix / mass, rb.Velocity.X, 4);
        Assert.Equal(iy / mass, rb.Velocity.Y, 4);
        host.Frames(5, Step);
        Assert.Equal(ix / mass * Step * 5, ball.Transform.Position.X, 3);
    }

    [Fact]
    public void ForceActsOverOneStep()
    {
        var rb = Ball("ball", Vector2.Zero).GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0f;
        rb.Mass = 2f;
        rb.AddForce(new Vector2(10, 0));
        // Unlike an impulse, a force waits for the next step: the velocity is still zero here and
        // becomes 10 / 2 · 0.02 = 0.1 after one frame. The second frame must leave it at 0.1,
        // since the force is spent after a single step.
        Assert.Equal(0f, rb.Velocity.X);
        host.Frames(1, Step);
        Assert.Equal(10f / 2f * Step, rb.Velocity.X, 5);
        host.Frames(1, Step);
        Assert.Equal(10f / 2f * Step, rb.Velocity.X, 5);
    }

    [Fact]
    public void MassSurvivesTypeChangesAndNewColliders()
    {
        var ball = Ball("ball", Vector2.Zero);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.Mass = 3f;
        rb.BodyType = RigidbodyType2D.Kinematic;
        rb.BodyType = RigidbodyType2D.Dynamic;
        // A large collider is added after the mass was set; the mass must stay at 3 and not be
        // worked out anew from the shapes.
        ball.AddComponent<BoxCollider2D>().Size = new Vector2(4, 4);
        rb.Constraints = RigidbodyConstraints2D.FreezeRotation;
        rb.GravityScale = 0;
        rb.AddImpulse(new Vector2(6, 0));
        // An impulse of 6 on a mass of 3 gives 2, so the velocity shows which mass the body really
        // uses.
        Assert.Equal(2f, rb.Velocity.X, 4);
    }

    [Fact]
    public void FrozenKinematicBodyDoesNotMoveWhenPushed()
    {
        Wall("floor", new Vector2(0, -1), new Vector2(20, 1));
        var frozen = Ball("frozen", new Vector2(0, 0.5f));
        var rb = frozen.GetComponent<Rigidbody2D>()!;
        rb.BodyType = RigidbodyType2D.Kinematic;
        rb.Constraints = RigidbodyConstraints2D.FreezeAll;
        // A fast dynamic ball hits it from the side and another lands on it.
        var pusher = Ball("pusher", new Vector2(-3, 0.5f)).GetComponent<Rigidbody2D>()!;
        pusher.Velocity = new Vector2(20, 0);
        Ball("lander", new Vector2(0.2f, 4f));
        // The frozen body is also given a velocity and a spin of its own, so the constraints have
        // to hold against those as well as against the hits.
        rb.Velocity = new Vector2(5, 5);
        rb.AngularVelocity = 90;
        host.Frames(100, Step);
        // The comparison is exact: even a tiny push out of an overlap would fail it.
        Assert.Equal(new Vector3(0, 0.5f, 0), frozen.Transform.Position);
        Assert.Equal(0f, rb.Rotation, 4);
        Assert.True(pusher.Transform.Position.X < 0, "the pusher bounced off the frozen body");
    }

    [Fact]
    public void BodyTypeChangesAtRunTime()
    {
        var ball = Ball("ball", new Vector2(0, 10));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        host.Frames(10, Step);
        Assert.True(ball.Transform.Position.Y < 10f);

        rb.BodyType = RigidbodyType2D.Static;
        var y = ball.Transform.Position.Y;
        host.Frames(10, Step);
        Assert.Equal(y, ball.Transform.Position.Y);
        // The ball was falling when it became static, so the change of type has to drop the
        // velocity it had.
        Assert.Equal(Vector2.Zero, rb.Velocity);

        rb.BodyType = RigidbodyType2D.Kinematic;
        rb.Velocity = new Vector2(1, 0);
        host.Frames(50, Step); // past the sleep time: a moving kinematic body keeps going
        // 50 steps at 1 unit a second make one unit. The height must not change, because gravity
        // does not act on a kinematic body.
        Assert.Equal(1f, ball.Transform.Position.X, 3);
        Assert.Equal(y, ball.Transform.Position.Y, 4);

        rb.BodyType = RigidbodyType2D.Dynamic;
        host.Frames(5, Step);
        Assert.True(ball.Transform.Position.Y < y);
    }

    [Theory]
    [InlineData(RigidbodyConstraints2D.FreezePositionX, true, false)]
    [InlineData(RigidbodyConstraints2D.FreezePositionY, false, true)]
    [InlineData(RigidbodyConstraints2D.FreezePosition, true, true)]
    [InlineData(RigidbodyConstraints2D.None, false, false)]
    public void FrozenAxesKeepTheirPlace(RigidbodyConstraints2D constraints, bool xFrozen, bool yFrozen)
    {
        var ball = Ball("ball", new Vector2(1, 2));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.Constraints = constraints;
        rb.Velocity = new Vector2(3, 3);
        host.Frames(10, Step);
        var p = ball.Transform.Position;
        // The comparison is exact and works both ways: a frozen axis must keep its starting value
        // to the bit, and a free one must have moved. On the free y axis gravity takes about 1.96
        // from the starting 3 in ten steps, so that velocity does not happen to reach zero.
        Assert.Equal(xFrozen, p.X == 1f);
        Assert.Equal(yFrozen, p.Y == 2f);
        Assert.Equal(xFrozen, rb.Velocity.X == 0f);
        Assert.Equal(yFrozen, rb.Velocity.Y == 0f);
    }

    [Fact]
    public void FrozenRotationKeepsTheTurn()
    {
        var ball = Ball("ball", Vector2.Zero);
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0;
        // Drag would eat into the spin; without it, 180 degrees a second over 0.2 s turns the ball
        // by exactly 36.
        rb.AngularDrag = 0;
        rb.AngularVelocity = 180;
        host.Frames(10, Step);
        Assert.Equal(36f, rb.Rotation, 2);
        rb.Constraints = RigidbodyConstraints2D.FreezeRotation;
        var before = ball.Transform.Rotation;
        rb.AddTorque(100);
        host.Frames(10, Step);
        // Freezing has to remove the spin the body already had as well as ignore the torque added
        // afterwards.
        Assert.Equal(0f, rb.AngularVelocity);
        Assert.Equal(before, ball.Transform.Rotation);
    }

    [Fact]
    public void BodyFollowsItsTransformWhenCodeMovesIt()
    {
        Wall("floor", new Vector2(0, -0.5f), new Vector2(40, 1));
        var ball = Ball("ball", new Vector2(0, 0.5f));
        // The ball lies on the floor for 1.2 s first, so the move has to set a resting body
        // falling again.
        host.Frames(60, Step);
        ball.Transform.Position = new Vector3(10, 5, 3);
        host.Frames(1, Step);
        Assert.Equal(10f, ball.Transform.Position.X, 4);
        // One step from rest falls only 9.81 · 0.0004 ≈ 0.004, so the ball must be just under 5:
        // moved to the new place, and already simulated there.
        Assert.True(ball.Transform.Position.Y < 5f && ball.Transform.Position.Y > 4.9f);
        // Physics works in x and y only; the depth set by code has to survive the step that writes
        // the position back.
        Assert.Equal(3f, ball.Transform.Position.Z);
        host.Frames(120, Step);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void UnsimulatedBodyTouchesNothingAndResumesWhereItWas()
    {
        // The trigger's radius of 2 covers the ball from the start, so a simulated ball would
        // report an entry at once.
        var trigger = Ball("trigger", new Vector2(0, 0), radius: 2, type: RigidbodyType2D.Static, trigger: true);
        var ball = Ball("ball", new Vector2(0, 0.5f));
        var rec = ball.AddComponent<PhysicsRecorder>();
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.Simulated = false;
        rb.Velocity = new Vector2(0, 2);
        host.Frames(30, Step);
        Assert.Empty(rec.Events);
        Assert.Equal(new Vector3(0, 0.5f, 0), ball.Transform.Position);
        // An unsimulated body takes its colliders out of point queries too, even for a point at
        // the ball's centre.
        Assert.False(ball.GetComponent<Collider2D>()!.OverlapPoint(new Vector2(0, 0.5f)));
        Assert.Empty(trigger.GetComponent<PhysicsRecorder>()?.Events ?? new List<string>());

        rb.Simulated = true;
        host.Frames(2, Step);
        // The overlap was there all along, but it counts as an entry only when the body joins the
        // simulation, and two steps must report it once.
        Assert.Single(rec.Entered);
        Assert.True(ball.Transform.Position.Y > 0.5f, "it resumed with the velocity it had");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void BodyLeavesTheWorldWhileInactiveAndComesBack(bool deactivateObject)
    {
        var ball = Ball("ball", new Vector2(0, 10));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.GravityScale = 0;
        rb.Velocity = new Vector2(1, 0);
        if (deactivateObject) ball.SetActive(false);
        else rb.Enabled = false;
        host.Frames(10, Step);
        Assert.Equal(0f, ball.Transform.Position.X);
        // The object is moved while its body is out of the world. On return the body has to start
        // from this place with its old velocity of 1, so ten steps end at 5 + 0.2 = 5.2.
        ball.Transform.Position = new Vector3(5, 10, 0);
        if (deactivateObject) ball.SetActive(true);
        else rb.Enabled = true;
        host.Frames(10, Step);
        Assert.Equal(5.2f, ball.Transform.Position.X, 4);
        Assert.True(ball.GetComponent<Collider2D>()!.OverlapPoint(new Vector2(5.2f, 10f)));
    }

    [Fact]
    public void CollidersMoveOntoABodyAddedLaterAndOntoANewParentsBody()
    {
        var obj = Scene.Create("late");
        obj.Transform.Position = new Vector3(0, 10, 0);
        var part = Scene.Create("part", obj.Transform);
        var c = part.AddComponent<CircleCollider2D>();
        Assert.Null(c.AttachedRigidbody);
        var rb = obj.AddComponent<Rigidbody2D>();
        // The collider sits on a child and was there before the body; it is attached as soon as
        // the body is added, with no frame between.
        Assert.Same(rb, c.AttachedRigidbody);
        host.Frames(10, Step);
        Assert.True(obj.Transform.Position.Y < 10f);
        Assert.True(c.OverlapPoint(new Vector2(part.Transform.Position.X, part.Transform.Position.Y)));

        var other = Scene.Create("other");
        other.Transform.Position = new Vector3(20, 0, 0);
        var otherRb = other.AddComponent<Rigidbody2D>();
        otherRb.BodyType = RigidbodyType2D.Static;
        part.Transform.SetParent(other.Transform);
        // A zero local position puts the part on its new parent at (20, 0), where the last check
        // looks for it.
        part.Transform.LocalPosition = Vector3.Zero;
        host.Frames(1, Step);
        // Here the new body is checked after a frame has run, unlike the body added above, which
        // is checked at once.
        Assert.Same(otherRb, c.AttachedRigidbody);
        Assert.True(c.OverlapPoint(new Vector2(20, 0)));
    }

    [Fact]
    public void ColliderScalesWithItsObject()
    {
        var obj = Scene.Create("box");
        obj.Transform.LocalScale = new Vector3(4, 2, 1);
        var box = obj.AddComponent<BoxCollider2D>();
        box.Offset = new Vector2(0.5f, 0);
        // The offset is scaled along with the size: 0.5 · 4 puts the box's centre at x = 2. That
        // is why a point near x = 4 is inside while one just left of zero is outside.
        Assert.True(box.OverlapPoint(new Vector2(3.9f, 0.9f)));
        Assert.False(box.OverlapPoint(new Vector2(-0.1f, 0f)));
        var circle = obj.AddComponent<CircleCollider2D>();
        Assert.True(circle.OverlapPoint(new Vector2(-1.9f, 0)));
        obj.Transform.LocalScale = Vector3.One;
        // The frame lets the collider take up the new scale before it is queried again.
        host.Frames(1, Step);
        Assert.False(circle.OverlapPoint(new Vector2(-1.9f, 0)));
        Assert.True(circle.OverlapPoint(new Vector2(-0.4f, 0)));
    }

    [Fact]
    public void CopiedTemplateGetsABodyOfItsOwn()
    {
        // The template is built with the constructor and not with Scene.Create, which keeps it out
        // of the scene while it still holds components and settings to copy.
        var template = new SceneObject("template");
        var rb = template.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        rb.Velocity = new Vector2(1, 0);
        template.AddComponent<CircleCollider2D>().Radius = 0.25f;
        var child = new SceneObject("guard");
        child.Transform.SetParent(template.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.AddComponent<BoxCollider2D>();

        var a = SceneObject.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        // The second copy is made from the first one, which is live, and not from the template, so
        // copying an object whose body is already in the world is covered too.
        var b = SceneObject.Instantiate(a, new Vector3(0, 10, 0), Quaternion.Identity);
        var ra = a.GetComponent<Rigidbody2D>()!;
        var rbB = b.GetComponent<Rigidbody2D>()!;
        // The two copies move in opposite directions; if they shared a body or a velocity, one of
        // the x checks below would fail.
        rbB.Velocity = new Vector2(-1, 0);
        host.Frames(10, Step);
        Assert.Equal(0.2f, a.Transform.Position.X, 4);
        Assert.Equal(-0.2f, b.Transform.Position.X, 4);
        Assert.Equal(10f, b.Transform.Position.Y, 4);
        Assert.Same(rbB, b.Transform.GetChild(0).SceneObject.GetComponent<Collider2D>()!.AttachedRigidbody);
        // The child sits one unit above its parent, so it has to follow the second copy to (−0.2,
        // 10 + 1).
        Assert.True(b.Transform.GetChild(0).SceneObject.GetComponent<Collider2D>()!.OverlapPoint(new Vector2(-0.2f, 11f)));
        Assert.Same(ra, a.GetComponentInChildren<BoxCollider2D>()!.AttachedRigidbody);
        // The template itself stays out of the world.
        Assert.Null(template.GetComponent<Collider2D>()!.AttachedRigidbody);
        Assert.Equal(Vector3.Zero, template.Transform.Position);
    }
}
