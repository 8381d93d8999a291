using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using XForm = nkast.Aether.Physics2D.Common.Transform;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Popforge.Platform.Physics;

/// <summary>
/// The path test of a continuous body's triggers. The library tests a trigger only where its body stands at the
/// end of each step, so a trigger that moves further in one step than its own thickness plus that of a collider
/// in its way can pass it unseen. After each step the trigger is placed at points along its path, no further apart
/// than half its thinnest width, and every collider it overlaps at one of them (and neither at the step's start
/// nor at its end, which the library reports itself) is reported as a trigger entry. Allocates nothing.
/// </summary>
internal sealed class TriggerSweep
{
    private readonly PhysicsWorld2D world;
    private readonly QueryReportFixtureDelegate onCandidate;
    private readonly List<Fixture> candidates = new();

    // The trigger fixture being swept and its poses at the ends of the step, for the query callback.
    private Fixture? sweeping;
    private XForm start;
    private XForm end;

    public TriggerSweep(PhysicsWorld2D world)
    {
        this.world = world;
        onCandidate = OnCandidate;
    }

    public void Sweep(PhysicsBody pb)
    {
        var body = pb.Body;
        var from = pb.StepStartPosition;
        var to = body.Position;
        float fromAngle = pb.StepStartAngle;
        float toAngle = body.Rotation;
        float dx = to.X - from.X, dy = to.Y - from.Y;
        float distance = MathF.Sqrt(dx * dx + dy * dy);
        if (distance == 0f && fromAngle == toAngle) return;

        start = new XForm(from, fromAngle);
        end = new XForm(to, toAngle);
        var colliders = pb.Colliders;
        for (int c = 0; c < colliders.Count; c++)
        {
            var collider = colliders[c];
            if (!collider.IsTrigger || collider.Live is not { } state) continue;
            var fixtures = state.Fixtures;
            for (int f = 0; f < fixtures.Count; f++) SweepFixture(collider, fixtures[f], from, to, fromAngle, toAngle, distance);
        }
    }

    private void SweepFixture(Collider2D trigger, Fixture fixture, AVector2 from, AVector2 to, float fromAngle, float toAngle, float distance)
    {
        float spacing = 0.5f * ThinnestWidth(fixture.Shape);
        if (!(spacing > 0f)) return;
        int gaps = (int)MathF.Ceiling(distance / spacing);
        // Turning alone sweeps the corners too: at least one point between the ends.
        if (fromAngle != toAngle) gaps = Math.Max(gaps, 2);
        // Between two poses closer than half the width nothing fits that neither end overlaps.
        if (gaps < 2) return;

        fixture.Shape.ComputeAABB(out var a, ref start, 0);
        fixture.Shape.ComputeAABB(out var b, ref end, 0);
        var box = new AABB(
            new AVector2(MathF.Min(a.LowerBound.X, b.LowerBound.X), MathF.Min(a.LowerBound.Y, b.LowerBound.Y)),
            new AVector2(MathF.Max(a.UpperBound.X, b.UpperBound.X), MathF.Max(a.UpperBound.Y, b.UpperBound.Y)));
        sweeping = fixture;
        candidates.Clear();
        try
        {
            world.World.QueryAABB(onCandidate, ref box);
        }
        finally
        {
            sweeping = null;
        }

        // Point by point along the path, so the colliders are reported in the order the trigger met them.
        for (int k = 1; k < gaps && candidates.Count > 0; k++)
        {
            float t = (float)k / gaps;
            var at = new XForm(
                new AVector2(from.X + (to.X - from.X) * t, from.Y + (to.Y - from.Y) * t),
                fromAngle + (toAngle - fromAngle) * t);
            for (int i = 0; i < candidates.Count; i++)
            {
                var other = candidates[i];
                other.Body.GetTransform(out var xfOther);
                if (!Overlap(fixture.Shape, ref at, other.Shape, ref xfOther)) continue;
                if (other.Tag is Collider2D otherCollider) world.NoteTrigger(trigger, otherCollider);
                candidates.RemoveAt(i--);
            }
        }
        candidates.Clear();
    }

    // Colliders this trigger meets that it overlaps neither where the step began nor where it ended.
    private bool OnCandidate(Fixture other)
    {
        var self = sweeping!;
        if (ReferenceEquals(other.Body, self.Body) || !Meet(self, other)) return true;
        // The library only reports pairs with a dynamic body in them.
        if (self.Body.BodyType != BodyType.Dynamic && other.Body.BodyType != BodyType.Dynamic) return true;
        other.Body.GetTransform(out var xfOther);
        if (Overlap(self.Shape, ref start, other.Shape, ref xfOther)) return true;
        if (Overlap(self.Shape, ref end, other.Shape, ref xfOther)) return true;
        if (!candidates.Contains(other)) candidates.Add(other);
        return true;
    }

    private static bool Meet(Fixture a, Fixture b)
        => (a.CollidesWith & b.CollisionCategories) != 0 && (a.CollisionCategories & b.CollidesWith) != 0;

    /// <summary>Whether two shapes overlap at the given poses (the narrow phase's own tests; no allocation).</summary>
    internal static bool Overlap(Shape a, ref XForm xfA, Shape b, ref XForm xfB)
    {
        var manifold = default(Manifold);
        switch (a, b)
        {
            case (CircleShape ca, CircleShape cb):
                Collision.CollideCircles(ref manifold, ca, ref xfA, cb, ref xfB);
                break;
            case (PolygonShape pa, CircleShape cb):
                Collision.CollidePolygonAndCircle(ref manifold, pa, ref xfA, cb, ref xfB);
                break;
            case (CircleShape ca, PolygonShape pb):
                Collision.CollidePolygonAndCircle(ref manifold, pb, ref xfB, ca, ref xfA);
                break;
            case (PolygonShape pa, PolygonShape pb):
                Collision.CollidePolygons(ref manifold, pa, ref xfA, pb, ref xfB);
                break;
            default:
                return false;
        }
        return manifold.PointCount > 0;
    }

    /// <summary>The smallest width of a shape across any direction: a circle's diameter, a polygon's least extent along its edge normals.</summary>
    internal static float ThinnestWidth(Shape shape)
    {
        switch (shape)
        {
            case CircleShape c:
                return 2f * c.Radius;
            case PolygonShape p:
                var vertices = p.Vertices;
                var normals = p.Normals;
                float thinnest = float.PositiveInfinity;
                for (int n = 0; n < normals.Count; n++)
                {
                    var normal = normals[n];
                    float min = float.PositiveInfinity, max = float.NegativeInfinity;
                    for (int v = 0; v < vertices.Count; v++)
                    {
                        float d = vertices[v].X * normal.X + vertices[v].Y * normal.Y;
                        if (d < min) min = d;
                        if (d > max) max = d;
                    }
                    thinnest = MathF.Min(thinnest, max - min);
                }
                return thinnest;
            default:
                return 0f;
        }
    }
}
