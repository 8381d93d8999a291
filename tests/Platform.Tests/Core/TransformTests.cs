/*
 * Checks rotation, parenting and direction setters of transforms in a scene owned by a headless
 * host, which is made anew for each test and disposed after it. Expected values are worked out by
 * hand and compared through Near, since the maths is in floats.
 */
using System.Numerics;
using Xunit;

namespace Popforge.Platform.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f)
    {
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(0, 0, 30)]
    [InlineData(0, 0, 330)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 100, 200)]
    public void EulerAnglesRoundTripInDegreesFrom0To360(float x, float y, float z)
    {
        var t = Scene.Create("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var back = t.EulerAngles;
        Assert.InRange(back.X, 0, 360);
        Assert.InRange(back.Z, 0, 360);
        // Equal rotations, whichever triple represents them.
        Assert.True(Rotations.Angle(Rotations.Euler(x, y, z), Rotations.Euler(back)) < 0.05f);
    }

    [Fact]
    public void NegativeZTurnReadsAsItsPositiveEquivalent()
    {
        var t = Scene.Create("t").Transform;
        t.EulerAngles = new Vector3(0, 0, -30);
        // -30 + 360 = 330: angles are read back as positive degrees.
        Assert.Equal(330f, t.EulerAngles.Z, 2);
        // A z turn of 90 degrees points up along -x.
        t.EulerAngles = new Vector3(0, 0, 90);
        Near(new Vector3(-1, 0, 0), t.Up);
    }

    [Fact]
    public void ChildrenFollowTheirParentAndReparentingKeepsWorldValues()
    {
        var parent = Scene.Create("p").Transform;
        var child = Scene.Create("c", parent).Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.LocalPosition = new Vector3(1, 0, 0);
        // The parent's scale applies to the child's offset: 10 + 2 * 1 = 12.
        Near(new Vector3(12, 0, 0), child.Position);
        parent.EulerAngles = new Vector3(0, 0, 90);
        // The scaled offset (2, 0, 0) turned by 90 degrees about z is (0, 2, 0), added to the
        // parent at (10, 0, 0).
        Near(new Vector3(10, 2, 0), child.Position);

        var other = Scene.Create("o").Transform;
        // Without the second argument the world values stay, so the local ones are recomputed for
        // the new parent.
        child.SetParent(other);
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Assert.Equal(0, parent.ChildCount);
        Assert.Same(child, other.GetChild(0));

        // Taken before the parent moves, to show below that the move has no part in the result.
        var local = child.LocalPosition;
        other.Position = new Vector3(0, 5, 0);
        // Here the local values stay instead: the child lands at (10, 2, 0), not at (10, 7, 0)
        // where it stood under the moved parent.
        child.SetParent(null, worldPositionStays: false);
        Assert.Contains(child.SceneObject, Scene.Roots);
        Near(local, child.Position);
    }

    [Fact]
    public void SettingUpTurnsTheObject()
    {
        var t = Scene.Create("t").Transform;
        t.Up = new Vector3(1, 1, 0);
        Near(Vector3.Normalize(new Vector3(1, 1, 0)), t.Up);
        // Up along (1, 1, 0) leans 45 degrees from +y towards +x, a turn of -45, read as 315.
        Assert.Equal(315f, t.EulerAngles.Z, 1);
    }
}
