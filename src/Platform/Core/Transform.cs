using System.Numerics;

namespace Popforge.Platform.Core;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World y points up, x right on
/// screen, z away from the camera. Euler angles are in degrees, 0..360, applied z first, then x, then y.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
    }

    public SceneObject SceneObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    public ChildList Children => new(children);

    public Transform GetChild(int index)
    {
        if (index < 0 || index >= children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"'{SceneObject.Name}' has {children.Count} children; child {index} does not exist");
        }
        return children[index];
    }

    public int SiblingIndex => Parent is null ? SceneObject.RootIndex : Parent.children.IndexOf(this);

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Moved(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Moved(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Moved(); }
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.TransformPoint(localPosition);
        set { localPosition = Parent is null ? value : Parent.InverseTransformPoint(value); Moved(); }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Quaternion.Multiply(Parent.Rotation, localRotation));
        set
        {
            localRotation = Parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Multiply(Quaternion.Inverse(Parent.Rotation), value));
            Moved();
        }
    }

    /// <summary>World scale, the product of the local scales up the hierarchy (no shear).</summary>
    public Vector3 LossyScale => Parent is null ? localScale : Parent.LossyScale * localScale;

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Rotations.FromTo(Vector3.UnitY, value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var scale = LossyScale;
        var p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Div(p.X, scale.X), Div(p.Y, scale.Y), Div(p.Z, scale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>World matrix in System.Numerics layout (row vectors, translation in M41..M43).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var s = LossyScale;
            return Matrix4x4.CreateScale(s) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates by Euler degrees in local space.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = Quaternion.Multiply(localRotation, Rotations.Euler(eulerDegrees));

    /// <summary>
    /// Moves this transform under a new parent (null: to the scene root). With worldPositionStays the world
    /// position, rotation and scale are kept; otherwise the local values are.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"cannot parent '{SceneObject.Name}' under its own descendant '{parent!.SceneObject.Name}'");
        }
        var wp = Position;
        var wr = Rotation;
        var ws = LossyScale;
        var wasActive = SceneObject.ActiveInHierarchy;
        Parent?.children.Remove(this);
        if (Parent is null) SceneObject.DetachFromRoots();
        Parent = parent;
        if (parent is null)
        {
            SceneObject.AttachToRoots(SceneObject.Engine);
        }
        else
        {
            parent.children.Add(this);
        }
        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            localPosition = parent is null ? wp : parent.InverseTransformPoint(wp);
            localRotation = parent is null ? wr : Quaternion.Normalize(Quaternion.Multiply(Quaternion.Inverse(parent.Rotation), wr));
        }
        Moved();
        SceneObject.HierarchyChanged(wasActive, parent?.SceneObject);
    }

    internal void AddChildRaw(Transform child)
    {
        child.Parent = this;
        children.Add(child);
    }

    internal void RemoveChildRaw(Transform child) => children.Remove(child);

    internal void ClearParentRaw() => Parent = null;

    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
    }

    /// <summary>
    /// Sets the world position (and the world rotation when <paramref name="turn"/>) without raising a move: the
    /// physics write-back, whose own listeners are the only ones and would ignore it, for a cheap step.
    /// </summary>
    internal void SetWorldPoseQuietly(Vector3 position, Quaternion rotation, bool turn)
    {
        if (Parent is null)
        {
            localPosition = position;
            if (turn) localRotation = Quaternion.Normalize(rotation);
        }
        else
        {
            localPosition = Parent.InverseTransformPoint(position);
            if (turn) localRotation = Quaternion.Normalize(Quaternion.Multiply(Quaternion.Inverse(Parent.Rotation), rotation));
        }
        BumpVersions();
    }

    // The subtree moved in the world, as a raised move would have recorded.
    private void BumpVersions()
    {
        Version++;
        foreach (var c in children) c.BumpVersions();
    }

    /// <summary>Raised whenever code moves, turns or scales this transform or an ancestor.</summary>
    internal int Version { get; private set; }

    private void Moved()
    {
        Version++;
        SceneObject.NotifyMoved();
        foreach (var c in children) c.Moved();
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;
}
