/*
 * Checks how a gradient is evaluated, which keys it refuses, and who owns it once a component is
 * copied. The first test reads a shared gradient that no test changes; the others build their own.
 */
using Xunit;

namespace Popforge.Platform.Tests.Rendering;

public sealed class GradientTests
{
    /// <summary>
    /// Alpha has a middle key that colour lacks, so the two tracks must be searched separately. At
    /// 0.75 colour is a quarter red and three quarters blue, while alpha is halfway from 1 to 0,
    /// giving 0.5.
    /// </summary>
    private static readonly Gradient RedToBlueFading = new(
        new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f) },
        new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.5f), new GradientAlphaKey(0f, 1f) });

    [Theory]
    [InlineData(-3f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(0.25f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(0.5f, 0.5f, 0f, 0.5f, 1f)]
    [InlineData(0.75f, 0.25f, 0f, 0.75f, 0.5f)]
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    [InlineData(7f, 0f, 0f, 1f, 0f)]
    public void ColourAndAlphaBlendSeparatelyBetweenKeysAndClampOutside(float t, float r, float g, float b, float a)
    {
        var c = RedToBlueFading.Evaluate(t);
        Assert.Equal(r, c.R, 4);
        Assert.Equal(g, c.G, 4);
        Assert.Equal(b, c.B, 4);
        Assert.Equal(a, c.A, 4);
    }

    [Fact]
    public void KeysGivenOutOfOrderAreSortedAndBadTimesAreRefused()
    {
        var g = new Gradient(
            new[] { new GradientColorKey(Color.White, 1f), new GradientColorKey(Color.Black, 0f) },
            new[] { new GradientAlphaKey(1f, 0f) });
        Assert.Equal(0.5f, g.Evaluate(0.5f).R, 4);
        // Key times must lie within 0 to 1, so 1.5 is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.SetKeys(new[] { new GradientColorKey(Color.Red, 1.5f) }, Array.Empty<GradientAlphaKey>()));
    }

    [Fact]
    public void ACopiedComponentGetsItsOwnGradient()
    {
        using var host = new HeadlessHost();
        var template = new SceneObject("trail");
        var trail = template.AddComponent<TrailRenderer>();
        trail.ColorGradient = Gradient.Between(Color.Red, Color.Red);
        var copy = SceneObject.Instantiate(template).GetComponent<TrailRenderer>()!;
        // SetKeys changes the gradient in place, so a gradient shared by both trails would turn
        // the template green as well.
        copy.ColorGradient.SetKeys(new[] { new GradientColorKey(Color.Green, 0f) }, new[] { new GradientAlphaKey(1f, 0f) });
        Assert.Equal(Color.Red, trail.ColorGradient.Evaluate(0f));
        Assert.Equal(Color.Green, copy.ColorGradient.Evaluate(0f));
    }
}
