using System.Numerics;

namespace Popforge.Platform.Effects;

/// <summary>
/// A ribbon behind a moving object: after every frame the object's position is recorded when it moved at
/// least <see cref="MinVertexDistance"/>; points older than <see cref="Time"/> seconds of game time drop off.
/// Width runs from <see cref="StartWidth"/> at the object to <see cref="EndWidth"/> at the tail, and colour
/// along the length from <see cref="ColorGradient"/> at 0 (the object) to 1 (the tail), times the material's
/// "_Color" when a material is set. The ribbon faces the camera.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Most points a trail keeps; the oldest go first.</summary>
    public const int MaxPoints = 256;

    private List<TrailPoint> points = new();

    // Shared by a trail and all its copies: the most room any of them has needed, so a new copy starts with a
    // list that holds a whole trail and does not grow while it moves.
    private sealed class RoomNeeded
    {
        public int Points;
    }

    private RoomNeeded room = new();

    /// <summary>Seconds a point lives (0.5 by default).</summary>
    public new float Time { get; set; } = 0.5f;

    /// <summary>Width at the object, world units (0.2 by default).</summary>
    public float StartWidth { get; set; } = 0.2f;

    /// <summary>Width at the tail, world units (0 by default).</summary>
    public float EndWidth { get; set; }

    /// <summary>Least distance the object moves before a new point is recorded, world units (0.05 by default).</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    public Gradient ColorGradient { get; set; } = new();

    /// <summary>Whether new points are recorded; old ones still age out while false.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Recorded points, oldest first (the object's current position is the head, not stored).</summary>
    public IReadOnlyList<TrailPoint> Points => points;

    public int PositionCount => points.Count;

    public Vector3 GetPosition(int index) => points[index].Position;

    /// <summary>Forgets every point, so the trail starts afresh from where the object is.</summary>
    public void Clear() => points.Clear();

    /// <summary>Width at <paramref name="t"/> along the trail (0: the object, 1: the tail).</summary>
    public float WidthAt(float t) => StartWidth + (EndWidth - StartWidth) * Math.Clamp(t, 0f, 1f);

    /// <summary>Colour at <paramref name="t"/> along the trail (0: the object, 1: the tail), material colour included.</summary>
    public Color ColorAt(float t)
    {
        var c = ColorGradient.Evaluate(t);
        return SharedMaterial is { } m ? c * ResolveColor(0, "_Color", m) : c;
    }

    public override Bounds WorldBounds
    {
        get
        {
            var b = new Bounds(Transform.Position, default);
            foreach (var p in points) b = b.Encapsulate(p.Position);
            float w = MathF.Max(StartWidth, EndWidth) * 0.5f;
            return new Bounds(b.Center, b.Extents + new Vector3(w));
        }
    }

    protected override void OnEnabled() => points.Clear();

    protected override void OnLateFrame()
    {
        double now = SceneObject.Engine?.GameTime ?? 0;
        int old = 0;
        while (old < points.Count && now - points[old].Time > Time) old++;
        if (old > 0) points.RemoveRange(0, old);
        if (!Emitting) return;
        var pos = Transform.Position;
        if (points.Count == 0 || Vector3.Distance(points[^1].Position, pos) >= MinVertexDistance)
        {
            if (points.Count >= MaxPoints) points.RemoveAt(0);
            points.Add(new TrailPoint(pos, now));
            if (points.Capacity > room.Points) room.Points = points.Capacity;
        }
    }

    protected override void OnRendererCopied(CopyMap map)
    {
        points = new List<TrailPoint>(room.Points);
    }
}
