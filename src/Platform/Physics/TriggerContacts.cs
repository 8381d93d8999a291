using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using XForm = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Popforge.Platform.Physics;

/// <summary>
/// The overlaps of triggers, kept by us instead of by the library. The library tests a trigger pair once per step
/// with shape copies it makes anew every time; here the pairs are the ones the library itself would keep (its
/// broad phase offers them through the contact filter, which declines them), and each step they are tested
/// exactly as the library does — at the same moment, in the same order, with the same distance test — into
/// reused buffers. An overlap that begins is reported as a trigger entry, as the library's own contact would
/// report it. Allocates nothing once its buffers are large enough.
/// </summary>
internal sealed class TriggerContacts
{
    // The library's own threshold for two shapes to overlap (ten times its epsilon).
    private const float OverlapDistance = 10f * nkast.Aether.Physics2D.Settings.Epsilon;

    private struct Pair
    {
        public Fixture A;
        public Fixture B;
        public bool Touching;
    }

    private readonly PhysicsWorld2D owner;
    private readonly World world;

    // Oldest first; walked newest first, as the library walks its contacts (it puts new ones at the front).
    private Pair[] pairs = new Pair[32];
    private int count;

    // Vertex buffers by vertex count, one set per side of a test: the shapes' current vertices are copied in
    // at each test, so a reshaped collider is tested as it is now.
    private readonly AVector2[][] verticesA = NewVertexBuffers();
    private readonly AVector2[][] verticesB = NewVertexBuffers();

    public TriggerContacts(PhysicsWorld2D owner, World world)
    {
        this.owner = owner;
        this.world = world;
        enabled = ProxyAccessWorks();
    }

    private bool enabled;

