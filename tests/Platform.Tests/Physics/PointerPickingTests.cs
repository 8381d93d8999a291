/*
 * Checks which objects receive pointer events when the pointer is moved, pressed, dragged and
 * released over colliders at different depths. A press goes to the nearest collider and ties the
 * drag and release to that object, while hover reaches all takers under the pointer as long as it
 * is held. Tests place targets in front of a camera at z = −10, steer the pointer by world points
 * through the host, and read the events from each target's PhysicsRecorder.
 */
using System.Numerics;
using Xunit;
using static Popforge.Platform.Tests.Physics.PhysicsFixture;

namespace Popforge.Platform.Tests.Physics;

public sealed class PointerPickingTests : IDisposable
{
    private readonly HeadlessHost host = new();


    public void Dispose() => host.Dispose();

    /// <summary>
    /// The target has a collider but no body, so picking is tested on objects that physics does not
    /// move.
    /// </summary>
    private static PhysicsRecorder Target(string name, Vector3 at, float size = 2f)
    {
        var obj = Scene.Create(name);
        obj.Transform.Position = at;
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(size, size);
        return obj.AddComponent<PhysicsRecorder>();
    }

    [Theory]
    [InlineData(1f, 5f)]
    [InlineData(5f, 1f)]
    public void NearerOfTwoOverlappingCollidersGetsThePress(float zA, float zB)
    {
        MainCamera();
        var a = Target("a", new Vector3(0, 0, zA));
        var b = Target("b", new Vector3(0.5f, 0, zB));
        // The point x = 0.25 lies inside both boxes, which span −1 to 1 and −0.5 to 1.5, so depth
        // alone decides who gets the press.
        host.MoveWorld(new Vector3(0.25f, 0, 3f));
        host.Press();
        // The camera looks along +z from −10, so the smaller z is nearer. The rows swap the
        // depths, which rules out creation order as the reason for the result.
        var (near, far) = zA < zB ? (a, b) : (b, a);
        Assert.Equal(new[] { "down", "hover" }, near.Events);
        Assert.Equal(new[] { "hover" }, far.Events);
    }

    [Fact]
    public void DragKeepsGoingToThePressedObjectAndReleaseReachesItAnywhere()
    {
        MainCamera();
        var a = Target("a", new Vector3(-3, 0, 1));
        var b = Target("b", new Vector3(3, 0, 1));
        host.DragWorld(new Vector3(-3, 0, 1), new Vector3(3, 0, 1), steps: 6);
        Assert.Equal("down", a.Events[0]);
        Assert.Equal(6, a.Count("drag"));
        Assert.Equal(1, a.Count("up"));
        Assert.Equal("up", a.Events[^1]);
        // The pointer ends over the second target, yet the first keeps the drag and the release.
        Assert.Equal(0, b.Count("down") + b.Count("drag") + b.Count("up"));
        Assert.True(b.Count("hover") >= 1, "the target under the pointer hovers during the drag");

        // Held still: drag every frame, moving or not.
        host.MoveWorld(new Vector3(-3, 0, 1));
        host.Press();
        host.Frames(4);
        // The first drag gave 6 events. Holding for 4 more frames adds 4, and the frame of the
        // press itself adds none.
        Assert.Equal(6 + 4, a.Count("drag"));
        // The pointer leaves both targets before the release, which must still reach the object
        // that was pressed.
        host.MoveWorld(new Vector3(10, 10, 1));
        host.Release();
        Assert.Equal(2, a.Count("up"));
    }

    [Fact]
    public void HoverReachesEveryObjectUnderTheHeldPointerOnly()
    {
        MainCamera();
        var a = Target("a", new Vector3(0, 0, 1));
        var b = Target("b", new Vector3(0, 0, 4));
        host.MoveWorld(new Vector3(0, 0, 1));
        host.Frames(3);
        // A pointer that is not pressed causes no hover, even when it rests on a target.
        Assert.Empty(a.Events);
        host.Press();
        host.Frames(2);
        // The press frame gives one hover and the two held frames one each; the release frame
        // gives none. The target behind gets the same number, since hover is not blocked by what
        // is in front.
        Assert.Equal(3, a.Count("hover"));
        Assert.Equal(3, b.Count("hover"));
        host.Release();
        host.Frames(2);
        Assert.Equal(3, b.Count("hover"));
        // The order within a frame is fixed as well: press or drag comes before hover.
        Assert.Equal(new[] { "down", "hover", "drag", "hover", "drag", "hover", "up" }, a.Events);
    }

    /// <summary>Takes the press and the drag, not the hover.</summary>
    private sealed class PressOnly : Component, IPointerDownHandler, IPointerDragHandler
    {
        public int Downs;
        public int Drags;

        public void OnPointerDown() => Downs++;

        public void OnPointerDrag() => Drags++;
    }

