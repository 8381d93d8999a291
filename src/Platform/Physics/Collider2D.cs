using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Popforge.Platform.Physics;

/// <summary>
/// Base of the 2D colliders (circle, box, polygon). A collider rides on the nearest <see cref="Rigidbody2D"/> on
/// its object or above it, or on a static body of its own when there is none. Its shape follows the object's
/// position, turn about z and lossy scale; several colliders may sit on one object. Disabling the component takes
/// it out of the world.
/// </summary>
public abstract class Collider2D : Component
{
    private bool isTrigger;
    private Vector2 offset;
    private int category = 1;
    private int collidesWith = -1;
    private float friction = DefaultFriction;

    // The live state; a copy of this component shares the original's until it makes its own.
    private ColliderState? runtime;
    private Action? onMoved;

    // Counts attachments, so a trigger entry noted before a detach is recognised as stale.
    private int attachment;

    internal bool movedByCode;
    internal int registryIndex = -1;
    internal long registrySequence;

    // World z of the object when last attached or moved by code: the plane the pointer's ray meets it in.
    internal float pickDepth;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            if (Live is { } s)
            {
                foreach (var f in s.Fixtures) s.Body.World.Triggers.SetSensor(f, value);
            }
        }
    }

    /// <summary>Friction of a collider unless set otherwise.</summary>
    public const float DefaultFriction = 0.2f;

    /// <summary>
    /// How much this collider rubs against what it touches: 0 for none, <see cref="DefaultFriction"/> by default.
    /// Two touching colliders rub with the geometric mean of their frictions, so a frictionless one slides on
    /// everything.
    /// </summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Friction), value, $"{Who}: Friction must be 0 or more");
            if (friction == value) return;
            friction = value;
            if (Live is { } s)
            {
                foreach (var f in s.Fixtures) f.Friction = value;
                // Touching pairs mixed their friction when they met: mix it again now.
                for (var edge = s.Body.Body.ContactList; edge is not null; edge = edge.Next) edge.Contact?.ResetFriction();
            }
        }
    }

    /// <summary>
    /// The collision groups this collider belongs to, as bits (group 1, the lowest bit, by default). Two colliders
    /// meet, solid or trigger, only when each one's <see cref="CollidesWith"/> includes a group of the other.
    /// </summary>
    public int CollisionCategory
    {
        get => category;
        set
        {
            if (category == value) return;
            category = value;
            ApplyFilter();
        }
    }

    /// <summary>The groups this collider meets, as bits (every group, −1, by default; 0 for none).</summary>
    public int CollidesWith
    {
        get => collidesWith;
        set
        {
            if (collidesWith == value) return;
            collidesWith = value;
            ApplyFilter();
        }
    }

    private void ApplyFilter()
    {
        if (Live is not { } s) return;
        foreach (var f in s.Fixtures) SetFilter(f);
    }

    private void SetFilter(Fixture f)
    {
        f.CollisionCategories = (Category)category;
        f.CollidesWith = (Category)collidesWith;
    }

    /// <summary>Where the shape's centre sits in the object's local x–y plane (scaled and turned with it).</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw new ArgumentOutOfRangeException(nameof(Offset), value, $"{Who}: Offset must be finite");
            if (offset == value) return;
            offset = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider rides on; null for a collider with no body above it or out of the scene.</summary>
    public Rigidbody2D? AttachedRigidbody => Live?.Body.Rigidbody;

    /// <summary>Whether a world point of the x–y plane lies inside this collider (false while it is out of the world).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (Live is not { } s || !s.Body.Body.Enabled) return false;
        var p = point.ToAether();
        foreach (var f in s.Fixtures)
        {
            if (f.TestPoint(ref p)) return true;
        }
        return false;
    }

    internal ColliderState? Live => runtime is { } r && ReferenceEquals(r.Owner, this) && !r.Body.Removed ? r : null;

    internal int Attachment => attachment;

    /// <summary>In the world, on a simulated body, with the same attachment as when an overlap was noted.</summary>
    internal bool IsLiveAttachment(int noted) => attachment == noted && Live is { } s && s.Body.Body.Enabled;

    private protected string Who => SceneObject is null ? GetType().Name : $"'{SceneObject.Name}' ({GetType().Name})";

    /// <summary>Writes the collider's outline in world space.</summary>
    private protected abstract void BuildOutline(ShapeBuilder builder);

    /// <summary>A field of the shape changed: rebuild at once when live.</summary>
    private protected void ShapeChanged()
    {
        if (Live is not null) Rebuild(force: false);
    }

    // ---------------------------------------------------------------- life cycle

    protected override void OnEnabled() => Attach();

    protected override void OnDisabled() => DetachFromWorld();

    protected override void OnDestroyed() => DetachFromWorld();

    protected override void OnCopied(CopyMap map)
    {
        runtime = null;
        onMoved = null;
        movedByCode = false;
        registryIndex = -1;
    }

    private void Attach()
    {
        if (Live is not null) return;
        var obj = SceneObject;
        if (obj?.Engine is not { } engine || !IsActiveAndEnabled || obj.IsBeingDestroyed && !obj.Exists) return;
        var world = PhysicsWorld2D.Of(engine);
        var pb = ResolveBody(world);
        var state = new ColliderState(this, pb);
        runtime = state;
        attachment++;
        pb.Colliders.Add(this);
        onMoved ??= OnObjectMoved;
        obj.Moved += onMoved;
        world.RegisterCollider(this);
        Rebuild(force: true);
    }

    private PhysicsBody ResolveBody(PhysicsWorld2D world)
    {
        var rb = SceneObject.GetComponentInParent<Rigidbody2D>();
        return rb?.EnsureBody() ?? world.ImplicitBodyFor(SceneObject);
    }

    internal void DetachFromWorld()
    {
        if (runtime is not { } s || !ReferenceEquals(s.Owner, this)) return;
        runtime = null;
        attachment++;
        var pb = s.Body;
        var world = pb.World;
        if (onMoved is not null) SceneObject.Moved -= onMoved;
        world.UnregisterCollider(this);
        // Aether keeps removed fixtures reachable from its pooled contacts: drop our side of the link so a
        // destroyed object is not kept alive through them.
        foreach (var f in s.Fixtures)
        {
            f.Tag = null;
            world.Triggers.Forget(f);
            pb.Body.Remove(f);
        }
        s.Fixtures.Clear();
        pb.Colliders.Remove(this);
        if (!pb.Removed)
        {
            if (pb.Rigidbody is { } rb) rb.ApplyMass(pb);
            world.ReleaseIfUnused(pb);
        }
    }

    private void OnObjectMoved()
    {
        if (Live is { } s) s.Body.World.MarkMoved(this);
    }

    /// <summary>After code moved, turned, scaled or re-parented the object: new body or new shape if needed.</summary>
    internal void RefreshAfterMove()
    {
        if (Live is not { } s) return;
        s.Body.World.SetPickDepth(this, Transform.Position.Z);
        if (!ReferenceEquals(s.Body, ResolveBody(s.Body.World)))
        {
            Reattach();
            return;
        }
        Rebuild(force: false);
    }

    /// <summary>A body was made above this collider: move onto it if it is now the nearest.</summary>
    internal void ReattachIfBodyChanged()
    {
        if (Live is not { } s) return;
        var rb = SceneObject.GetComponentInParent<Rigidbody2D>();
        if (rb is not null && !ReferenceEquals(s.Body.Rigidbody, rb)) Reattach();
    }

    private void Reattach()
    {
        DetachFromWorld();
        Attach();
    }

    private void Rebuild(bool force)
    {
        if (Live is not { } s) return;
        var pb = s.Body;
        var builder = pb.World.Shapes;
        builder.Begin(pb);
        BuildOutline(builder);
        if (!force && ShapeBuilder.SameOutline(builder.Outline, s.Outline)) return;
        var shapes = ShapeBuilder.ShapesOf(builder.Outline, Who);
        s.Outline.Clear();
        s.Outline.AddRange(builder.Outline);
        if (!force && Reshape(s, shapes))
        {
            if (pb.Rigidbody is { } body) body.ApplyMass(pb);
            return;
        }
        foreach (var f in s.Fixtures)
        {
            pb.World.Triggers.Forget(f);
            pb.Body.Remove(f);
        }
        s.Fixtures.Clear();
        foreach (var shape in shapes)
        {
            var f = pb.Body.CreateFixture(shape);
            f.IsSensor = isTrigger;
            f.Friction = friction;
            SetFilter(f);
            f.Tag = this;
            s.Fixtures.Add(f);
        }
        if (pb.Rigidbody is { } rb) rb.ApplyMass(pb);
    }

    /// <summary>
    /// Gives the existing fixtures their new sizes when the outline kept its kinds of shapes (a scale animation,
    /// a new radius): the contacts live on, so an overlap that lasts is not entered again.
    /// </summary>
    private static bool Reshape(ColliderState s, List<Shape> shapes)
    {
        if (shapes.Count != s.Fixtures.Count) return false;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i].ShapeType != s.Fixtures[i].Shape.ShapeType) return false;
        }
        for (int i = 0; i < shapes.Count; i++)
        {
            var target = s.Fixtures[i].Shape;
            switch (shapes[i])
            {
                case CircleShape c:
                    var circle = (CircleShape)target;
                    circle.Radius = c.Radius;
                    circle.Position = c.Position;
                    break;
                case PolygonShape p:
                    ((PolygonShape)target).Vertices = p.Vertices;
                    break;
            }
        }
        // Moving the body onto its own place refreshes the fixtures' boxes in the broad phase.
        var body = s.Body.Body;
        var position = body.Position;
        body.SetTransform(ref position, body.Rotation);
        return true;
    }

    // Scale of a length in the object's plane: the larger of the x and y scales, as circles stay round.
    private protected float PlanarScale
    {
        get
        {
            var s = Transform.LossyScale;
            return MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }
}
