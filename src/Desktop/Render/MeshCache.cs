using System.Numerics;
using Raylib_cs;

namespace Popforge.Desktop.Render;

/// <summary>
/// Uploads each game mesh once (again only when its geometry changed) and frees meshes no longer drawn.
/// Each sub-mesh becomes its own raylib mesh holding only the vertices it uses (16-bit indices), its
/// triangles reversed for the mirrored world (see <see cref="Mirror"/>).
/// </summary>
internal sealed unsafe class MeshCache : IDisposable
{
    /// <summary>Frames a mesh may go undrawn before its GPU copy is freed.</summary>
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<Popforge.Platform.Rendering.Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Popforge.Platform.Rendering.Mesh> stale = new();
    private long frame;

    public int Count => meshes.Count;

    public void BeginFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        stale.Clear();
        foreach (var (mesh, gpu) in meshes)
        {
            if (frame - gpu.LastUsed > EvictAfterFrames) stale.Add(mesh);
        }
        foreach (var mesh in stale)
        {
            Unload(meshes[mesh]);
            meshes.Remove(mesh);
        }
    }

    public GpuMesh Get(Popforge.Platform.Rendering.Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu) || gpu.Version != mesh.Version)
        {
            if (gpu is not null) Unload(gpu);
            gpu = Upload(mesh);
            meshes[mesh] = gpu;
        }
        gpu.LastUsed = frame;
        return gpu;
    }

    /// <summary>Uploads a mesh outside the cache; the caller unloads it.</summary>
    public static GpuMesh Upload(Popforge.Platform.Rendering.Mesh mesh)
    {
        var subs = new Raylib_cs.Mesh[mesh.SubMeshCount];
        var smooth = new Dictionary<(int, int, int), Vector3>();
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var key = Key(mesh.Vertices[i]);
            smooth[key] = smooth.GetValueOrDefault(key) + mesh.Normals[i];
        }
        var remap = new Dictionary<int, int>();
        var used = new List<int>();
        for (int s = 0; s < subs.Length; s++)
        {
            var idx = mesh.GetIndices(s);
            remap.Clear();
            used.Clear();
            foreach (var i in idx)
            {
                if (remap.TryAdd(i, used.Count)) used.Add(i);
            }
            if (used.Count > ushort.MaxValue)
            {
                throw new InvalidOperationException($"mesh '{mesh.Name}' sub-mesh {s} uses {used.Count} vertices; the renderer takes at most {ushort.MaxValue} per sub-mesh: split it into parts");
            }
            var m = new Raylib_cs.Mesh { VertexCount = used.Count, TriangleCount = idx.Count / 3 };
            m.Vertices = (float*)Raylib.MemAlloc((uint)(used.Count * 3 * sizeof(float)));
            m.Normals = (float*)Raylib.MemAlloc((uint)(used.Count * 3 * sizeof(float)));
            m.TexCoords = (float*)Raylib.MemAlloc((uint)(used.Count * 2 * sizeof(float)));
            m.Indices = (ushort*)Raylib.MemAlloc((uint)(Math.Max(1, idx.Count) * sizeof(ushort)));
            // The outline pushes vertices out along normals smoothed over every vertex at the same place, so
            // hard-edged shapes (a box's corners) stay closed; they ride in the tangent slot.
            m.Tangents = (float*)Raylib.MemAlloc((uint)(used.Count * 4 * sizeof(float)));
            for (int k = 0; k < used.Count; k++)
            {
                Vector3 p = mesh.Vertices[used[k]];
                Vector3 n = mesh.Normals[used[k]];
                Vector2 uv = mesh.Uv[used[k]];
                m.Vertices[k * 3] = p.X;
                m.Vertices[k * 3 + 1] = p.Y;
                m.Vertices[k * 3 + 2] = p.Z;
                m.Normals[k * 3] = n.X;
                m.Normals[k * 3 + 1] = n.Y;
                m.Normals[k * 3 + 2] = n.Z;
                m.TexCoords[k * 2] = uv.X;
                m.TexCoords[k * 2 + 1] = uv.Y;
                var sn = smooth[Key(p)];
                sn = sn.LengthSquared() > 1e-12f ? Vector3.Normalize(sn) : n;
                m.Tangents[k * 4] = sn.X;
                m.Tangents[k * 4 + 1] = sn.Y;
                m.Tangents[k * 4 + 2] = sn.Z;
                m.Tangents[k * 4 + 3] = 1f;
            }
            // The mirror in the model matrix turns every triangle around on screen; reversing the order turns it back.
            for (int t = 0; t < idx.Count; t += 3)
            {
                m.Indices[t] = (ushort)remap[idx[t]];
                m.Indices[t + 1] = (ushort)remap[idx[t + 2]];
                m.Indices[t + 2] = (ushort)remap[idx[t + 1]];
            }
            Raylib.UploadMesh(ref m, false);
            subs[s] = m;
        }
        return new GpuMesh(subs, mesh.Version);
    }

    // Positions closer than a ten-thousandth of a unit count as one place.
    private static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));

    public static void Unload(GpuMesh gpu)
    {
        foreach (var m in gpu.SubMeshes) Raylib.UnloadMesh(m);
    }

    public void Dispose()
    {
        foreach (var gpu in meshes.Values) Unload(gpu);
        meshes.Clear();
    }
}
