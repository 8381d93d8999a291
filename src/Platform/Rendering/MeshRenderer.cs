namespace Popforge.Platform.Rendering;

/// <summary>
/// Draws a mesh with the object's transform: sub-mesh i with material slot i. With fewer slots than sub-meshes
/// the last material draws the remaining sub-meshes; slots beyond the sub-meshes draw the last sub-mesh again,
/// over it (an overlay such as a crack stage on a balloon). Property blocks per slot follow the slot index.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public int SubMeshCount => Mesh?.SubMeshCount ?? 0;

    /// <summary>Draws per frame: the larger of sub-meshes and material slots (0 without a mesh or materials).</summary>
    public int PassCount => SubMeshCount == 0 || MaterialCount == 0 ? 0 : Math.Max(SubMeshCount, MaterialCount);

    public override Bounds WorldBounds => Mesh is null ? new Bounds(Transform.Position, default) : Mesh.Bounds.TransformedBy(Transform.LocalToWorld);

    // Position, rotation and scale once each, no matrices: this runs for every renderer and camera each frame.
    internal override void GetCullSphere(out System.Numerics.Vector3 center, out float radius)
    {
        var t = Transform;
        if (Mesh is null)
        {
            center = t.Position;
            radius = 0;
            return;
        }
        var s = t.LossyScale;
        var b = Mesh.Bounds;
        center = t.Position + System.Numerics.Vector3.Transform(b.Center * s, t.Rotation);
        radius = (b.Extents * System.Numerics.Vector3.Abs(s)).Length();
    }

    /// <summary>The material sub-mesh <paramref name="subMesh"/> is drawn with.</summary>
    public Material? MaterialForSubMesh(int subMesh)
    {
        int n = MaterialCount;
        if (n == 0) return null;
        return GetSharedMaterial(Math.Min(subMesh, n - 1));
    }

    /// <summary>Puts a mesh renderer with one material of <paramref name="shader"/> (Standard by default) and colour on <paramref name="obj"/>.</summary>
    public static MeshRenderer Create(SceneObject obj, Mesh mesh, Color color, Shader? shader = null, string? materialName = null)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = new Material(shader ?? Shader.Standard, materialName) { Color = color };
        return r;
    }
}
