using System.Numerics;

namespace Popforge.Platform.Rendering;

/// <summary>
/// Triangles in the object's local space: shared vertices (position, normal, texture coordinate) and one or
/// more sub-meshes, each a list of vertex indices, three per triangle, ordered so that (b − a) × (c − a) points
/// out of the surface.
/// A renderer draws sub-mesh i with its material slot i. Backends upload a mesh once and again only when
/// <see cref="Version"/> changed.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private readonly List<int[]> subMeshes = new();

    public Mesh(string name = "Mesh")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Grows with every change of the geometry, so a backend knows its uploaded copy is stale.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<Vector3> Vertices => vertices;

    public IReadOnlyList<Vector3> Normals => normals;

    public IReadOnlyList<Vector2> Uv => uv;

    public int VertexCount => vertices.Length;

    public int SubMeshCount => subMeshes.Count;

    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var s in subMeshes) n += s.Length / 3;
            return n;
        }
    }

    private Matrix4x4?[] spheres = Array.Empty<Matrix4x4?>();

    /// <summary>
    /// Made by <see cref="MeshBuilder.Sphere"/> and unchanged since: a window renderer may then draw the exact
    /// round shape in its place (a camera-facing quad), which costs far fewer triangles.
    /// </summary>
    public bool IsSphere => spheres.Length == 1 && spheres[0] is not null && subMeshes.Count == 1;

    /// <summary>
    /// When sub-mesh <paramref name="subMesh"/> is a sphere from <see cref="MeshBuilder.Sphere"/> (placed by
    /// <see cref="MeshBuilder.Compose"/>, perhaps stretched): the matrix that maps the unit sphere (radius 1,
    /// centre 0) onto it, in System.Numerics layout; otherwise null.
    /// </summary>
    public Matrix4x4? SphereOf(int subMesh) => (uint)subMesh < (uint)spheres.Length ? spheres[subMesh] : null;

    internal void MarkSpheres(Matrix4x4?[] placements) => spheres = (Matrix4x4?[])placements.Clone();

    /// <summary>The local box around every vertex.</summary>
    public Bounds Bounds { get; private set; }

    /// <summary>
    /// Sets the geometry. Normals and texture coordinates, when given, have one entry per vertex; every
    /// sub-mesh holds whole triangles of valid vertex indices.
    /// </summary>
    public void SetGeometry(Vector3[] positions, Vector3[]? vertexNormals, Vector2[]? texCoords, IReadOnlyList<int[]> triangles)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(triangles);
        if (vertexNormals is not null && vertexNormals.Length != positions.Length)
        {
            throw new ArgumentException($"mesh '{Name}': {vertexNormals.Length} normals for {positions.Length} vertices; give one normal per vertex or none");
        }
        if (texCoords is not null && texCoords.Length != positions.Length)
        {
            throw new ArgumentException($"mesh '{Name}': {texCoords.Length} texture coordinates for {positions.Length} vertices; give one per vertex or none");
        }
        for (int s = 0; s < triangles.Count; s++)
        {
            var tri = triangles[s];
            if (tri.Length % 3 != 0) throw new ArgumentException($"mesh '{Name}': sub-mesh {s} has {tri.Length} indices, not a multiple of 3");
            foreach (var i in tri)
            {
                if ((uint)i >= (uint)positions.Length) throw new ArgumentException($"mesh '{Name}': sub-mesh {s} uses vertex {i} of {positions.Length}");
            }
        }
        vertices = (Vector3[])positions.Clone();
        uv = texCoords is null ? new Vector2[positions.Length] : (Vector2[])texCoords.Clone();
        subMeshes.Clear();
        foreach (var t in triangles) subMeshes.Add((int[])t.Clone());
        normals = vertexNormals is null ? ComputeNormals(vertices, subMeshes) : (Vector3[])vertexNormals.Clone();
        Bounds = ComputeBounds(vertices);
        spheres = Array.Empty<Matrix4x4?>();
        Version++;
    }

    /// <summary>The vertex indices of sub-mesh <paramref name="index"/>, three per triangle.</summary>
    public IReadOnlyList<int> GetIndices(int index)
    {
        if ((uint)index >= (uint)subMeshes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"mesh '{Name}' has {subMeshes.Count} sub-meshes; sub-mesh {index} does not exist");
        }
        return subMeshes[index];
    }

    private static Vector3[] ComputeNormals(Vector3[] v, List<int[]> subs)
    {
        var n = new Vector3[v.Length];
        foreach (var tri in subs)
        {
            for (int i = 0; i < tri.Length; i += 3)
            {
                var face = Vector3.Cross(v[tri[i + 1]] - v[tri[i]], v[tri[i + 2]] - v[tri[i]]);
                n[tri[i]] += face;
                n[tri[i + 1]] += face;
                n[tri[i + 2]] += face;
            }
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    private static Bounds ComputeBounds(Vector3[] v)
    {
        if (v.Length == 0) return default;
        var min = v[0];
        var max = v[0];
        foreach (var p in v)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }

    public override string ToString() => $"{Name} ({VertexCount} vertices, {SubMeshCount} sub-meshes)";
}
