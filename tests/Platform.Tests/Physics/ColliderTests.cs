/*
 * Checks the shapes of colliders by asking whether chosen world points lie inside them: concave,
 * turned and offset polygons, and several colliders sharing one body. It also checks that crossing
 * outlines and bad sizes or masses are refused with an exception when they are assigned, before
 * any frame runs.
 */
using System.Numerics;
using Xunit;
using static Popforge.Platform.Tests.Physics.PhysicsFixture;

namespace Popforge.Platform.Tests.Physics;

public sealed class ColliderTests : IDisposable
{
    private readonly HeadlessHost host = new();


    public void Dispose() => host.Dispose();

    // An L: a 3×3 square with its top right 2×2 corner cut away.
    private static readonly Vector2[] LShape = { new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3) };

    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(2.5f, 0.5f, true)]
    [InlineData(0.5f, 2.5f, true)]
    [InlineData(2f, 2f, false)]
    [InlineData(-0.1f, 0.5f, false)]
    public void ConcaveOutlineIsSplitAndKeepsItsNotch(float x, float y, bool inside)
    {
        var obj = Scene.Create("l");
        obj.Transform.Position = new Vector3(10, 0, 0);
        var poly = obj.AddComponent<PolygonCollider2D>();
        poly.Points = LShape;
        // The points are given relative to the outline, and the object stands at x = 10. The point
        // (2, 2) lies in the cut corner, which a plain bounding box would wrongly include.
        Assert.Equal(inside, poly.OverlapPoint(new Vector2(10 + x, y)));
    }

    [Fact]
    public void TurnedAndOffsetPolygonFollowsItsObject()
    {
        var obj = Scene.Create("l");
        var poly = obj.AddComponent<PolygonCollider2D>();
        poly.Points = LShape;
        poly.Offset = new Vector2(-0.5f, -0.5f);
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        host.Frames(1, Step);
        // (2, 0) of the outline, offset to (1.5, −0.5), turned a quarter to (0.5, 1.5).
        Assert.True(poly.OverlapPoint(new Vector2(0.5f, 1.5f)));
        // This is where the same point would be if the offset were applied but the turn were not.
        Assert.False(poly.OverlapPoint(new Vector2(1.5f, -0.5f)));
    }

    [Fact]
    public void CrossingOutlineIsRefusedWithTheObjectsName()
    {
        var obj = Scene.Create("bow tie");
        var poly = obj.AddComponent<PolygonCollider2D>();
        // The edges (0, 0)–(2, 2) and (2, 0)–(0, 2) cross at (1, 1). The exception comes from the
        // assignment itself, and its message has to name the object so that it can be found.
        var e = Assert.Throws<InvalidOperationException>(() => poly.Points = new Vector2[] { new(0, 0), new(2, 2), new(2, 0), new(0, 2), new(-1, 1) });
        Assert.Contains("'bow tie'", e.Message);
    }

    /// <summary>
    /// NaN is listed because it fails every ordered comparison: a check written as "not above zero"
    /// catches it, while one written as "zero or less" lets it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void BadSizesAreRefused(float bad)
    {
        var obj = Scene.Create("thing");
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.AddComponent<CircleCollider2D>().Radius = bad);
        Assert.Throws<ArgumentOutOfRangeException>(() => obj.AddComponent<BoxCollider2D>().Size = new Vector2(1, bad));
        var rb = obj.AddComponent<Rigidbody2D>();
        Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = bad);
    }

    [Fact]
    public void SeveralCollidersOnOneBodyMoveTogether()
    {
        var obj = Scene.Create("pair");
        var rb = obj.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        var left = obj.AddComponent<CircleCollider2D>();
        left.Offset = new Vector2(-1, 0);
        var right = obj.AddComponent<BoxCollider2D>();
        right.Offset = new Vector2(1, 0);
        right.Size = new Vector2(0.5f, 0.5f);
        rb.Velocity = new Vector2(0, 5);
        host.Frames(10, Step);
        Assert.Same(rb, left.AttachedRigidbody);
        Assert.Same(rb, right.AttachedRigidbody);
        // Ten steps at 5 units a second raise both colliders by 1. The right box is only 0.5 high,
        // so its starting point at (1, 0) must now be empty.
        Assert.True(left.OverlapPoint(new Vector2(-1, 1)));
        Assert.True(right.OverlapPoint(new Vector2(1, 1)));
        Assert.False(right.OverlapPoint(new Vector2(1, 0)));
    }
}
