using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// Low-polygon balloon models (a field holds hundreds, so every triangle counts): sub-mesh 0 is the shell,
/// sub-mesh 1 the detail drawn with material slot 1 (knot, coin mark, crown or crack lines).
/// </summary>
public static class BalloonMeshes
{
    private static readonly Dictionary<string, Mesh> cache = new();

    /// <summary>A glossy shell, a little taller than wide, with a tied knot under it: a cone whose tip meets the shell and a small ring.</summary>
    public static Mesh Standard(float r) => Cached($"balloon-standard-{r}", () => MeshBuilder.Compose("Standard balloon",
        (MeshBuilder.Sphere(r, 12, 8), Matrix4x4.CreateScale(1f, 1.12f, 1f)),
        (MergeParts("knot", new[]
        {
            (MeshBuilder.Cone(r * 0.2f, r * 0.24f, 6), Matrix4x4.CreateTranslation(0, -r * 1.12f - r * 0.14f, 0)),
            (MeshBuilder.Cylinder(r * 0.13f, r * 0.08f, 6), Matrix4x4.CreateTranslation(0, -r * 1.12f - r * 0.22f, 0)),
        }), Matrix4x4.Identity)));

    public static Mesh Coin(float r) => Cached($"balloon-coin-{r}", () => MeshBuilder.Compose("Coin balloon",
        (MeshBuilder.Sphere(r, 12, 8), Matrix4x4.Identity),
        (MeshBuilder.Cylinder(r * 0.55f, r * 0.12f, 10), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, -r * 0.92f))));

    /// <summary>A big shell with spikes all the way round it (the look's spike count), leaning a little out of the picture plane by turns.</summary>
    public static Mesh Boss(float r) => Cached($"balloon-boss-{r}-{Feel.Look.bossSpikeCount}", () =>
    {
        int count = Math.Max(Feel.Look.bossSpikeCount, 1);
        var spike = MeshBuilder.Cone(r * 0.17f, r * 0.42f, 6);
        var spikes = new List<(Mesh, Matrix4x4)>();
        for (int i = 0; i < count; i++)
        {
            float a = i * 2f * MathF.PI / count;
            // Alternate spikes tilt towards and away from the camera, so the crown reads round, not flat.
            float tilt = (i % 2 == 0 ? 1f : -1f) * 0.35f;
            var dir = Vector3.Normalize(new Vector3(MathF.Sin(a), MathF.Cos(a), tilt));
            spikes.Add((spike, RotationOnto(Vector3.UnitY, dir) * Matrix4x4.CreateTranslation(dir * r * 0.98f)));
        }
        return MeshBuilder.Compose("Boss balloon", (MeshBuilder.Sphere(r, 16, 10), Matrix4x4.Identity), (MergeParts("crown", spikes), Matrix4x4.Identity));
    });

    // The rotation that turns direction a onto direction b (both unit length).
    private static Matrix4x4 RotationOnto(Vector3 a, Vector3 b)
    {
        var axis = Vector3.Cross(a, b);
        float s = axis.Length();
        float c = Vector3.Dot(a, b);
        if (s < 1e-6f) return c > 0 ? Matrix4x4.Identity : Matrix4x4.CreateRotationZ(MathF.PI);
        return Matrix4x4.CreateFromAxisAngle(axis / s, MathF.Atan2(s, c));
    }

    /// <summary>A round shell with crack lines across its face, for ice, metal and rock.</summary>
    public static Mesh Cracked(float r) => Cached($"balloon-cracked-{r}", () =>
    {
        var line = MeshBuilder.Box(new Vector3(r * 0.09f, r * 0.9f, r * 0.06f));
        var cracks = new List<(Mesh, Matrix4x4)>();
        float[] angles = { 0.5f, -0.7f, 1.6f, 2.6f, -2.2f };
        for (int i = 0; i < angles.Length; i++)
        {
            float a = angles[i];
            var at = new Vector3(MathF.Cos(a) * r * 0.42f, MathF.Sin(a) * r * 0.42f, -r * 0.86f);
            cracks.Add((line, Matrix4x4.CreateRotationZ(a + 0.4f) * Matrix4x4.CreateTranslation(at)));
        }
        return MeshBuilder.Compose("Cracked balloon", (MeshBuilder.Sphere(r, 12, 8), Matrix4x4.Identity), (MergeParts("cracks", cracks), Matrix4x4.Identity));
    });

    /// <summary>Several parts as one sub-mesh, so they share one material slot.</summary>
    internal static Mesh MergeParts(string name, IEnumerable<(Mesh Mesh, Matrix4x4 Placement)> parts)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<int>();
        foreach (var (mesh, m) in parts)
        {
            int first = positions.Count;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                positions.Add(Vector3.Transform(mesh.Vertices[i], m));
                normals.Add(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], m)));
                uvs.Add(i < mesh.Uv.Count ? mesh.Uv[i] : Vector2.Zero);
            }
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                foreach (int idx in mesh.GetIndices(s)) indices.Add(first + idx);
            }
        }
        var result = new Mesh(name);
        result.SetGeometry(positions.ToArray(), normals.ToArray(), uvs.ToArray(), new[] { indices.ToArray() });
        return result;
    }

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(key, out var mesh)) cache[key] = mesh = make();
            return mesh;
        }
    }
}
