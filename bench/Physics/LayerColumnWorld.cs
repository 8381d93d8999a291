using System.Numerics;

namespace Popforge.Bench.Physics;

/// <summary>The column as scene objects with body and collider components, stepped by the headless engine's frame loop.</summary>
internal sealed class LayerColumnWorld : IColumnWorld
{
    private readonly HeadlessHost host = new();
    private readonly Rigidbody2D[] balloons;

    public LayerColumnWorld(BalloonColumn column)
    {
        // The column has no UI; the UI's pointer pass walks the whole scene for canvases, a cost of its own.
        host.Engine.Systems.Remove<UiPointerPhase>();
        foreach (var (x, y, w, h) in column.Walls())
        {
            // Built off-scene and added whole, as the game adds its templates: each collider enters the world once,
            // with its final size.
            var wall = new SceneObject("wall");
            wall.Transform.Position = new Vector3(x, y, 0f);
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(w, h);
            host.Engine.Scene.Add(wall);
        }
        balloons = new Rigidbody2D[column.Count];
        for (int i = 0; i < column.Count; i++)
        {
            var (x, y) = column.Positions[i];
            var obj = new SceneObject("balloon");
            obj.Transform.Position = new Vector3(x, y, 0f);
            var rb = obj.AddComponent<Rigidbody2D>();
            obj.AddComponent<CircleCollider2D>().Radius = BalloonColumn.Radius;
            host.Engine.Scene.Add(obj);
            balloons[i] = rb;
        }
    }

    // One frame of exactly one fixed step: the whole loop, not just the world.
    public void Step() => host.Engine.Step(0.02f);

    public void FreezeBelow(float belowY)
    {
        foreach (var rb in balloons)
        {
            if (rb.Position.Y >= belowY) continue;
            rb.BodyType = RigidbodyType2D.Kinematic;
            rb.Constraints = RigidbodyConstraints2D.FreezeAll;
        }
    }

    /// <summary>Holds the finger down over the middle of the column, seen by a camera 30 units in front of it.</summary>
    public void HoldPointer()
    {
        var cam = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, TopY / 2, -30f);
        cam.AddComponent<Camera>();
        host.Engine.Scene.Add(cam);
        host.MoveWorld(new Vector3(0.3f, TopY / 2, 0f));
        host.Pointer.IsDown = true;
    }

    public float TopY => balloons.Max(b => b.Position.Y);

    public (float X, float Y) PositionOf(int i)
    {
        var p = balloons[i].Transform.Position;
        return (p.X, p.Y);
    }

    public int AwakeCount => balloons.Count(b => b.IsAwake);

    public void Dispose() => host.Dispose();
}
