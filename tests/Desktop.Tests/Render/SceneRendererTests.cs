/*
 * Checks the GPU renderer's picture of the fixture scene against the geometry and colours the
 * scene should show. RenderedFixture has the probe process draw the picture and shares it with the
 * tests of the class, which only read it. The tests work out where something should be by loading
 * the same scene into a headless host and asking its camera, then look at the pixels there, mostly
 * through Classify. Picture and host must have the same size for the two to agree. One test stands
 * apart and has the probe compile and link the shaders instead.
 */
using System.Numerics;
using Popforge.Desktop.Render;
using Popforge.Desktop.RenderProbe;
using Xunit;
using Popforge.Services;

namespace Popforge.Desktop.Tests.Render;

/// <summary>The fixture scene drawn once by the GPU renderer, off-screen, and read back.</summary>
public sealed class RenderedFixture : IDisposable
{
    public const int Width = 270;
    public const int Height = 480;

    private readonly string dir = Path.Combine(Path.GetTempPath(), "popforge-render-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Drawing waits for the first read of Image, and the result is kept, so the probe draws once
    /// however many tests ask. A failure is kept too: later tests get the same exception without a
    /// second attempt.
    /// </summary>
    private readonly Lazy<RenderedImage> image;

    public RenderedFixture()
    {
        image = new Lazy<RenderedImage>(() =>
        {
            Directory.CreateDirectory(dir);
            var file = Path.Combine(dir, "fixture.rgba");
            RenderProbe.Run("fixture", file, Width.ToString(), Height.ToString());
            return RenderedImage.Load(file);
        });
    }

    public RenderedImage Image => image.Value;

    public void Dispose()
    {
        // The folder exists only once the picture has been asked for.
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }
}

public sealed class SceneRendererTests : IClassFixture<RenderedFixture>
{
    private readonly RenderedFixture fixture;

    public SceneRendererTests(RenderedFixture fixture)
    {
        this.fixture = fixture;
    }

    /// <summary>Where the fixture's camera puts a world point, in image pixels from the top left.</summary>
    private static (int X, int Y) Project(Vector3 world)
    {
        // The camera's y runs upwards and image rows run downwards, hence the flip: screen y 0 is
        // row 479 and screen y 479 is row 0.
        using var host = new HeadlessHost(width: RenderedFixture.Width, height: RenderedFixture.Height);
        LocalServices.Install(host.Engine);
        host.Load(FixtureScene.Build);
        var p = Camera.Main!.WorldToScreenPoint(world);
        return ((int)MathF.Round(p.X), RenderedFixture.Height - 1 - (int)MathF.Round(p.Y));
    }

    /// <summary>
    /// The points lie on the surface nearest the camera, such as z = -1 for a sphere of radius 1
    /// around z = 0, because perspective would shift a point taken at the centre depth. Outline
    /// rows name the object's edge and step 3 pixels outwards from it.
    /// </summary>
    public static TheoryData<string, float, float, float, int, string> Points => new()
    {
        // what, world x, y, z, pixel offset in x, expected colour
        { "sphere centre (lit red, on the right for +x)", 2f, 0f, -1f, 0, "red" },
        { "box face (unlit blue)", -2f, 0f, -0.75f, 0, "blue" },
        { "outline effect right of the sphere", 3f, 0f, 0f, 3, "green" },
        { "command-buffer outline left of the box", -2.75f, 0f, -0.75f, -3, "magenta" },
        { "lit cylinder", 0f, -3f, -0.5f, 0, "green" },
        { "particles", 0f, 3f, 0f, 0, "yellow" },
        { "chest body, slot 0 (orange material)", 2f, -3.8f, -0.4f, 0, "orange" },
        { "chest lid, slot 1 (cyan property block over a blue material)", 2f, -3.2f, -0.4f, 0, "cyan" },
        { "balloon under a half see-through red overlay slot", -0.6f, 1.2f, -0.5f, 0, "purple" },
        { "trail behind the moving object", -2f, 4.5f, 0f, 0, "orange" },
        { "above the trail", -2f, 4.9f, 0f, 0, "background" },
        { "between the objects", 0.6f, 0f, 0f, 0, "background" },
        { "top left corner", -3.1f, 5.5f, 0f, 0, "background" },
    };

