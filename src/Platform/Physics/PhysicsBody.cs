using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Popforge.Platform.Physics;

/// <summary>
/// One body of the physics world and the scene object it moves: the body of a <see cref="Rigidbody2D"/>, or
/// the implicit static body of an object whose colliders have no body above them.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsWorld2D world, SceneObject owner, Rigidbody2D? rigidbody, Body body)
    {
        World = world;
        Owner = owner;
        Rigidbody = rigidbody;
        Body = body;
        OnMoved = () => World.MarkMoved(this);
    }

    public PhysicsWorld2D World { get; }

    public SceneObject Owner { get; }

    /// <summary>Null for the implicit static body of loose colliders.</summary>
    public Rigidbody2D? Rigidbody { get; }

    public Body Body { get; }

    public readonly List<Collider2D> Colliders = new();

    // Handler of the owner's Moved event, kept to unsubscribe.
    public readonly Action OnMoved;

    public const int MoverList = 0;
    public const int GravityList = 1;
    public const int LockList = 2;
    public const int ContinuousList = 3;

    // Slot in each of the world's per-step lists (movers, scaled gravity, frozen axes, continuous), −1 when not listed.
    public readonly int[] ListIndex = { -1, -1, -1, -1 };

    // Where a continuous body stood before the current step: the start of the path its triggers sweep.
    public AVector2 StepStartPosition;
    public float StepStartAngle;

    // Queued for a sync from its transform before the next step or pick.
    public bool MovedByCode;

    public bool Removed;

    // Kinematic with no velocity and no turn, as of the last list update: it cannot move in a step.
    public bool Resting;

    // Body angle (radians) last written to or read from the transform; the write-back turns the transform
    // by the difference, so tilts about x and y survive.
    public float SyncedAngle;

    // Where a dynamic body with a frozen axis stays on that axis.
    public AVector2 LockedPosition;

    /// <summary>The owner's position and angle in the plane, read from its transform.</summary>
    public void ReadTransform(out AVector2 position, out float angle)
    {
        var t = Owner.Transform;
        var p = t.Position;
        position = new AVector2(p.X, p.Y);
        angle = AngleOf(t.Rotation);
    }

    /// <summary>The angle about z of a rotation: where it turns the x axis to, seen in the plane.</summary>
    public static float AngleOf(Quaternion rotation)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        if (right.X * right.X + right.Y * right.Y < 1e-12f) return 0f;
        return MathF.Atan2(right.Y, right.X);
    }

    /// <summary>Moves the body to where its transform is, keeping its velocity.</summary>
    public void SyncFromTransform()
    {
        ReadTransform(out var position, out var angle);
        Body.SetTransform(ref position, angle);
        SyncedAngle = angle;
        LockedPosition = position;
        if (Body.BodyType != BodyType.Static && Body.Enabled) Body.Awake = true;
    }

    /// <summary>Whether the transform stands where the body is: a write-back now would change nothing.</summary>
    public bool InPlace()
    {
        var p = Owner.Transform.Position;
        var bp = Body.Position;
        return p.X == bp.X && p.Y == bp.Y && Body.Rotation == SyncedAngle;
    }

    /// <summary>Writes the body's position (keeping z) and its turn about z back to the transform.</summary>
    public void WriteBack()
    {
        var t = Owner.Transform;
        var bp = Body.Position;
        var p = t.Position;
        float angle = Body.Rotation;
        bool moved = p.X != bp.X || p.Y != bp.Y;
        bool turned = angle != SyncedAngle;
        if (!moved && !turned) return;
        var rotation = default(Quaternion);
        if (turned)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle - SyncedAngle);
            rotation = Quaternion.Multiply(turn, t.Rotation);
            SyncedAngle = angle;
        }
        // Only physics listens to moves, and it would ignore its own write-back: skip the notifications.
        t.SetWorldPoseQuietly(new Vector3(bp.X, bp.Y, p.Z), rotation, turned);
    }
}
