using System.Numerics;

namespace Popforge.Platform.Rendering;

/// <summary>
/// Procedural meshes, so the game ships no binary art. Sizes are in world units; every shape is centred on
/// its local origin, round shapes stand along +y. Segment counts trade roundness for triangles, which is
/// what a software renderer pays for.
/// </summary>
public static class MeshBuilder
{
    /// <summary>A UV sphere of <paramref name="radius"/> (0.5: one unit across) with the given segments around and rings from pole to pole.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10)
    {
        CheckPositive(radius, nameof(radius), "sphere");
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius, n, new Vector2((float)s / segments, (float)r / rings));
            }
        }
        Grid(b, 0, segments, rings);
        var mesh = b.Build("Sphere");
        mesh.MarkSpheres(new Matrix4x4?[] { Matrix4x4.CreateScale(radius) });
        return mesh;
    }

    /// <summary>A box of <paramref name="size"/> (one unit each way by default), flat-shaded faces.</summary>
    public static Mesh Box(Vector3? size = null)
    {
        var h = (size ?? Vector3.One) * 0.5f;
        if (h.X <= 0 || h.Y <= 0 || h.Z <= 0) throw new ArgumentException($"box size {h * 2} must be positive in every axis");
        var b = new Builder();
        Face(b, new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z), new Vector3(0, h.Y, 0));
        Face(b, new Vector3(-h.X, 0, 0), new Vector3(0, 0, -h.Z), new Vector3(0, h.Y, 0));
        Face(b, new Vector3(0, h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, h.Z));
        Face(b, new Vector3(0, -h.Y, 0), new Vector3(h.X, 0, 0), new Vector3(0, 0, -h.Z));
        Face(b, new Vector3(0, 0, h.Z), new Vector3(-h.X, 0, 0), new Vector3(0, h.Y, 0));
        Face(b, new Vector3(0, 0, -h.Z), new Vector3(h.X, 0, 0), new Vector3(0, h.Y, 0));
        return b.Build("Box");
    }

    /// <summary>A flat square of <paramref name="size"/> in the x–y plane, facing the camera (−z).</summary>
    public static Mesh Quad(float size = 1f)
    {
        CheckPositive(size, nameof(size), "quad");
        var b = new Builder();
        Face(b, new Vector3(0, 0, 0), new Vector3(size * 0.5f, 0, 0), new Vector3(0, size * 0.5f, 0), facing: -Vector3.UnitZ);
        return b.Build("Quad");
    }

    /// <summary>A closed cylinder standing along y, <paramref name="height"/> tall.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        return Frustum("Cylinder", radius, radius, height, segments);
    }

    /// <summary>A closed cone standing along y, its tip at the top.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        return Frustum("Cone", radius, 0f, height, segments);
    }

    /// <summary>A capsule standing along y: <paramref name="height"/> tall overall, hemispheres of <paramref name="radius"/> at both ends.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int ringsPerCap = 5)
    {
        CheckPositive(radius, nameof(radius), "capsule");
        if (height < 2 * radius) throw new ArgumentException($"capsule height {height} is less than its diameter {2 * radius}: make it at least 2 × radius");
        segments = Math.Max(3, segments);
        ringsPerCap = Math.Max(1, ringsPerCap);
        float half = height * 0.5f - radius;
        var b = new Builder();
        int rows = 2 * ringsPerCap + 1;
        for (int r = 0; r <= rows; r++)
        {
            // The middle row is the top cap's equator repeated at the bottom, which makes the straight part.
            float phi = r <= ringsPerCap ? MathF.PI * 0.5f * r / ringsPerCap : MathF.PI * 0.5f * (r - 1) / ringsPerCap;
            float cy = r <= ringsPerCap ? half : -half;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * radius + new Vector3(0, cy, 0), n, new Vector2((float)s / segments, (float)r / rows));
            }
        }
        Grid(b, 0, segments, rows);
        return b.Build("Capsule");
    }

    /// <summary>
    /// One mesh made of parts, each placed by its local matrix (System.Numerics layout): part i becomes
    /// sub-mesh i (a part with several sub-meshes adds them all, in order), drawn with material slot i.
    /// </summary>
    public static Mesh Compose(string name, params (Mesh Mesh, Matrix4x4 Placement)[] parts)
    {
        if (parts.Length == 0) throw new ArgumentException($"composed mesh '{name}' has no parts; give at least one");
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var subs = new List<int[]>();
        var spheres = new List<Matrix4x4?>();
        foreach (var (mesh, m) in parts)
        {
            ArgumentNullException.ThrowIfNull(mesh);
            int baseIndex = positions.Count;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                positions.Add(Vector3.Transform(mesh.Vertices[i], m));
                var n = Vector3.TransformNormal(mesh.Normals[i], m);
                normals.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                uvs.Add(mesh.Uv[i]);
            }
            // A mirroring placement turns the triangles inside out; keep them facing outwards.
            bool flip = m.GetDeterminant() < 0;
            for (int s = 0; s < mesh.SubMeshCount; s++)
            {
                var src = mesh.GetIndices(s);
                var dst = new int[src.Count];
                for (int i = 0; i < src.Count; i += 3)
                {
                    dst[i] = src[i] + baseIndex;
                    dst[i + 1] = src[flip ? i + 2 : i + 1] + baseIndex;
                    dst[i + 2] = src[flip ? i + 1 : i + 2] + baseIndex;
                }
                subs.Add(dst);
                // A sphere part stays known as one, moved by its placement.
                spheres.Add(mesh.SphereOf(s) is Matrix4x4 unit ? unit * m : null);
            }
        }
        var result = new Mesh(name);
        result.SetGeometry(positions.ToArray(), normals.ToArray(), uvs.ToArray(), subs);
        if (spheres.Any(x => x is not null)) result.MarkSpheres(spheres.ToArray());
        return result;
    }

    private static Mesh Frustum(string name, float bottomRadius, float topRadius, float height, int segments)
    {
        CheckPositive(bottomRadius, "radius", name.ToLowerInvariant());
        CheckPositive(height, nameof(height), name.ToLowerInvariant());
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        var b = new Builder();
        // Side normals lean by the slope so a cone shades as a cone.
        float slope = (bottomRadius - topRadius) / height;
        for (int row = 0; row <= 1; row++)
        {
            float y = row == 0 ? -h : h;
            float rad = row == 0 ? bottomRadius : topRadius;
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                b.Vertex(dir * rad + new Vector3(0, y, 0), n, new Vector2((float)s / segments, row));
            }
        }
        // Rows run bottom to top here, the opposite of the sphere grid.
        for (int s = 0; s < segments; s++)
        {
            int a = s;
            int c = s + segments + 1;
            b.Triangle(a, c, a + 1);
            // A cone's tip is one point: the second triangle of each column would have no area.
            if (topRadius > 0) b.Triangle(a + 1, c, c + 1);
        }
        Cap(b, -h, bottomRadius, segments, down: true);
        if (topRadius > 0) Cap(b, h, topRadius, segments, down: false);
        return b.Build(name);
    }

    private static void Cap(Builder b, float y, float radius, int segments, bool down)
    {
        var n = down ? -Vector3.UnitY : Vector3.UnitY;
        int center = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            float theta = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            b.Vertex(dir * radius + new Vector3(0, y, 0), n, new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f));
        }
        for (int s = 0; s < segments; s++)
        {
            if (down) b.Triangle(center, first + s, first + s + 1);
            else b.Triangle(center, first + s + 1, first + s);
        }
    }

    // Rows from the top pole (y up) downwards, columns around; winding keeps (b − a) × (c − a) outwards.
    private static void Grid(Builder b, int start, int segments, int rows)
    {
        int stride = segments + 1;
        for (int r = 0; r < rows; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * stride + s;
                int c = a + stride;
                b.Triangle(a, a + 1, c);
                b.Triangle(a + 1, c + 1, c);
            }
        }
    }

    private static void Face(Builder b, Vector3 center, Vector3 u, Vector3 v, Vector3? facing = null)
    {
        var n = facing ?? Vector3.Normalize(center);
        int i = b.Vertex(center - u - v, n, new Vector2(0, 0));
        b.Vertex(center + u - v, n, new Vector2(1, 0));
        b.Vertex(center + u + v, n, new Vector2(1, 1));
        b.Vertex(center - u + v, n, new Vector2(0, 1));
        if (Vector3.Dot(Vector3.Cross(u, v), n) > 0)
        {
            b.Triangle(i, i + 1, i + 2);
            b.Triangle(i, i + 2, i + 3);
        }
        else
        {
            b.Triangle(i, i + 2, i + 1);
            b.Triangle(i, i + 3, i + 2);
        }
    }

    private static void CheckPositive(float value, string what, string shape)
    {
        if (!(value > 0)) throw new ArgumentException($"{shape} {what} is {value}; it must be above 0");
    }

    private sealed class Builder
    {
        private readonly List<Vector3> positions = new();
        private readonly List<Vector3> normals = new();
        private readonly List<Vector2> uvs = new();
        private readonly List<int> indices = new();

        public int Count => positions.Count;

        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            positions.Add(p);
            normals.Add(n);
            uvs.Add(uv);
            return positions.Count - 1;
        }

        public void Triangle(int a, int b, int c)
        {
            indices.Add(a);
            indices.Add(b);
            indices.Add(c);
        }

        public Mesh Build(string name)
        {
            var m = new Mesh(name);
            m.SetGeometry(positions.ToArray(), normals.ToArray(), uvs.ToArray(), new[] { indices.ToArray() });
            return m;
        }
    }
}