    [RenderFact]
    public void ObjectsAppearWhereTheCameraPutsThemInTheirColours()
    {
        var img = fixture.Image;
        var failures = new List<string>();
        foreach (var row in Points)
        {
            // Rows come back as untyped objects, so each cast must name the column's exact type;
            // an int in a float column would throw.
            var (what, x, y, z, dx, expected) = ((string)row[0], (float)row[1], (float)row[2], (float)row[3], (int)row[4], (string)row[5]);
            var (px, py) = Project(new Vector3(x, y, z));
            var c = img.Pixel(px + dx, py);
            if (Classify(c) != expected) failures.Add($"{what}: pixel ({px + dx}, {py}) is {c}, not {expected}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [RenderFact]
    public void PlusXIsOnTheRightAndTheMirrorPlaceHoldsTheBox()
    {
        var img = fixture.Image;
        var (sx, sy) = Project(new Vector3(2, 0, -1));
        // Without this the mirror check below could pass with both points in the wrong half.
        Assert.True(sx > RenderedFixture.Width / 2, $"the sphere at x = +2 projects to column {sx}, left of the middle");
        Assert.Equal("red", Classify(img.Pixel(sx, sy)));
        // The mirrored column of 200 is 270 - 1 - 200 = 69. A picture flipped left to right would
        // show blue above and red here.
        Assert.Equal("blue", Classify(img.Pixel(RenderedFixture.Width - 1 - sx, sy)));
    }

    [RenderFact]
    public void TheDrawnPictureMatchesTheCamerasOwnProjectionToAPixel()
    {
        var img = fixture.Image;
        // Sums for the centroid of the white pixels, which places the marker more finely than a
        // single pixel can. The half added to each coordinate stands for the pixel's middle.
        double sx = 0, sy = 0;
        int n = 0;
        for (int y = 0; y < img.Height; y++)
        {
            for (int x = 0; x < img.Width; x++)
            {
                if (Classify(img.Pixel(x, y)) != "white") continue;
                sx += x + 0.5;
                sy += y + 0.5;
                n++;
            }
        }
        // This also keeps the divisions below from dividing by zero.
        Assert.True(n > 10, $"the white marker covers {n} pixels");
        using var host = new HeadlessHost(width: RenderedFixture.Width, height: RenderedFixture.Height);
        LocalServices.Install(host.Engine);
        host.Load(FixtureScene.Build);
        // The marker's middle (its front face is nearer; the box is small and symmetric enough at this distance).
        var p = Camera.Main!.WorldToScreenPoint(FixtureScene.MarkerPosition);
        Assert.Equal(p.X, sx / n, 1.0);
        // There is no extra -1 here, unlike in Project: the centroid is a continuous position, not
        // a row index. The middle of row 0 is 0.5, which matches a screen y of 479.5. The last
        // argument allows a difference of one pixel.
        Assert.Equal(RenderedFixture.Height - p.Y, sy / n, 1.0);
    }

    [RenderFact]
    public void TheSphereIsShadedByTheLightFromTheFront()
    {
        var img = fixture.Image;
        var (cx, cy) = Project(new Vector3(2, 0, -1));
        // This point is about 0.99 from the centre of the unit sphere, so it sits just under the
        // surface near the right rim. Its row is dropped because both points have y = 0, and cy
        // serves for both.
        var (ex, _) = Project(new Vector3(2.85f, 0, -0.5f));
        // Facing the light: bright; near the rim the surface turns away and darkens towards the ambient.
        Assert.True(img.Pixel(cx, cy).R > img.Pixel(ex, cy).R + 40, $"centre {img.Pixel(cx, cy)} vs rim {img.Pixel(ex, cy)}");
    }

    /// <summary>
    /// The lit sphere is drawn as a polygon whose shader traces the sphere: all round its outline, as the camera's
    /// own rays find it, the picture is the sphere's just inside and not just outside (a polygon too small for
    /// the outline would cut it off between its corners).
    /// </summary>
    [RenderFact]
    public void TheSphereFillsItsExactOutlineAllRound()
    {
        var img = fixture.Image;
        using var host = new HeadlessHost(width: RenderedFixture.Width, height: RenderedFixture.Height);
        LocalServices.Install(host.Engine);
        host.Load(FixtureScene.Build);
        var camera = Camera.Main!;
        var centre = new Vector3(2, 0, 0);
        const float radius = 1f;
        var middle = camera.WorldToScreenPoint(centre);
        // How far the ray through a screen point passes outside the sphere (negative: through it).
        float Outside(Vector2 screen)
        {
            var ray = camera.ScreenPointToRay(screen);
            var toCentre = centre - ray.Origin;
            float along = Vector3.Dot(toCentre, ray.Direction);
            return (toCentre - along * ray.Direction).Length() - radius;
        }
        // Looser than the "red" of Classify, because the rim is in shade: red only has to lead the
        // other two channels by more than 20.
        static bool SphereRed((byte R, byte G, byte B, byte A) c) => c.R > c.G + 20 && c.R > c.B + 20;
        // Screen points count y from the bottom; pixel (x, y) of the image has its middle at (x + 0.5, height − y − 0.5).
        (byte R, byte G, byte B, byte A) At(Vector2 screen) =>
            img.Pixel((int)MathF.Floor(screen.X), (int)MathF.Floor(RenderedFixture.Height - screen.Y));
        var failures = new List<string>();
        for (int degrees = 0; degrees < 360; degrees += 5)
        {
            float a = degrees * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var from = new Vector2(middle.X, middle.Y);
            // Bisection for the outline's distance in this direction: lo stays on the sphere and
            // hi off it. The start must satisfy both, which it does as long as the sphere's edge
            // is less than 270 pixels from its middle. Each direction needs its own search, since
            // perspective stretches a sphere away from the view's axis into an oval.
            float lo = 0f, hi = RenderedFixture.Width;
            for (int i = 0; i < 40; i++)
            {
                float mid = (lo + hi) / 2f;
                if (Outside(from + dir * mid) < 0) lo = mid;
                else hi = mid;
            }
            // Two pixels either side leave room for rounding and for blended pixels on the edge
            // itself.
            var inside = At(from + dir * (lo - 2f));
            var outside = At(from + dir * (lo + 2f));
            if (!SphereRed(inside)) failures.Add($"{degrees}°: 2 px inside the outline ({lo:F1} px out) is {inside}");
            if (SphereRed(outside)) failures.Add($"{degrees}°: 2 px outside the outline is {outside}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [RenderFact]
    public void EveryContentShaderCompilesAndLinksAndBrokenOnesAreCaughtBothWays()
    {
        // The probe prints lines such as "unlit: ok", split here at the first colon into name and
        // result. Log lines that also contain a colon are dropped first; a name printed twice
        // would make ToDictionary throw.
        var lines = RenderProbe.Run("shaders").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.Contains(": ") && !l.StartsWith("WARNING", StringComparison.Ordinal) && !l.StartsWith("INFO", StringComparison.Ordinal))
            .ToDictionary(l => l[..l.IndexOf(':')], l => l[(l.IndexOf(':') + 2)..]);
        foreach (var name in new[] { "standard", "standard_instanced", "unlit", "obj_outline", "clear_pass", "sphere_impostor" })
        {
            Assert.True(lines.TryGetValue(name, out var result), $"{name} was not checked");
            Assert.Equal("ok", result);
        }
        // Two deliberately broken shaders show that the check can fail at either stage, so the
        // "ok" results above mean something.
        Assert.StartsWith("does not compile", lines["broken-compile"]);
        Assert.StartsWith("does not link", lines["broken-link"]);
    }

    private static string Classify((byte R, byte G, byte B, byte A) c)
    {
        var bg = FixtureScene.Background;
        // The background goes first and is matched closely, ahead of the broad ranges below.
        if (Near(c.R, bg.R) && Near(c.G, bg.G) && Near(c.B, bg.B)) return "background";
        if (c.R > 150 && c.G < 80 && c.B < 80) return "red";
        if (c.B > 180 && c.R < 60 && c.G < 60) return "blue";
        if (c.G > 100 && c.R < 80 && c.B < 80) return "green";
        if (c.R > 180 && c.B > 180 && c.G < 80) return "magenta";
        if (c.R > 180 && c.G > 160 && c.B < 140) return "yellow";
        if (c.R > 200 && c.G is > 100 and < 160 && c.B < 40) return "orange";
        if (c.R < 40 && c.G > 200 && c.B > 200) return "cyan";
        // A bright magenta such as (200, 0, 200) passes this test as well, so the magenta test
        // must stay above it.
        if (c.R > 70 && c.B > 70 && c.G < 30 && Math.Abs(c.R - c.B) < 60) return "purple";
        if (c.R > 240 && c.G > 240 && c.B > 240) return "white";
        return "other";
    }

    /// <summary>
    /// The channel runs from 0 to 1 and is scaled to bytes: 0.1 becomes 25.5, which accepts 23 to
    /// 28.
    /// </summary>
    private static bool Near(byte value, float channel) => Math.Abs(value - channel * 255f) <= 3f;
}
