using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Popforge.Platform.Physics;

/// <summary>
/// A 2D physics body moving its object in the x–y plane. The colliders on its object and on children without
/// a body of their own belong to it. After each physics step an awake body writes its position (the object
/// keeps its z) and its turn about z back to the transform; when code moves the transform, the body follows.
/// Every setting can be changed at any time, in the scene data of a template or on a live body.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    private float gravityScale = 1f;
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private RigidbodyConstraints2D constraints;
    private bool simulated = true;
    private CollisionDetectionMode2D collisionDetection;

    // Velocity kept while the body is not in the world (a template, or an object not yet active).
    private Vector2 velocity;
    private float angularVelocity;

    // The live body; a copy of this component shares the original's until it makes its own.
    private PhysicsBody? runtime;

    internal PhysicsBody? Live => runtime is { Removed: false } r && ReferenceEquals(r.Rigidbody, this) ? r : null;

    /// <summary>Dynamic by default.</summary>
    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (Live is { } pb)
            {
                // A new body type ends the library's contacts of the body; the trigger pairs end with them.
                pb.World.Triggers.Forget(pb.Body);
                pb.Body.BodyType = ToAether(value);
                ApplySettings(pb);
            }
        }
    }

    /// <summary>Multiplies gravity (0, −9.81) for this body; 1 by default, 0 for none.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(GravityScale), value, $"{Who}: GravityScale must be a finite number");
            if (gravityScale == value) return;
            gravityScale = value;
            if (Live is { } pb)
            {
                ApplySettings(pb);
                if (pb.Body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic && pb.Body.Enabled) pb.Body.Awake = true;
            }
        }
    }

    /// <summary>Mass of a dynamic body (1 by default, greater than 0); the colliders' shapes only spread it.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Mass), value, $"{Who}: Mass must be greater than 0");
            if (mass == value) return;
            mass = value;
            if (Live is { } pb) ApplyMass(pb);
        }
    }

    /// <summary>Linear damping per second (0 by default): the velocity shrinks by 1 / (1 + dt × drag) each step.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(Drag), value, $"{Who}: Drag must be 0 or more");
            drag = value;
            if (Live is { } pb) pb.Body.LinearDamping = value;
        }
    }

    /// <summary>Angular damping per second (0.05 by default).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(AngularDrag), value, $"{Who}: AngularDrag must be 0 or more");
            angularDrag = value;
            if (Live is { } pb) pb.Body.AngularDamping = value;
        }
    }

    /// <summary>Locked motions (none by default). A frozen axis keeps its position and has no velocity.</summary>
    public RigidbodyConstraints2D Constraints
    {
        get => constraints;
        set
        {
            if (constraints == value) return;
            constraints = value;
            if (Live is { } pb)
            {
                pb.LockedPosition = pb.Body.Position;
                ApplySettings(pb);
            }
        }
    }

    /// <summary>True by default. A body that is not simulated is out of the world: it moves and touches nothing.</summary>
    public bool Simulated
    {
        get => simulated;
        set
        {
            if (simulated == value) return;
            simulated = value;
            if (Live is { } pb) ApplyInWorld(pb);
        }
    }

    /// <summary>
    /// The farthest any body moves in one physics step, in world units, however fast it goes: the physics
    /// library scales a faster velocity down to this for the step (100 units per second at a 0.02 s step).
    /// </summary>
    public static float MaxStepTravel => nkast.Aether.Physics2D.Settings.MaxTranslation;

    /// <summary>
    /// Discrete by default. Continuous for a small body fast enough to pass through something in one step (a
    /// falling blade), at the price of a swept test of its path every step; continuous for its triggers only when
    /// its solid parts meet nothing it could pass.
    /// </summary>
    public CollisionDetectionMode2D CollisionDetection
    {
        get => collisionDetection;
        set
        {
            if (collisionDetection == value) return;
            collisionDetection = value;
            if (Live is { } pb) ApplySettings(pb);
        }
    }

    /// <summary>Linear velocity in units per second.</summary>
    public Vector2 Velocity
    {
        get => Live is { } pb ? (pb.Body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static ? Vector2.Zero : pb.Body.LinearVelocity.ToNumerics()) : velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw new ArgumentOutOfRangeException(nameof(Velocity), value, $"{Who}: Velocity must be finite");
            velocity = Masked(value);
            if (Live is { } pb && pb.Body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
            {
                pb.Body.LinearVelocity = velocity.ToAether();
                KeepKinematicAwake(pb);
                UpdateLists(pb);
            }
        }
    }

    /// <summary>Turn rate about z in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Live is { } pb ? pb.Body.AngularVelocity * AetherConvert.RadiansToDegrees : angularVelocity;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(AngularVelocity), value, $"{Who}: AngularVelocity must be finite");
            angularVelocity = (constraints & RigidbodyConstraints2D.FreezeRotation) != 0 ? 0f : value;
            if (Live is { } pb && pb.Body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static)
            {
                pb.Body.AngularVelocity = angularVelocity * AetherConvert.DegreesToRadians;
                KeepKinematicAwake(pb);
                UpdateLists(pb);
            }
        }
    }

    /// <summary>The body's position in the plane; setting it moves the object (keeping its z).</summary>
    public Vector2 Position
    {
        get
        {
            if (Live is { } pb) return pb.Body.Position.ToNumerics();
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value, p.Z);
            Live?.World.SyncMovedByCode();
        }
    }

    /// <summary>The body's turn about z in degrees, counter-clockwise positive.</summary>
    public float Rotation
    {
        get => (Live is { } pb ? pb.Body.Rotation : PhysicsBody.AngleOf(Transform.Rotation)) * AetherConvert.RadiansToDegrees;
        set
        {
            float current = PhysicsBody.AngleOf(Transform.Rotation);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * AetherConvert.DegreesToRadians - current);
            Transform.Rotation = Quaternion.Multiply(turn, Transform.Rotation);
            Live?.World.SyncMovedByCode();
        }
    }

    /// <summary>False while the body rests asleep (a sleeping body costs almost nothing and is not written back).</summary>
    public bool IsAwake => Live is { } pb && pb.Body.Enabled && pb.Body.Awake;

    public void WakeUp()
    {
        if (Live is { } pb && pb.Body.Enabled && pb.Body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) pb.Body.Awake = true;
    }

    /// <summary>Pushes a dynamic body at its centre during the next step; force in mass × units per second squared.</summary>
    public void AddForce(Vector2 force)
    {
        if (Live is { } pb && pb.Body.Enabled && pb.Body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
        {
            pb.Body.ApplyForce(Masked(force).ToAether());
        }
    }

    /// <summary>A force over the next step, or with <see cref="ForceMode2D.Impulse"/> an impulse, at the centre.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode)
    {
        if (mode == ForceMode2D.Impulse) AddImpulse(force);
        else AddForce(force);
    }

    /// <summary>Changes a dynamic body's velocity at once by <paramref name="impulse"/> ÷ mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (Live is { } pb && pb.Body.Enabled && pb.Body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
        {
            pb.Body.ApplyLinearImpulse(Masked(impulse).ToAether());
        }
    }

    /// <summary>Turns a dynamic body; torque in mass × units² per second squared.</summary>
    public void AddTorque(float torque)
    {
        if ((constraints & RigidbodyConstraints2D.FreezeRotation) != 0) return;
        if (Live is { } pb && pb.Body.Enabled && pb.Body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) pb.Body.ApplyTorque(torque);
    }

    private string Who => SceneObject is null ? "Rigidbody2D" : $"'{SceneObject.Name}' (Rigidbody2D)";

    private Vector2 Masked(Vector2 v)
    {
        if ((constraints & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0;
        if ((constraints & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
        return v;
    }

    // ---------------------------------------------------------------- life cycle

    protected override void OnEnabled()
    {
        // Back from being disabled or inactive: the existing body returns to the world where the object now is.
        if (EnsureBody() is { } pb) ApplyInWorld(pb);
    }

    protected override void OnDisabled()
    {
        if (Live is { } pb) ApplyInWorld(pb);
    }

    protected override void OnDestroyed()
    {
        if (Live is { } pb)
        {
            velocity = Vector2.Zero;
            pb.World.RemoveBody(pb);
        }
        runtime = null;
    }

    protected override void OnCopied(CopyMap map)
    {
        // A copy of a live body starts with the original's motion, on a body of its own.
        if (runtime is { Removed: false } original && original.Rigidbody is { } from && !ReferenceEquals(from, this))
        {
            velocity = from.Velocity;
            angularVelocity = from.AngularVelocity;
        }
        runtime = null;
    }

    /// <summary>The body of this component, made when its object is first active in the scene.</summary>
    internal PhysicsBody? EnsureBody()
    {
        if (Live is { } live) return live;
        var obj = SceneObject;
        if (obj?.Engine is not { } engine || !obj.Exists || !obj.ActiveInHierarchy) return null;
        var world = PhysicsWorld2D.Of(engine);
        var pb = world.CreateBody(obj, this, ToAether(bodyType));
        runtime = pb;
        pb.Body.LinearDamping = drag;
        pb.Body.AngularDamping = angularDrag;
        ApplySettings(pb);
        if (bodyType != RigidbodyType2D.Static)
        {
            pb.Body.LinearVelocity = Masked(velocity).ToAether();
            pb.Body.AngularVelocity = (constraints & RigidbodyConstraints2D.FreezeRotation) != 0 ? 0f : angularVelocity * AetherConvert.DegreesToRadians;
            KeepKinematicAwake(pb);
        }
        ApplyInWorld(pb);
        // Colliders here or below that were carried by a static stand-in now ride on this body.
        foreach (var c in obj.GetComponentsInChildren<Collider2D>()) c.ReattachIfBodyChanged();
        // Bodies below now move with this one's write-back.
        world.UnsettleBelow(obj);
        return pb;
    }

    private void ApplyInWorld(PhysicsBody pb)
    {
        bool inWorld = simulated && IsActiveAndEnabled;
        if (pb.Body.Enabled != inWorld)
        {
            // A body out of the world keeps its velocity and resumes with it.
            if (!inWorld) pb.World.Triggers.Forget(pb.Body);
            pb.Body.Enabled = inWorld;
            if (inWorld) pb.SyncFromTransform();
        }
        UpdateLists(pb);
    }

    /// <summary>Type, gravity, rotation lock, mass and list membership after any setting changed.</summary>
    private void ApplySettings(PhysicsBody pb)
    {
        var b = pb.Body;
        bool dynamic = bodyType == RigidbodyType2D.Dynamic;
        bool freezeRotation = (constraints & RigidbodyConstraints2D.FreezeRotation) != 0;
        if (b.FixedRotation != freezeRotation) b.FixedRotation = freezeRotation;
        bool frozenY = (constraints & RigidbodyConstraints2D.FreezePositionY) != 0;
        bool continuous = collisionDetection == CollisionDetectionMode2D.Continuous && bodyType != RigidbodyType2D.Static;
        if (b.IsBullet != continuous) b.IsBullet = continuous;
        // The library's own time-of-impact pass runs for bodies that ask for it only: it costs (and allocates)
        // for every pair of a moving body and a still one otherwise.
        if (b.IgnoreCCD == continuous) b.IgnoreCCD = !continuous;
        // Gravity scale 1 uses the world's gravity; any other scale is applied as a force before each step.
        b.IgnoreGravity = !dynamic || gravityScale != 1f || frozenY;
        if (bodyType != RigidbodyType2D.Static)
        {
            var v = b.LinearVelocity;
            var masked = Masked(v.ToNumerics());
            if (masked.X != v.X || masked.Y != v.Y) b.LinearVelocity = masked.ToAether();
            if (freezeRotation && b.AngularVelocity != 0) b.AngularVelocity = 0;
        }
        ApplyMass(pb);
        KeepKinematicAwake(pb);
        UpdateLists(pb);
    }

    private void UpdateLists(PhysicsBody pb)
    {
        bool inWorld = pb.Body.Enabled;
        bool dynamic = bodyType == RigidbodyType2D.Dynamic;
        bool frozenY = (constraints & RigidbodyConstraints2D.FreezePositionY) != 0;
        pb.World.UpdateLists(
            pb,
            mover: inWorld && bodyType != RigidbodyType2D.Static,
            gravity: inWorld && dynamic && !frozenY && gravityScale != 1f && gravityScale != 0f,
            lockedAxis: inWorld && dynamic && (constraints & RigidbodyConstraints2D.FreezePosition) != 0,
            continuous: inWorld && bodyType != RigidbodyType2D.Static && collisionDetection != CollisionDetectionMode2D.Discrete,
            resting: AtRest(pb.Body));
    }

    // A kinematic body with no velocity and no turn stays exactly where it is in a step: nothing pushes it, and
    // its centre is its origin (the library keeps a kinematic body's mass centre there). Only code gives it a
    // velocity or another type, and both come through the list update. The frozen balloons of a long level are
    // such bodies, most of its movers.
    private static bool AtRest(Body b)
    {
        if (b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic || b.AngularVelocity != 0) return false;
        var v = b.LinearVelocity;
        return v.X == 0 && v.Y == 0;
    }

    /// <summary>Sets the body's mass (dynamic bodies only), scaling the shapes' inertia to match.</summary>
    internal void ApplyMass(PhysicsBody pb)
    {
        var b = pb.Body;
        if (b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        b.ResetMassData();
        float shapeMass = b.Mass;
        float shapeInertia = b.Inertia;
        b.Mass = mass;
        if (!b.FixedRotation && shapeMass > 0 && shapeInertia > 0) b.Inertia = shapeInertia * mass / shapeMass;
    }

    // A kinematic body that is meant to move must not fall asleep, or it stops.
    private static void KeepKinematicAwake(PhysicsBody pb)
    {
        var b = pb.Body;
        if (b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic)
        {
            var v = b.LinearVelocity;
            b.SleepingAllowed = v.X == 0 && v.Y == 0 && b.AngularVelocity == 0;
        }
        else if (!b.SleepingAllowed)
        {
            b.SleepingAllowed = true;
        }
    }

    private static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
