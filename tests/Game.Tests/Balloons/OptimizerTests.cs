/*
 * Checks the timed pass that freezes balloons below the optimizer's height and lets the others
 * simulate. Make builds a field with one balloon per given height and an optimizer at lineY. The
 * tests then advance the host by chosen frame times and read each body's type to see whether a
 * pass ran.
 */
using System.Numerics;
using Xunit;

namespace Popforge.Game.Tests.Balloons;

public sealed class OptimizerTests
{
    /// <summary>
    /// The optimizer is made inside the extra callback, which runs during Create, so the local is
    /// filled by the time the pair is returned. Balloons stand 2 units apart in x.
    /// </summary>
    private static (BalloonWorld World, Optimizer Optimizer) Make(float cdTime, float lineY, params float[] heights)
    {
        Optimizer? optimizer = null;
        var world = BalloonWorld.Create(
            f =>
            {
                for (int i = 0; i < heights.Length; i++) BalloonWorld.AddBalloon(f, new Vector3(i * 2, heights[i], 0), name: "b" + i, body: true);
            },
            extra: game =>
            {
                var obj = new SceneObject("Optimizer");
                obj.Transform.Position = new Vector3(3, lineY, 7);
                optimizer = obj.AddComponent<Optimizer>();
                optimizer._cdTime = cdTime;
                Scene.Add(obj);
            });
        // Bodies stay where the test put them.
        foreach (var b in world.Balloons) b._rb!.GravityScale = 0f;
        return (world, optimizer!);
    }

    [Fact]
    public void A_pass_freezes_balloons_strictly_below_the_line_and_simulates_the_rest()
    {
        var (world, optimizer) = Make(0.1f, 5f, 4.99f, 5f, 12f);
        // Make returns a pair, so the world is bound to a using variable here to be disposed when
        // the test ends.
        using var _ = world;
        foreach (var b in world.Balloons) b.EnableOptimize();
        world.Host.RunFor(0.15f, 0.05f);
        var types = world.Balloons.Select(b => b._rb!.BodyType).ToArray();
        Assert.Equal(new[] { RigidbodyType2D.Kinematic, RigidbodyType2D.Dynamic, RigidbodyType2D.Dynamic }, types);
        Assert.Equal(RigidbodyConstraints2D.FreezeAll, world.Balloons[0]._rb!.Constraints);
        Assert.Equal(RigidbodyConstraints2D.None, world.Balloons[1]._rb!.Constraints);
    }

    [Fact]
    public void With_cd_time_half_a_second_and_frames_of_0_2_s_every_third_frame_is_a_pass()
    {
        // The timer reaches 0.2, 0.4, then 0.6, which is past 0.5, so frame 3 is a pass. It
        // restarts from 0: keeping the spare 0.1 would bring the next pass at frame 5 instead of
        // 6. The line at -100 lies below the balloon, so a pass makes it dynamic.
        var (world, optimizer) = Make(0.5f, -100f, 3f);
        using var _ = world;
        var b = world.Balloons[0];
        var passes = new List<int>();
        for (int frame = 1; frame <= 9; frame++)
        {
            // Marks the balloon frozen; only a pass makes it simulate again.
            b._rb!.BodyType = RigidbodyType2D.Kinematic;
            world.Host.Step(0.2f);
            if (b._rb.BodyType == RigidbodyType2D.Dynamic) passes.Add(frame);
        }
        Assert.Equal(new[] { 3, 6, 9 }, passes);
        Assert.Equal(0f, optimizer.timer);
    }

    [Fact]
    public void Right_after_ResetTimer_the_next_frame_runs_a_pass_and_the_line_moves_to_the_fields_depth()
    {
        var (world, optimizer) = Make(1f, -100f, 3f);
        using var _ = world;
        world.Host.Step(0.2f);
        var b = world.Balloons[0];
        b._rb!.BodyType = RigidbodyType2D.Kinematic;
        // Only 0.2 s of the 1 s interval has been stepped, so no pass is near. ResetTimer fills
        // the timer up to the interval, and even a 0.01 s frame then triggers one.
        optimizer.ResetTimer();
        Assert.Equal(1f, optimizer.timer);
        // The field's camera depth is −20, so the optimizer moves to z = 20, keeping x and y.
        Assert.Equal(new Vector3(3, -100, 20), optimizer.Transform.Position);
        world.Host.Step(0.01f);
        Assert.Equal(RigidbodyType2D.Dynamic, b._rb.BodyType);
    }

    [Fact]
    public void Popped_balloons_leave_the_pass_and_an_empty_field_is_no_fault()
    {
        var (world, optimizer) = Make(0.05f, 0f, 3f, 4f);
        using var _ = world;
        // The loop walks a copy, so it holds even if Death takes balloons out of the list.
        foreach (var b in world.Balloons.ToArray()) b.Death(false);
        // Each frame is as long as the interval, so passes come due with no balloons left, and the
        // host must have recorded no errors.
        world.Host.Frames(10, 0.05f);
        Assert.Empty(world.Host.Errors);
    }
}
