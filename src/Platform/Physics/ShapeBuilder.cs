/*
 * Collider outlines are gathered as floats first and become physics shapes only on request. Begin
 * clears the list and fixes the body's frame, then AddCircle and AddPolygon append records in that
 * frame, skipping ones too small to matter. SameOutline compares two such lists, and ShapesOf
 * decodes one into shapes without using the instance's frame.
 */
using System.Numerics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Popforge.Platform.Physics;

/// <summary>
/// Turns a collider's outline, given in world space, into shapes in its body's frame. The outline is written as
/// a flat list of numbers so a rebuild can tell whether anything changed at all.
/// </summary>
internal sealed class ShapeBuilder
{
    /// <summary>
    /// A circle record is kind, x, y, radius; a polygon record is kind, corner count n, then n
    /// pairs of x and y. Writers and ShapesOf must agree on this layout.
    /// </summary>
    private const float CircleKind = 0f;
    private const float PolygonKind = 1f;

    // Below this size (world units) a scaled-away shape touches nothing and is left out.
    private const float SmallestExtent = 1e-4f;

    private Vector2 origin;
    private float cos = 1f;
    private float sin;

    /// <summary>
    /// Begin empties this same list, so an outline kept for a later comparison must be a copy.
    /// </summary>
    public List<float> Outline { get; } = new();

    /// <summary>Starts an outline in the frame of <paramref name="body"/>'s object.</summary>
    public void Begin(PhysicsBody body)
    {
        Outline.Clear();
        var p = body.Owner.Transform.Position;
        origin = new Vector2(p.X, p.Y);
        float angle = PhysicsBody.AngleOf(body.Owner.Transform.Rotation);
        cos = MathF.Cos(angle);
        sin = MathF.Sin(angle);
    }

    private Vector2 ToBody(Vector3 world)
    {
        // Undoes the body's translation, then its rotation: with the body at (1, 0) turned 90
        // degrees, world (1, 2) becomes (2, 0).
        float x = world.X - origin.X;
        float y = world.Y - origin.Y;
        return new Vector2(cos * x + sin * y, -sin * x + cos * y);
    }

    public void AddCircle(Vector3 worldCenter, float worldRadius)
    {
        // Written as a negation so that a NaN radius is rejected too.
        if (!(worldRadius > SmallestExtent)) return;
        var c = ToBody(worldCenter);
        Outline.Add(CircleKind);
        Outline.Add(c.X);
        Outline.Add(c.Y);
        Outline.Add(worldRadius);
    }

    public void AddPolygon(ReadOnlySpan<Vector3> worldPoints)
    {
        int start = Outline.Count;
        Outline.Add(PolygonKind);
        Outline.Add(worldPoints.Length);
        float area2 = 0;
        Vector2 first = default, prev = default;
        for (int i = 0; i < worldPoints.Length; i++)
        {
            var p = ToBody(worldPoints[i]);
            Outline.Add(p.X);
            Outline.Add(p.Y);
            if (i == 0) first = p;
            else area2 += prev.X * p.Y - p.X * prev.Y;
            prev = p;
        }
        // The closing edge completes the shoelace sum, which is twice the signed area; a unit
        // square gives 2 or -2 depending on winding.
        area2 += prev.X * first.Y - first.X * prev.Y;
        if (MathF.Abs(area2) * 0.5f <= SmallestExtent * SmallestExtent)
        {
            // Takes back the whole record, header included; fewer than three corners have no area
            // and end here.
            Outline.RemoveRange(start, Outline.Count - start);
        }
    }

    public static bool SameOutline(List<float> a, List<float> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            // Exact comparison: the smallest change counts, and a NaN never equals itself.
            if (a[i] != b[i]) return false;
        }
        return true;
    }

    /// <summary>The shapes of an outline; concave or many-cornered polygons are split into convex parts.</summary>
    public static List<Shape> ShapesOf(List<float> outline, string who)
    {
        var shapes = new List<Shape>();
        int i = 0;
        while (i < outline.Count)
        {
            if (outline[i] == CircleKind)
            {
                shapes.Add(new CircleShape(outline[i + 3], 1f) { Position = new AVector2(outline[i + 1], outline[i + 2]) });
                i += 4;
                continue;
            }
            int n = (int)outline[i + 1];
            var v = new Vertices(n);
            for (int k = 0; k < n; k++) v.Add(new AVector2(outline[i + 2 + 2 * k], outline[i + 3 + 2 * k]));
            // Steps over the whole record: 10 floats for four corners.
            i += 2 + 2 * n;
            AddPolygon(shapes, v, who);
        }
        return shapes;
    }

    private static void AddPolygon(List<Shape> shapes, Vertices v, string who)
    {
        // Outlines may arrive in either winding, since the area check ignores the sign.
        v.ForceCounterClockWise();
        if (v.Count <= Settings.MaxPolygonVertices && v.IsConvex())
        {
            shapes.Add(new PolygonShape(v, 1f));
            return;
        }
        if (!v.IsSimple()) throw new InvalidOperationException($"{who}: the polygon's points cross each other; give them in order around the outline");
        foreach (var part in Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false))
        {
            if (part.Count >= 3) shapes.Add(new PolygonShape(part, 1f));
        }
    }
}
