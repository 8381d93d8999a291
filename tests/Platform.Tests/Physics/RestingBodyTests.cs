using System.Globalization;
using System.Numerics;
using Popforge.Platform.Physics;
using Xunit;
using static Popforge.Platform.Tests.Physics.PhysicsFixture;

namespace Popforge.Platform.Tests.Physics;

/// <summary>
/// Frozen balloons (kinematic, no velocity, no turn) are passed over by the write-back once their transforms are
/// where their bodies are. That must change nothing: a seeded pile that is frozen, woken, pushed, moved by code,
/// given velocities, carried by a body that appears above it and put under a falling one gives exactly the same
/// transforms, frame by frame, as the write-back that looks at every awake body.
/// </summary>
public sealed class RestingBodyTests
{
    private static List<string> Play(bool settle, int seed)
    {
        using var host = new HeadlessHost(seed);
        var world = PhysicsWorld2D.Of(host.Engine);
        world.SettlesResting = settle;
        var random = new Random(seed);
        Wall("floor", new Vector2(0, -6), new Vector2(14, 1));
        Wall("left", new Vector2(-7, 0), new Vector2(1, 14));
        Wall("right", new Vector2(7, 0), new Vector2(1, 14));
        var balls = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector2(random.NextSingle() * 10 - 5, random.NextSingle() * 8 - 4);
            balls.Add(Ball("ball" + i, at, 0.2f + random.NextSingle() * 0.3f));
        }
        // A plain holder with a ball under it, and a ball that will later hang under a falling one.
        var holder = Scene.Create("holder");
        holder.Transform.Position = new Vector3(2, 3, 0);
        var held = Ball("held", new Vector2(2.5f, 3), 0.3f);
        held.Transform.SetParent(holder.Transform);
        var hanger = Ball("hanger", new Vector2(-2, 5), 0.3f);
        Rigidbody2D Body(SceneObject o) => o.GetComponent<Rigidbody2D>()!;
        void Freeze(SceneObject o)
        {
            Body(o).BodyType = RigidbodyType2D.Kinematic;
            Body(o).Constraints = RigidbodyConstraints2D.FreezeAll;
        }

        var trace = new List<string>();
        int mostSettled = 0;
        for (int frame = 0; frame < 420; frame++)
        {
            switch (frame)
            {
                case 10:
                    // Still falling and awake.
                    for (int i = 0; i < 10; i++) Freeze(balls[i]);
                    Freeze(held);
                    Freeze(hanger);
                    break;
                case 14:
                    // A body appears above a frozen one while it is still awake.
                    holder.AddComponent<Rigidbody2D>().GravityScale = 0.3f;
                    break;
                case 16:
                    // A frozen one hangs under a falling ball.
                    hanger.Transform.SetParent(balls[30].Transform);
                    break;
                case 200:
                    // Long asleep on the floor: frozen where they lie.
                    for (int i = 10; i < 25; i++) Freeze(balls[i]);
                    break;
                case 240:
                    Body(balls[2]).Constraints = RigidbodyConstraints2D.None;
                    Body(balls[2]).Velocity = new Vector2(1.5f, 0.5f);
                    Body(balls[3]).Constraints = RigidbodyConstraints2D.None;
                    Body(balls[3]).AngularVelocity = 120f;
                    balls[4].Transform.Position = new Vector3(-4, 2, 0);
                    Body(balls[12]).BodyType = RigidbodyType2D.Dynamic;
                    Body(balls[13]).Constraints = RigidbodyConstraints2D.None;
                    Body(balls[13]).BodyType = RigidbodyType2D.Dynamic;
                    Body(balls[14]).Simulated = false;
                    break;
                case 260:
                    Body(balls[2]).Velocity = Vector2.Zero;
                    Body(balls[3]).AngularVelocity = 0f;
                    Body(balls[14]).Simulated = true;
                    balls[15].SetActive(false);
                    // A ball dropped onto the frozen ones.
                    Body(balls[35]).Velocity = new Vector2(0, -8);
                    break;
                case 280:
                    balls[15].SetActive(true);
                    balls[16].Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
                    break;
            }
            host.Frames(1, Step);
            mostSettled = Math.Max(mostSettled, world.SettledCount);
            trace.Add(Describe(frame, host.Engine));
        }
        // The comparison means something only if bodies were passed over.
        if (settle) Assert.True(mostSettled >= 15, $"only {mostSettled} bodies were ever passed over");
        else Assert.Equal(0, mostSettled);
        return trace;
    }

    private static string Describe(int frame, Engine engine)
    {
        var line = new System.Text.StringBuilder(frame.ToString(CultureInfo.InvariantCulture));
        foreach (var rb in engine.FindAll<Rigidbody2D>(includeInactive: true))
        {
            var t = rb.Transform;
            var p = t.Position;
            var r = t.Rotation;
            line.Append(CultureInfo.InvariantCulture, $" {rb.SceneObject.Name}:{p.X:R},{p.Y:R},{r.Z:R},{r.W:R}");
        }
        return line.ToString();
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(40)]
    public void PassingOverRestingBodiesChangesNoTransform(int seed)
    {
        var everyBody = Play(settle: false, seed);
        var settled = Play(settle: true, seed);
        for (int i = 0; i < everyBody.Count; i++) Assert.Equal(everyBody[i], settled[i]);
    }

    [Fact]
    public void AFrozenBodyGivenAVelocityMovesAndIsFollowed()
    {
        using var host = new HeadlessHost();
        var ball = Ball("ball", new Vector2(0, 0));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.BodyType = RigidbodyType2D.Kinematic;
        host.Frames(60, Step);
        Assert.Equal(1, PhysicsWorld2D.Of(host.Engine).SettledCount);
        rb.Velocity = new Vector2(2, 0);
        host.Frames(10, Step);
        Assert.Equal(0.4f, ball.Transform.Position.X, 4);
        Assert.Equal(rb.Position.X, ball.Transform.Position.X);
        rb.Velocity = Vector2.Zero;
        rb.AngularVelocity = 90;
        host.Frames(10, Step);
        Assert.Equal(18f, rb.Rotation, 3);
        Assert.Equal(18f, PhysicsBody.AngleOf(ball.Transform.Rotation) * AetherConvert.RadiansToDegrees, 3);
    }
}
