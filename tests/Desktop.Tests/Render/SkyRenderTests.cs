using Popforge.Desktop.Render;
using Xunit;

namespace Popforge.Desktop.Tests.Render;

/// <summary>
/// The sky as the game draws it (a grid blending the gradient and the vignette, the clouds shaded only in boxes
/// around them) against the whole sky's formula on every pixel, from the same frame of the real scene.
/// </summary>
public sealed class SkyRenderTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "popforge-sky-" + Guid.NewGuid().ToString("N"));

    public SkyRenderTests()
    {
        Directory.CreateDirectory(dir);
    }

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    [RenderFact]
    public void TheSkyLooksAsIfEveryPixelWereShadedAtTheStartAndDuringAFall()
    {
        var failures = new List<string>();
        // The level's start (clouds high in the view), and a fall well under way: the camera has sunk and both
        // cloud layers have scrolled by their own parallax.
        foreach (var (level, fallFrames) in new[] { (1, 0), (15, 150) })
        {
            var prefix = Path.Combine(dir, $"level{level}");
            RenderProbe.Run("level", level.ToString(), prefix, "270", "480", fallFrames.ToString());
            var shipped = RenderedImage.Load(prefix + "-shipped");
            var every = RenderedImage.Load(prefix + "-every-pixel");
            var (largest, differing) = LevelProbe.Difference(shipped, every);
            // A missed cloud or a box off its cloud leaves up to a third of the way from sky to white; a grid too
            // coarse for the vignette shows as steps of several levels.
            if (largest > 4) failures.Add($"level {level}, {fallFrames} frames into a fall: {differing} pixels differ, by up to {largest} of 255");
            if (CloudPixels(every, RenderedImage.Load(prefix + "-no-clouds")) < 500) failures.Add($"level {level}, {fallFrames} frames into a fall: no cloud in view to compare");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>Pixels the clouds lighten by more than a few levels.</summary>
    private static int CloudPixels(RenderedImage sky, RenderedImage cloudless)
    {
        int count = 0;
        for (int p = 0; p < sky.Rgba.Length; p += 4)
        {
            if (sky.Rgba[p] - cloudless.Rgba[p] > 6) count++;
        }
        return count;
    }
}
