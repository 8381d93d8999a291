/*
 * Checks the geometry of the built-in shapes, of meshes composed from them and of refused input.
 * Shapes are tested triangle by triangle for outward facing and by their bounds for size. For
 * composed meshes the tests follow the sub-mesh indices into the common vertex list, and check
 * that a part made as a sphere is still known as one, with its placement, until the geometry is
 * set again.
 */
using System.Numerics;
using Xunit;

namespace Popforge.Platform.Tests.Rendering;

public sealed class MeshBuilderTests
{
    public static TheoryData<string, float, float> Shapes => new()
    {
        // name, expected width (x), expected height (y)
        { "sphere", 1f, 1f },
        { "box", 1f, 1f },
        { "cylinder", 1f, 1f },
        { "cone", 1f, 1f },
        { "capsule", 1f, 2f },
    };

    /// <summary>
    /// The theory rows carry names rather than meshes, and this turns a name into the shape with
    /// its default size. An unknown name throws, so a mistyped row fails.
    /// </summary>
    private static Mesh Build(string name) => name switch
    {
        "sphere" => MeshBuilder.Sphere(),
        "box" => MeshBuilder.Box(),
        "cylinder" => MeshBuilder.Cylinder(),
        "cone" => MeshBuilder.Cone(),
        "capsule" => MeshBuilder.Capsule(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ClosedShapesFaceOutwardsWithUnitNormalsAndTheirStatedSize(string name, float width, float height)
    {
        var mesh = Build(name);
        Assert.Equal(width, mesh.Bounds.Size.X, 3);
        Assert.Equal(height, mesh.Bounds.Size.Y, 3);
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
        var idx = mesh.GetIndices(0);
        int degenerate = 0;
        for (int i = 0; i < idx.Count; i += 3)
        {
            var a = mesh.Vertices[idx[i]];
            var b = mesh.Vertices[idx[i + 1]];
            var c = mesh.Vertices[idx[i + 2]];
            // The cross product follows the winding order and its length is twice the triangle's
            // area. A near-zero result has no usable direction, so such triangles are counted
            // instead of tested.
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() < 1e-10f)
            {
                degenerate++;
                continue;
            }
            // Every shape is convex around its centre: a face's normal points away from the centre.
            var centroid = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(face, centroid) > 0, $"{name}: triangle {i / 3} faces inwards");
        }
        // Fewer than a quarter may be degenerate, in whole numbers: 36 indices make 12 triangles,
        // and at most 2 may be flat. A mesh without indices fails too, as 0 is not below 0.
        Assert.True(degenerate < idx.Count / 3 / 4, $"{name}: {degenerate} degenerate triangles");
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void AComposedMeshKeepsEachPartAsASubMeshWhereItWasPlaced()
    {
        var body = MeshBuilder.Box(new Vector3(1, 0.6f, 1));
        var lid = MeshBuilder.Box(new Vector3(1, 0.2f, 1));
        // The lid is 0.2 high and centred at 0.4, so it spans 0.3 to 0.5. The body spans −0.3 to
        // 0.3, and together they are 0.8 high.
        var chest = MeshBuilder.Compose("Chest", (body, Matrix4x4.Identity), (lid, Matrix4x4.CreateTranslation(0, 0.4f, 0)));
        Assert.Equal(2, chest.SubMeshCount);
        Assert.Equal(body.VertexCount + lid.VertexCount, chest.VertexCount);
        var lidIndices = chest.GetIndices(1);
        Assert.All(lidIndices, i => Assert.InRange(chest.Vertices[i].Y, 0.3f - 1e-4f, 0.5f + 1e-4f));
        Assert.Equal(0.8f, chest.Bounds.Size.Y, 4);
    }

    [Fact]
    public void SpheresStayKnownThroughCompositionUntilTheGeometryChanges()
    {
        var sphere = MeshBuilder.Sphere(0.5f);
        Assert.True(sphere.IsSphere);
        // System.Numerics applies the left matrix first: the radius 0.5 is stretched to 0.6 and
        // then raised by 1, putting the top at 1.6. The other order would stretch the offset too
        // and give 1.8.
        var placement = Matrix4x4.CreateScale(1f, 1.2f, 1f) * Matrix4x4.CreateTranslation(0, 1, 0);
        var balloon = MeshBuilder.Compose("Balloon", (sphere, placement), (MeshBuilder.Cone(0.1f, 0.2f), Matrix4x4.Identity));
        // The whole is no sphere once a cone is part of it, so the question has to be asked per
        // sub-mesh.
        Assert.False(balloon.IsSphere);
        var unit = balloon.SphereOf(0);
        Assert.NotNull(unit);
        // The unit sphere's top lands on the stretched sphere's top.
        Assert.Equal(new Vector3(0, 1.6f, 0), Vector3.Transform(Vector3.UnitY, unit!.Value));
        Assert.Null(balloon.SphereOf(1));
        // The vertices are the same as before, yet the sphere knowledge is dropped: setting
        // geometry clears it without comparing shapes.
        balloon.SetGeometry(balloon.Vertices.ToArray(), null, null, new[] { balloon.GetIndices(0).ToArray() });
        Assert.Null(balloon.SphereOf(0));
    }

    [Fact]
    public void BadGeometryIsRefusedNamingTheMesh()
    {
        var m = new Mesh("Broken");
        // Index 2 points past the two vertices given, so the call must throw.
        var e = Assert.Throws<ArgumentException>(() => m.SetGeometry(new[] { Vector3.Zero, Vector3.UnitX }, null, null, new[] { new[] { 0, 1, 2 } }));
        Assert.Contains("Broken", e.Message);
        // Two caps of radius 1 already need a height of 2, so a height of 1 cannot hold them.
        Assert.Throws<ArgumentException>(() => MeshBuilder.Capsule(radius: 1f, height: 1f));
    }
}
