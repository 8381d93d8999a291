/*
 * Sends a fast body at thin walls under each collision detection mode and checks whether it is
 * stopped, reported or passes through. Throw builds the wall and the mover for most tests, and
 * Shapes supplies the combinations of trigger, shape and wall type, so that the modes face the
 * same scenes. The result is read from the mover's height or from the entries its PhysicsRecorder
 * wrote down. The remaining tests cover the travel limit per step, several thin rows in one sweep,
 * and a change of mode on an existing body.
 */
using System.Numerics;
using Xunit;
using static Popforge.Platform.Tests.Physics.PhysicsFixture;

namespace Popforge.Platform.Tests.Physics;

/// <summary>
/// A body crossing more than its own thickness plus a thin collider's in one step: discrete detection sees only the
/// step's ends and misses what lies between; continuous detection stops a solid body at it and lets a trigger
/// report it.
/// </summary>
public sealed class ContinuousCollisionTests : IDisposable
{
    private readonly HeadlessHost host = new();


    public void Dispose() => host.Dispose();

    // 1.6 units a step toward a wall 0.1 thick: the first step ends 0.6 before it, the second 0.9 beyond it.
    private const float Speed = 80f;

    /// <summary>
    /// The mover's centre goes from 2.55 to 0.95 and then to −0.65. With a half height of 0.15 it
    /// overlaps the wall, which spans −0.05 to 0.05, at neither end of the crossing step. The
    /// speed, start height and step length belong together: changing one can let a step end on the
    /// wall, and the discrete tests would then fail.
    /// </summary>
    private (SceneObject Mover, PhysicsRecorder Recorder) Throw(CollisionDetectionMode2D mode, bool trigger, bool box, RigidbodyType2D wallType)
    {
        var wall = Scene.Create("wall");
        wall.Transform.Position = new Vector3(0f, 0f, 0f);
        var wallBody = wall.AddComponent<Rigidbody2D>();
        wallBody.BodyType = wallType;
        wall.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 0.1f);