    [Fact]
    public void AHoverTakerAddedWhileTheFingerIsHeldHoversAtOnce()
    {
        // Nothing in the scene takes the hover at first, so held frames skip the picking: the press and the drag
        // must still reach their object, and a hover taker that arrives mid-press must hover from its frame on.
        MainCamera();
        var obj = Scene.Create("plain");
        obj.Transform.Position = new Vector3(0, 0, 1);
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        var press = obj.AddComponent<PressOnly>();
        host.MoveWorld(new Vector3(0, 0, 1));
        host.Press();
        host.Frames(3);
        Assert.Equal(1, press.Downs);
        Assert.Equal(3, press.Drags);
        // The new target overlaps the pressed object and stands behind it, so it can hover but
        // does not take over the press.
        var late = Target("late", new Vector3(0.2f, 0, 2));
        host.Frames(2);
        Assert.Equal(2, late.Count("hover"));
        // This time the hover taker is added to the object that is already being pressed, and it
        // must hover in the very next frame.
        obj.AddComponent<PhysicsRecorder>();
        host.Frames(1);
        Assert.Equal(1, obj.GetComponent<PhysicsRecorder>()!.Count("hover"));
        host.Release();
    }

    [Fact]
    public void PickingFollowsBodiesAndObjectsMovedByCode()
    {
        MainCamera();
        var a = Target("a", new Vector3(0, 0, 2));
        // No frame is run by the test between the move and the tap, so picking has to use the
        // position as it is now. The second tap makes sure that the old place no longer answers.
        a.Transform.Position = new Vector3(4, 4, 2);
        host.TapWorld(new Vector3(4, 4, 2));
        Assert.Equal(1, a.Count("down"));
        host.TapWorld(new Vector3(0, 0, 2));
        Assert.Equal(1, a.Count("down"));
    }

    [Fact]
    public void MovingAnObjectToAnotherDepthChangesWhichIsNearer()
    {
        MainCamera();
        var a = Target("a", new Vector3(0, 0, 2));
        var b = Target("b", new Vector3(0, 0, 3));
        var child = Scene.Create("child", b.Transform);
        // The child starts at z = 3 + 5 = 8, behind both targets, so the first tap gives it a
        // hover and no press.
        child.Transform.LocalPosition = new Vector3(0, 0, 5);
        child.AddComponent<CircleCollider2D>();
        var childRec = child.AddComponent<PhysicsRecorder>();
        host.TapWorld(new Vector3(0, 0, 2));
        Assert.Equal(1, a.Count("down"));

        // Moving the parent to z = 1 puts it in front of the target at 2, so the same tap now
        // presses the other object.
        b.Transform.Position = new Vector3(0, 0, 1);
        host.TapWorld(new Vector3(0, 0, 2));
        Assert.Equal(1, a.Count("down"));
        Assert.Equal(1, b.Count("down"));

        // The child moved with its parent and now stands at z = 6, behind both: it only hovers.
        Assert.Equal(0, childRec.Count("down"));
        Assert.Equal(2, childRec.Count("hover"));
        // The child now stands at z = 1 − 2 = −1, in front of its parent, and takes the third
        // press; the parent's count stays at 1.
        child.Transform.LocalPosition = new Vector3(0, 0, -2);
        host.TapWorld(new Vector3(0, 0, 2));
        Assert.Equal(1, childRec.Count("down"));
        Assert.Equal(1, b.Count("down"));
    }

    [Fact]
    public void PressOverTheUiReachesNoCollider()
    {
        MainCamera();
        var a = Target("a", new Vector3(0, 0, 1));
        // The UI's pointer phase is swapped for one that claims every press, so no real UI is
        // needed. Not even a hover may get through.
        host.Engine.Systems.Replace<UiPointerPhase>(new BlockEverything());
        host.TapWorld(new Vector3(0, 0, 1));
        Assert.Empty(a.Events);
    }

    [Fact]
    public void DisabledAndDestroyedCollidersAreNotPicked()
    {
        MainCamera();
        var near = Target("near", new Vector3(0, 0, 1));
        var far = Target("far", new Vector3(0, 0, 3));
        near.GetComponent<Collider2D>()!.Enabled = false;
        host.TapWorld(new Vector3(0, 0, 1));
        // The disabled collider must let the press through to the one behind it, not swallow it.
        Assert.Equal(1, far.Count("down"));
        Assert.Empty(near.Events);
        far.SceneObject.Destroy();
        // A frame runs after the destroy call before the same place is tapped again. The recorder
        // is still held by the test, so its old count can be read.
        host.Step();
        host.TapWorld(new Vector3(0, 0, 1));
        Assert.Equal(1, far.Count("down"));
    }

    [Fact]
    public void ScreenAndWorldPointsRoundTripAtADepth()
    {
        var cam = MainCamera();
        var world = new Vector3(1.5f, -2f, 1f);
        var screen = cam.WorldToScreenPoint(world);
        // The z of a screen point is the distance from the camera: 1 − (−10) = 11.
        // ScreenToWorldPoint needs that value to find the way back to the same depth.
        Assert.Equal(11f, screen.Z, 4);
        var back = cam.ScreenToWorldPoint(screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(world.Z, back.Z, 3);
    }

    private sealed class BlockEverything : IFrameSystem
    {
        public FramePhase Phase => FramePhase.Pointer;

        public void Run(Engine engine)
        {
            engine.Pointer.OverUi = true;
            // The press is claimed only in the frame in which it happens, while the flag above is
            // set in every frame.
            if (engine.Pointer.Pressed) engine.Pointer.ConsumedByUi = true;
        }
    }
}
