/*
 * Checks the camera that follows the highest balloon and glides back to its start. Make builds a
 * balloon world with a main camera carrying the controller; the tests then start or stop the
 * follow, step time by chosen amounts and compare positions. The follow and the return both move
 * the same transform, so starting one has to end the other.
 */
using System.Numerics;
using Popforge.Game.Tests.Balloons;
using Xunit;

namespace Popforge.Game.Tests.Presentation;

public sealed class CameraControllerTests
{
    /// <summary>
    /// Pass no balloons to get an empty field. The caller owns the returned world and has to
    /// dispose it.
    /// </summary>
    private static (BalloonWorld World, CameraController Camera) Make(Vector3 start, float speed, params Vector3[] balloons)
    {
        // Filled by the extra callback while the world is being created, so it is set by the time
        // Create returns.
        CameraController? cam = null;
        var world = BalloonWorld.Create(
            f =>
            {
                foreach (var p in balloons) BalloonWorld.AddBalloon(f, p);
            },
            extra: game =>
            {
                var obj = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
                obj.AddComponent<Camera>();
                obj.Transform.Position = start;
                cam = obj.AddComponent<CameraController>();
                cam._offset = new Vector3(5, 2, 5);
                cam._speed = speed;
                Scene.Add(obj);
            });
        return (world, cam!);
    }

    [Fact]
    public void A_rate_of_one_frame_or_more_jumps_onto_the_highest_balloon_plus_the_offset_at_the_fields_depth()
    {
        // The higher balloon at 9 plus the offset's 2 gives 11. The depth changes from -15 to -20
        // although the offset's own depth is 5.
        var (world, cam) = Make(new Vector3(3, 40, -15), speed: 120f, new Vector3(1, 4, 0), new Vector3(-2, 9, 0));
        using var _ = world;
        cam.StartFollow();
        world.Host.Step();
        // Only the offset's height counts; the horizontal target is always 0.
        Assert.Equal(new Vector3(0, 11, -20), cam.Transform.Position);
    }

    [Fact]
    public void The_follow_covers_speed_times_delta_of_the_distance_each_late_frame()
    {
        var (world, cam) = Make(new Vector3(4, 21, -20), speed: 3f, new Vector3(0, 9, 0));
        using var _ = world;
        cam.StartFollow();
        world.Host.Step(0.1f);
        // Target (0, 11, -20); k = 0.3.
        Assert.Equal(4f * 0.7f, cam.Transform.Position.X, 4);
        // The camera is 10 above its target height of 11 and covers 0.3 of that, so it goes from
        // 21 to 18.
        Assert.Equal(21f - 10f * 0.3f, cam.Transform.Position.Y, 4);
        cam.StopFollow();
        var held = cam.Transform.Position;
        world.Host.Step(0.1f);
        Assert.Equal(held, cam.Transform.Position);
    }

    [Fact]
    public void With_no_balloon_left_the_follow_leaves_the_camera_where_it_is()
    {
        var (world, cam) = Make(new Vector3(2, 5, -20), speed: 3f);
        using var _ = world;
        cam.StartFollow();
        world.Host.Frames(10);
        Assert.Equal(new Vector3(2, 5, -20), cam.Transform.Position);
    }

    [Fact]
    public void A_return_ends_exactly_on_the_start_position_after_two_seconds()
    {
        // Uneven coordinates, together with steps of 0.013 that don't divide two seconds, would
        // reveal a return that stops near the start instead of exactly on it.
        var start = new Vector3(1.37f, 12.3f, -18.1f);
        var (world, cam) = Make(start, speed: 2f, new Vector3(0, 100, 0));
        using var _ = world;
        cam.StartFollow();
        world.Host.RunFor(3f);
        Assert.NotEqual(start, cam.Transform.Position);
        cam.ToStartPos();
        // The follow is off from this moment, so it can't pull against the return.
        Assert.False(cam.isStarted);
        Assert.NotNull(cam.cor);
        world.Host.RunFor(0.3f, 0.013f);
        Assert.NotEqual(start, cam.Transform.Position);
        world.Host.RunFor(1.6f, 0.013f);
        // About 1.9 seconds have passed, so the return is still running; the next 0.2 seconds
        // carry it past its end.
        Assert.NotNull(cam.cor);
        world.Host.RunFor(0.2f, 0.013f);
        Assert.Equal(start, cam.Transform.Position);
        Assert.Null(cam.cor);
    }

    [Fact]
    public void A_run_started_during_the_return_stops_it_and_the_follow_takes_over_from_there()
    {
        var start = new Vector3(0, 0, -20);
        var (world, cam) = Make(start, speed: 2f, new Vector3(0, 50, 0));
        using var _ = world;
        cam.StartFollow();
        world.Host.RunFor(2f);
        cam.ToStartPos();
        world.Host.RunFor(0.5f);
        cam.StopFollow();
        // The handle is kept because the controller's own field may change once the follow starts.
        var routine = cam.cor;
        cam.StartFollow();
        Assert.False(routine!.IsRunning);
        var from = cam.Transform.Position;
        world.Host.Step(0.1f);
        // Moving up toward the field again, not down toward the start.
        Assert.True(cam.Transform.Position.Y > from.Y);
        world.Host.RunFor(3f);
        Assert.True(cam.Transform.Position.Y > 45);
    }
}