        var mover = Scene.Create("mover");
        mover.Transform.Position = new Vector3(0f, 2.55f, 0f);
        var rb = mover.AddComponent<Rigidbody2D>();
        // Gravity would lengthen each step and shift the places where the steps end.
        rb.GravityScale = 0f;
        rb.CollisionDetection = mode;
        if (box) mover.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 0.3f);
        else mover.AddComponent<CircleCollider2D>().Radius = 0.15f;
        mover.GetComponent<Collider2D>()!.IsTrigger = trigger;
        rb.Velocity = new Vector2(0f, -Speed);
        return (mover, mover.AddComponent<PhysicsRecorder>());
    }

    /// <summary>
    /// The values in a row are trigger, box and wall type, in the order of the test parameters.
    /// Kinematic and dynamic walls are paired with a trigger mover only.
    /// </summary>
    public static TheoryData<bool, bool, RigidbodyType2D> Shapes => new()
    {
        { false, false, RigidbodyType2D.Static },
        { true, false, RigidbodyType2D.Static },
        { false, true, RigidbodyType2D.Static },
        { true, true, RigidbodyType2D.Static },
        { true, true, RigidbodyType2D.Kinematic },
        { true, true, RigidbodyType2D.Dynamic },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void AFastBodyMeetsAThinWallOnlyWhenContinuous(bool trigger, bool box, RigidbodyType2D wallType)
    {
        var (mover, recorder) = Throw(CollisionDetectionMode2D.Continuous, trigger, box, wallType);
        host.Frames(4, Step);
        if (trigger)
        {
            // The trigger flies on after the crossing, and the later frames must not report the
            // wall a second time.
            Assert.Equal(new[] { "enter wall" }, recorder.Events);
        }
        else
        {
            // Stopped on the wall's upper side.
            Assert.InRange(mover.Transform.Position.Y, 0.05f, 0.5f);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void DiscreteDetectionPassesTheSameWall(bool trigger, bool box, RigidbodyType2D wallType)
    {
        var (mover, recorder) = Throw(CollisionDetectionMode2D.Discrete, trigger, box, wallType);
        host.Frames(4, Step);
        Assert.Empty(recorder.Events);
        // Four steps of 1.6 end at 2.55 − 6.4 = −3.85, well beyond the wall.
        Assert.True(mover.Transform.Position.Y < -1f, $"at {mover.Transform.Position.Y}");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void SweptTriggersOnlyMeetTheWallWithTheTriggerAndPassItWhenSolid(bool trigger, bool box, RigidbodyType2D wallType)
    {
        var (mover, recorder) = Throw(CollisionDetectionMode2D.ContinuousTriggers, trigger, box, wallType);
        host.Frames(4, Step);
        if (trigger)
        {
            Assert.Equal(new[] { "enter wall" }, recorder.Events);
        }
        else
        {
            // Solid parts are tested where each step ends: this wall is thinner than a step and is passed.
            Assert.Empty(recorder.Events);
            Assert.True(mover.Transform.Position.Y < -1f, $"at {mover.Transform.Position.Y}");
        }
    }

    [Fact]
    public void NoBodyMovesFurtherInAStepThanTheLimitItStates()
    {
        var mover = Scene.Create("mover");
        var rb = mover.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0f;
        mover.AddComponent<CircleCollider2D>().Radius = 0.1f;
        // The velocity asks for ten times the limit in one step, so the cap has to act. The travel
        // is then measured over the second step alone, from one transform position to the next.
        rb.Velocity = new Vector2(0f, -10f * Rigidbody2D.MaxStepTravel / Step);
        host.Frames(1, Step);
        float y0 = mover.Transform.Position.Y;
        host.Frames(1, Step);
        Assert.Equal(Rigidbody2D.MaxStepTravel, y0 - mover.Transform.Position.Y, 3);
    }

    [Fact]
    public void ASweptTriggerReportsEachColliderOnceAndNotTheOnesItTouchesAtAnEnd()
    {
        // The mover starts at 2 and its steps end at 0.1 and −1.8. Rows 0 to 2 lie between those
        // ends, where only the sweep can find them, while row 3 is where the second step ends and
        // must not be reported by both the sweep and the overlap.
        var rows = new[] { 1.5f, 0.5f, -0.5f, -1.8f };
        foreach (var (y, i) in rows.Select((y, i) => (y, i)))
        {
            var w = Scene.Create("row" + i);
            w.Transform.Position = new Vector3(0f, y, 0f);
            w.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 0.05f);
        }
        var mover = Scene.Create("mover");
        mover.Transform.Position = new Vector3(0f, 2f, 0f);
        var rb = mover.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0f;
        rb.CollisionDetection = CollisionDetectionMode2D.Continuous;
        var col = mover.AddComponent<CircleCollider2D>();
        col.Radius = 0.1f;
        col.IsTrigger = true;
        var recorder = mover.AddComponent<PhysicsRecorder>();
        // 1.9 units a step: the first step crosses rows 0 and 1, the second row 2 and ends on row 3.
        rb.Velocity = new Vector2(0f, -95f);
        host.Frames(4, Step);
        // The list also fixes the order: rows crossed in the same step are reported in the order
        // the mover meets them.
        Assert.Equal(new[] { "enter row0", "enter row1", "enter row2", "enter row3" }, recorder.Events);
    }

    [Fact]
    public void CollisionDetectionCanChangeOnALiveBody()
    {
        var (mover, recorder) = Throw(CollisionDetectionMode2D.Discrete, trigger: true, box: true, RigidbodyType2D.Static);
        // The body was set up as discrete, which passes this wall unseen, so an entry proves that
        // the new mode took effect.
        mover.GetComponent<Rigidbody2D>()!.CollisionDetection = CollisionDetectionMode2D.Continuous;
        host.Frames(4, Step);
        Assert.Equal(new[] { "enter wall" }, recorder.Events);
    }
}
