using System.Numerics;
using Popforge.Platform.Physics;
using Xunit;
using static Popforge.Platform.Tests.Physics.PhysicsFixture;

namespace Popforge.Platform.Tests.Physics;

/// <summary>
/// The trigger pairs we test ourselves must give exactly the entries the library's own trigger test gives: the
/// same pairs, in the same steps and the same order, through sleeping, body types that change, bodies leaving
/// and coming back, colliders that grow and objects destroyed on entry. Objects built whole and then added (as
/// the game adds its templates) keep the order too; colliders made triggers while already in the world keep
/// the pairs and the steps, and may be reported in another order within a step.
/// </summary>
public sealed class TriggerPairTests
{
    private static List<string> Play(bool ownTest, int seed, bool builtWhole)
    {
        using var host = new HeadlessHost(seed);
        var triggers = PhysicsWorld2D.Of(host.Engine).Triggers;
        triggers.Enabled = ownTest;
        Assert.Equal(ownTest, triggers.Enabled);
        var log = new List<string>();
        var random = new Random(seed);
        Wall("floor", new Vector2(0, -6), new Vector2(14, 1));
        Wall("left", new Vector2(-7, 0), new Vector2(1, 14));
        Wall("right", new Vector2(7, 0), new Vector2(1, 14));
        var zone = Ball("zone", new Vector2(0, -2), radius: 1.5f, type: RigidbodyType2D.Static, trigger: true);
        Listen(zone, log, host);
        var balls = new List<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector2(random.NextSingle() * 10 - 5, random.NextSingle() * 8 - 1);
            float radius = 0.2f + random.NextSingle() * 0.3f;
            var ball = builtWhole ? WholeBall("ball" + i, at, radius, trigger: i % 5 == 0) : Ball("ball" + i, at, radius, trigger: i % 5 == 0);
            Listen(ball, log, host, destroyOnEntry: i % 7 == 3);
            balls.Add(ball);
        }
        // Two blades that sweep across the pile, one a trigger on a kinematic body, one a dynamic trigger box.
        var blade = Scene.Create("blade");
        blade.Transform.Position = new Vector3(-6, 2, 0);
        var bladeBody = blade.AddComponent<Rigidbody2D>();
        bladeBody.BodyType = RigidbodyType2D.Kinematic;
        bladeBody.Velocity = new Vector2(3, -0.5f);
        var edge = blade.AddComponent<BoxCollider2D>();
        edge.Size = new Vector2(0.3f, 2f);
        edge.IsTrigger = true;
        Listen(blade, log, host);
        var box = Scene.Create("box");
        box.Transform.Position = new Vector3(3, 6, 0);
        box.AddComponent<Rigidbody2D>();
        var boxCollider = box.AddComponent<BoxCollider2D>();
        boxCollider.Size = new Vector2(1f, 0.5f);
        boxCollider.IsTrigger = true;
        Listen(box, log, host);

        for (int frame = 0; frame < 400; frame++)
        {
            if (frame == 60) balls[1].GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Static;
            if (frame == 90) balls[2].SetActive(false);
            if (frame == 120) balls[2].SetActive(true);
            if (frame == 150) zone.GetComponent<CircleCollider2D>()!.Radius = 2.5f;
            if (frame == 180) balls[1].GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Dynamic;
            if (frame == 200) bladeBody.Velocity = new Vector2(-3, 0.6f);
            if (frame == 240) balls[4].Transform.Position = new Vector3(0, -2, 0);
            if (frame == 260) balls[6].GetComponent<Rigidbody2D>()!.Simulated = false;
            if (frame == 300) balls[6].GetComponent<Rigidbody2D>()!.Simulated = true;
            host.Frames(1, Step);
        }
        return log;
    }

    private static SceneObject WholeBall(string name, Vector2 at, float radius, bool trigger)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(at, 0f);
        obj.AddComponent<Rigidbody2D>();
        var c = obj.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return Scene.Add(obj);
    }

    private static void Listen(SceneObject obj, List<string> log, HeadlessHost host, bool destroyOnEntry = false)
    {
        var recorder = obj.AddComponent<PhysicsRecorder>();
        recorder.OnEnter = other =>
        {
            log.Add($"{host.Engine.FrameCount} {obj.Name} < {other.SceneObject.Name}");
            if (destroyOnEntry && other.SceneObject.Name is "blade" or "box") obj.Destroy();
        };
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    [InlineData(40)]
    public void OurPairsEnterExactlyAsTheLibrarysOwnTest(int seed)
    {
        var library = Play(ownTest: false, seed, builtWhole: true);
        var ours = Play(ownTest: true, seed, builtWhole: true);
        Assert.True(library.Count >= 20, $"the scene gave only {library.Count} entries");
        Assert.Equal(library, ours);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(17)]
    public void CollidersMadeTriggersInTheWorldEnterInTheSameSteps(int seed)
    {
        var library = Play(ownTest: false, seed, builtWhole: false);
        var ours = Play(ownTest: true, seed, builtWhole: false);
        Assert.True(library.Count >= 20, $"the scene gave only {library.Count} entries");
        // Entries of a step sorted: the step and the pairs must agree, their order inside a step need not.
        Assert.Equal(library.Order(StringComparer.Ordinal), ours.Order(StringComparer.Ordinal));
    }
}