    /// <summary>
    /// False when the library's shape proxies cannot be filled in place: its own trigger test is used. Tests turn
    /// it off, before the first collider, to compare the two.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set => enabled = value && ProxyAccessWorks();
    }

    internal int PairCount => count;

    /// <summary>
    /// The contact filter: the library found a pair whose boxes overlap. A pair with a trigger is kept here and
    /// declined there; any other pair the library keeps.
    /// </summary>
    public bool Filter(Fixture a, Fixture b)
    {
        if (!Enabled || (!a.IsSensor && !b.IsSensor)) return true;
        if (!Testable(a.Shape) || !Testable(b.Shape)) return true;
        // The library's order of the two (by kind of shape), so a pair of triggers reports in the same order.
        if (a.Shape.ShapeType < b.Shape.ShapeType) (a, b) = (b, a);
        for (int i = 0; i < count; i++)
        {
            ref var p = ref pairs[i];
            if ((ReferenceEquals(p.A, a) && ReferenceEquals(p.B, b)) || (ReferenceEquals(p.A, b) && ReferenceEquals(p.B, a))) return false;
        }
        if (count == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
        pairs[count++] = new Pair { A = a, B = b };
        return false;
    }

    /// <summary>
    /// Tests every pair, where the library's step would test its contacts (call just before the world steps):
    /// pairs whose boxes no longer overlap are dropped, and those whose shapes begin to overlap are reported.
    /// </summary>
    public void Update()
    {
        if (count == 0 && !enabled) return;
        // The library first pairs up fixtures added since its last step; that is done here, so those pairs are
        // tested in this step as they would have been.
        ref bool hasNewFixture = ref HasNewFixture(world);
        if (hasNewFixture)
        {
            FindNewContacts(world.ContactManager);
            hasNewFixture = false;
        }
        var broadPhase = world.ContactManager.BroadPhase;
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref pairs[i];
            var a = p.A;
            var b = p.B;
            var bodyA = a.Body;
            var bodyB = b.Body;
            // Out of the world without our hearing of it: nothing is left to test.
            if (bodyA is null || bodyB is null || bodyA.World != world || bodyB.World != world)
            {
                RemoveAt(i);
                continue;
            }
            if (!bodyA.Enabled || !bodyB.Enabled) continue;
            if (!BodiesMeet(bodyA, bodyB) || !FixturesMeet(a, b))
            {
                RemoveAt(i);
                continue;
            }
            bool activeA = bodyA.Awake && bodyA.BodyType != BodyType.Static;
            bool activeB = bodyB.Awake && bodyB.BodyType != BodyType.Static;
            if (!activeA && !activeB) continue;
            if (!broadPhase.TestOverlap(a.Proxies[0].ProxyId, b.Proxies[0].ProxyId))
            {
                RemoveAt(i);
                continue;
            }
            bool touching = Overlap(a, bodyA, b, bodyB);
            bool began = touching && !p.Touching;
            p.Touching = touching;
            if (began) owner.NoteBegin(a, b);
        }
    }

    /// <summary>
    /// A fixture in the world becomes a trigger or stops being one. The library would carry its contacts on in
    /// the other role: those that become trigger pairs are taken over here with their touching state, newest
    /// last, as a collider made a trigger just after it was created has the newest contacts; pairs that stop
    /// being trigger pairs go back to the library, which finds them at the start of its next step.
    /// </summary>
    public void SetSensor(Fixture fixture, bool sensor)
    {
        if (fixture.IsSensor == sensor) return;
        fixture.IsSensor = sensor;
        var body = fixture.Body;
        if (!enabled || body is null || body.World != world) return;
        if (sensor)
        {
            adopted.Clear();
            // The body's contacts, newest first.
            for (var edge = body.ContactList; edge is not null; edge = edge.Next)
            {
                var c = edge.Contact;
                if (!ReferenceEquals(c.FixtureA, fixture) && !ReferenceEquals(c.FixtureB, fixture)) continue;
                if (!Testable(c.FixtureA.Shape) || !Testable(c.FixtureB.Shape)) continue;
                adopted.Add(c);
            }
            for (int i = adopted.Count - 1; i >= 0; i--)
            {
                var c = adopted[i];
                if (count == pairs.Length) Array.Resize(ref pairs, pairs.Length * 2);
                pairs[count++] = new Pair { A = c.FixtureA, B = c.FixtureB, Touching = c.IsTouching };
                DestroyContact(world.ContactManager, c);
            }
            adopted.Clear();
        }
        else
        {
            bool dropped = false;
            for (int i = count - 1; i >= 0; i--)
            {
                ref var p = ref pairs[i];
                if (!ReferenceEquals(p.A, fixture) && !ReferenceEquals(p.B, fixture)) continue;
                if (p.A.IsSensor || p.B.IsSensor) continue;
                RemoveAt(i);
                dropped = true;
            }
            if (dropped)
            {
                TouchProxies(fixture, world.ContactManager.BroadPhase);
                HasNewFixture(world) = true;
            }
        }
    }

    private readonly List<nkast.Aether.Physics2D.Dynamics.Contacts.Contact> adopted = new();

    /// <summary>The library dropped every contact of this body (a new body type, disabled, removed).</summary>
    public void Forget(Body body)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref pairs[i];
            if (ReferenceEquals(p.A.Body, body) || ReferenceEquals(p.B.Body, body)) RemoveAt(i);
        }
    }

    /// <summary>The library dropped every contact of this fixture (removed from its body).</summary>
    public void Forget(Fixture fixture)
    {
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref pairs[i];
            if (ReferenceEquals(p.A, fixture) || ReferenceEquals(p.B, fixture)) RemoveAt(i);
        }
    }

    private void RemoveAt(int i)
    {
        count--;
        if (i < count) Array.Copy(pairs, i + 1, pairs, i, count - i);
        pairs[count] = default;
    }

    private bool Overlap(Fixture a, Body bodyA, Fixture b, Body bodyB)
    {
        var input = new DistanceInput { UseRadii = true };
        Fill(ref input.ProxyA, a.Shape, verticesA);
        Fill(ref input.ProxyB, b.Shape, verticesB);
        bodyA.GetTransform(out XForm xfA);
        bodyB.GetTransform(out XForm xfB);
        input.TransformA = xfA;
        input.TransformB = xfB;
        Distance.ComputeDistance(out var output, out _, input);
        return output.Distance < OverlapDistance;
    }

    // The proxy the library would make of the shape, over a reused vertex buffer.
    private static void Fill(ref DistanceProxy proxy, Shape shape, AVector2[][] buffers)
    {
        switch (shape)
        {
            case CircleShape circle:
            {
                var v = buffers[1];
                v[0] = circle.Position;
                ProxyVertices(ref proxy) = v;
                ProxyRadius(ref proxy) = circle.Radius;
                break;
            }
            case PolygonShape polygon:
            {
                var source = polygon.Vertices;
                int n = source.Count;
                var v = n < buffers.Length ? buffers[n] : new AVector2[n];
                for (int i = 0; i < n; i++) v[i] = source[i];
                ProxyVertices(ref proxy) = v;
                ProxyRadius(ref proxy) = polygon.Radius;
                break;
            }
        }
    }

    private static bool Testable(Shape shape) => shape is CircleShape || (shape is PolygonShape && shape.ChildCount == 1);

    // The library's pairing rules: a pair needs a dynamic body, and each fixture's groups must admit the other.
    private static bool BodiesMeet(Body a, Body b)
    {
        if (a.BodyType != BodyType.Dynamic && b.BodyType != BodyType.Dynamic) return false;
        for (var edge = b.JointList; edge is not null; edge = edge.Next)
        {
            if (ReferenceEquals(edge.Other, a) && !edge.Joint.CollideConnected) return false;
        }
        return true;
    }

    private static bool FixturesMeet(Fixture a, Fixture b)
    {
        if (a.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup) return a.CollisionGroup > 0;
        if ((a.CollidesWith & b.CollisionCategories) != Category.None) return (b.CollidesWith & a.CollisionCategories) != Category.None;
        return false;
    }

    private static AVector2[][] NewVertexBuffers()
    {
        var buffers = new AVector2[nkast.Aether.Physics2D.Settings.MaxPolygonVertices + 1][];
        for (int n = 0; n < buffers.Length; n++) buffers[n] = new AVector2[n];
        return buffers;
    }

    // The in-place proxy must equal the library's own for the same shape; if this version of the library lays
    // its proxy out otherwise, its own test is kept.
    private bool ProxyAccessWorks()
    {
        try
        {
            var circle = new CircleShape(0.75f, 1f) { Position = new AVector2(0.25f, -0.5f) };
            var made = new DistanceProxy(circle, 0);
            var filled = default(DistanceProxy);
            Fill(ref filled, circle, verticesA);
            var a = ProxyVertices(ref made);
            var b = ProxyVertices(ref filled);
            return ProxyRadius(ref made) == ProxyRadius(ref filled) && a.Length == 1 && b.Length == 1 && a[0] == b[0];
        }
        catch (MissingMemberException)
        {
            return false;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Vertices")]
    private static extern ref AVector2[] ProxyVertices(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "Radius")]
    private static extern ref float ProxyRadius(ref DistanceProxy proxy);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_worldHasNewFixture")]
    private static extern ref bool HasNewFixture(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "FindNewContacts")]
    private static extern void FindNewContacts(ContactManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Destroy")]
    private static extern void DestroyContact(ContactManager manager, nkast.Aether.Physics2D.Dynamics.Contacts.Contact contact);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "TouchProxies")]
    private static extern void TouchProxies(Fixture fixture, IBroadPhase broadPhase);
}
