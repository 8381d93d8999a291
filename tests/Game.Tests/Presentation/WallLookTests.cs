using System.Numerics;
using Popforge.Game.Tests.Fixtures;
using Xunit;

namespace Popforge.Game.Tests.Presentation;

/// <summary>
/// A wall's pieces (its slab, the bevel and light edge on its inner face, the cap on top) all show one box scaled
/// to each piece, so the renderer draws every wall of a level in one call; the slab still covers exactly the
/// wall's size and the edge lies on its inner face, where the weapons meet it.
/// </summary>
public sealed class WallLookTests
{
    [Fact]
    public void EveryWallPieceShowsOneSharedBoxAndTheSlabCoversTheWall()
    {
        var walls = new List<(LevelFile.Wall File, SceneObject Obj)>();
        var files = new[]
        {
            new LevelFile.Wall { x = -3.8f, y = 2f, width = 0.6f, height = 17.79f },
            new LevelFile.Wall { x = 1.25f, y = -4f, width = 1.1f, height = 3.5f },
        };
        using var world = GameWorld.Create(new GameWorldOptions
        {
            LevelContent = (field, _) =>
            {
                foreach (var f in files)
                {
                    var obj = FieldObjects.Wall(f);
                    obj.Transform.SetParent(field.Transform, false);
                    walls.Add((f, obj));
                }
            },
        });
        Assert.Equal(files.Length, walls.Count);
        var renderers = walls.SelectMany(w => w.Obj.GetComponentsInChildren<MeshRenderer>()).ToList();
        Assert.Equal(4 * files.Length, renderers.Count);
        Assert.All(renderers, r => Assert.Same(renderers[0].Mesh, r.Mesh));
        foreach (var (file, obj) in walls)
        {
            var pieces = obj.GetComponentsInChildren<MeshRenderer>().ToDictionary(r => r.SceneObject.Name, r => r.WorldBounds);
            var slab = pieces["Pane"];
            var wallCenter = obj.Transform.Position;
            AssertNear(new Vector2(file.width, file.height), new Vector2(slab.Size.X, slab.Size.Y));
            AssertNear(new Vector2(wallCenter.X, wallCenter.Y), new Vector2(slab.Center.X, slab.Center.Y));
            // The inner face looks at the field's middle; the light edge ends flush with it, in front of the slab.
            float inner = file.x > 0 ? -1f : 1f;
            var edge = pieces["Edge"];
            float slabInner = inner > 0 ? slab.Max.X : slab.Min.X;
            float edgeInner = inner > 0 ? edge.Max.X : edge.Min.X;
            Assert.Equal(slabInner, edgeInner, 3);
            Assert.True(edge.Max.Z < slab.Min.Z, $"the edge of the wall at x = {file.x} is not in front of its slab");
            Assert.Equal(slab.Max.Y, pieces["Cap"].Center.Y, 3);
        }
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
