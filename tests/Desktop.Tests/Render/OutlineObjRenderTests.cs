/*
 * Compares an outline picture drawn by the probe process with the places where the same scene's
 * camera puts chosen world points. The test has the probe write the image to a temporary folder
 * and loads it; Project then rebuilds the scene in a headless host to turn world points into
 * pixels, and Classify names the colour found there. Probe and host must use the same width and
 * height, or the projected pixels would not belong to the picture. Mismatches are collected and
 * reported together at the end.
 */
using System.Numerics;
using Popforge.Desktop.Render;
using Popforge.Desktop.RenderProbe;
using Xunit;
using Popforge.Services;

namespace Popforge.Desktop.Tests.Render;

/// <summary>The outline renderer's scene drawn by the GPU renderer off-screen: what an outline looks like.</summary>
public sealed class OutlineObjRenderTests : IDisposable
{
    private const int Width = 270;
    private const int Height = 480;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "popforge-outline-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder is created by the test itself, not by a constructor, so it may not exist
        // here.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Screen points count y from the bottom and image rows from the top, so y is flipped: a screen
    /// y of 100 becomes row 480 - 1 - 100 = 379.
    /// </summary>
    private static (int X, int Y) Project(Vector3 world)
    {
        using var host = new HeadlessHost(width: Width, height: Height);
        LocalServices.Install(host.Engine);
        host.Load(OutlineScene.Build);
        var p = Camera.Main!.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.X), Height - 1 - (int)MathF.Round(p.Y));
    }

    /// <summary>
    /// The ranges do not overlap, so the order of the tests is free. Grey is centred on 0.6 × 255 =
    /// 153 and the background on 0.1, 0.2 and 0.3 of 255; a blend at an edge falls through to
    /// "other" with its values.
    /// </summary>
    private static string Classify((byte R, byte G, byte B, byte A) c)
    {
        if (c.R > 180 && c.G < 70 && c.B < 70) return "red";
        if (c.G > 180 && c.R < 70 && c.B < 70) return "green";
        if (Math.Abs(c.R - 153) < 25 && Math.Abs(c.G - 153) < 25 && Math.Abs(c.B - 153) < 25) return "grey";
        if (Math.Abs(c.R - 26) < 12 && Math.Abs(c.G - 51) < 12 && Math.Abs(c.B - 77) < 12) return "background";
        return $"other {c}";
    }

    [RenderFact]
    public void A_marked_object_gets_a_clean_outline_of_its_colour_and_width_and_a_switched_off_one_none()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "outline.rgba");
        RenderProbe.Run("outline", file, Width.ToString(), Height.ToString());
        var img = RenderedImage.Load(file);

        var failures = new List<string>();
        // The offset is in image pixels, so a negative dy moves up. A mismatch is only noted,
        // which lets one run report all the wrong places.
        void Expect(string what, Vector3 world, int dx, int dy, string expected)
        {
            var (px, py) = Project(world);
            var c = img.Pixel(px + dx, py + dy);
            if (Classify(c) != expected) failures.Add($"{what}: pixel ({px + dx}, {py + dy}) is {Classify(c)}, not {expected}");
        }

        // Left sphere: grey inside, red in the 6-pixel rim all round, sky beyond it.
        Expect("left sphere centre", new Vector3(-1.5f, 0, -1), 0, 0, "grey");
        // The sphere has its centre at x = -1.5 and radius 1, so x = -0.5 is its right edge; 3
        // pixels further out is the middle of the 6-pixel rim.
        Expect("left rim, right side", new Vector3(-0.5f, 0, 0), 3, 0, "red");
        Expect("left rim, left side", new Vector3(-2.5f, 0, 0), -3, 0, "red");
        Expect("left rim, top", new Vector3(-1.5f, 1, 0), 0, -3, "red");
        Expect("left rim, bottom", new Vector3(-1.5f, -1, 0), 0, 3, "red");
        // 11 pixels out is 5 beyond the rim, so a rim drawn much too wide fails here.
        Expect("beyond the left rim", new Vector3(-2.5f, 0, 0), -11, 0, "background");
        // Right sphere: its outline is switched off.
        Expect("right sphere centre", new Vector3(1.5f, 0, -1), 0, 0, "grey");
        Expect("right sphere's edge", new Vector3(2.5f, 0, 0), 3, 0, "background");
        Expect("right sphere's top", new Vector3(1.5f, 1, 0), 0, -3, "background");
        // Clean: no outline colour shows through the object itself.
        // The sphere's middle and its edge in the plane of its centre.
        var (cx, cy) = Project(new Vector3(-1.5f, 0, 0));
        var (ex, _) = Project(new Vector3(-0.5f, 0, 0));
        // Only nine tenths of the projected radius is checked, which keeps blended edge pixels
        // out: a radius of 40 pixels gives 36.
        int inner = (int)((ex - cx) * 0.9f);
        int speckles = 0;
        for (int y = cy - inner; y <= cy + inner; y++)
        {
            for (int x = cx - inner; x <= cx + inner; x++)
            {
                // The loops walk a square; the distance test keeps only the disc inside it.
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) <= inner * inner && Classify(img.Pixel(x, y)) != "grey") speckles++;
            }
        }
        if (speckles > 0) failures.Add($"{speckles} pixels inside the outlined sphere are not its grey");
        Assert.True(failures.Count == 0, string.Join("\n", failures) + $"\n(picture: {file}.png)");
    }
}
