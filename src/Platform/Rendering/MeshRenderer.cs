namespace Popforge.Platform;

/// <summary>Draws a mesh with the object's transform: sub-mesh i with material slot i (the last slot repeats when slots are fewer).</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public int SubMeshCount => Mesh?.SubMeshCount ?? 0;

    public override Bounds WorldBounds => Mesh is null ? new Bounds(Transform.Position, default) : Mesh.Bounds.TransformedBy(Transform.LocalToWorld);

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
