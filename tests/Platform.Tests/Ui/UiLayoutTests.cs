/*
 * Checks how UiRect and Canvas turn anchors, pivot, offset and size into canvas units and screen
 * pixels. HostWithCanvas starts a host at a given picture size with an empty canvas, and AddRect
 * hangs configured rectangles under it. The tests then compare ScreenRect or CanvasRect with fixed
 * numbers. The scale is the picture height over 1920, so the picture's width changes how wide the
 * canvas is, not its scale.
 */
using System.Numerics;
using Xunit;

namespace Popforge.Platform.Tests.Ui;

public sealed class UiLayoutTests
{
    /// <summary>
    /// The caller owns the returned host and has to dispose it, which the tests do with a using.
    /// </summary>
    private static (HeadlessHost Host, Canvas Canvas) HostWithCanvas(int width, int height)
    {
        var host = new HeadlessHost(width: width, height: height);
        var root = new SceneObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<UiRect>();
        host.Load(() => Scene.Add(root));
        return (host, canvas);
    }

    private static UiRect AddRect(SceneObject parent, string name, Action<UiRect> set)
    {
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<UiRect>();
        set(rect);
        obj.Transform.SetParent(parent.Transform, false);
        return rect;
    }

    // Screen rectangles in pixels at 540 × 960 (scale 0.5) and on a wide 1920 × 1080 picture (scale 0.5625).
    public static TheoryData<int, int, string, Rect> Cases => new()
    {
        // A 200 × 100 box anchored at the centre, pivot centre, moved 100 right.
        { 540, 960, "centre", new Rect(270, 455, 100, 50) },
        { 1920, 1080, "centre", new Rect(960, 540 - 28.125f, 112.5f, 56.25f) },
        // Stretched over the parent with 20-unit margins.
        { 540, 960, "stretch", new Rect(10, 10, 520, 940) },
        { 1920, 1080, "stretch", new Rect(11.25f, 11.25f, 1920 - 22.5f, 1080 - 22.5f) },
        // Anchored at the top right with its pivot at its own top right, 40 units in from both edges.
        { 540, 960, "corner", new Rect(540 - 20 - 150, 960 - 20 - 40, 150, 40) },
        { 1920, 1080, "corner", new Rect(1920 - 22.5f - 168.75f, 1080 - 22.5f - 45, 168.75f, 45) },
        // A child of the corner box, stretched over its lower half.
        { 540, 960, "child", new Rect(370, 900, 150, 20) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangles_follow_anchors_and_pivot_at_each_picture_size(int width, int height, string which, Rect expected)
    {
        var (host, canvas) = HostWithCanvas(width, height);
        using var _ = host;
        var root = canvas.SceneObject;
        // At scale 0.5 the canvas's middle is (270, 480) and 100 units right is 50 pixels. Half of
        // the 100 × 50 pixel box taken off (320, 480) gives the corner (270, 455).
        var centre = AddRect(root, "centre", r =>
        {
            r.SizeDelta = new Vector2(200, 100);
            r.AnchoredPosition = new Vector2(100, 0);
        });
        // The anchors span the parent, so a size of -40 takes 20 units off each side: 10 pixels at
        // scale 0.5 and 11.25 at 0.5625.
        var stretch = AddRect(root, "stretch", r =>
        {
            r.Stretch();
            r.SizeDelta = new Vector2(-40, -40);
        });
        var corner = AddRect(root, "corner", r =>
        {
            r.Anchor(Vector2.One);
            r.Pivot = Vector2.One;
            r.SizeDelta = new Vector2(300, 80);
            r.AnchoredPosition = new Vector2(-40, -40);
        });
        // Since y grows upwards, the lower half of the corner box shares its origin (370, 900) and
        // has half of its 40 pixels of height.
        var child = AddRect(corner.SceneObject, "child", r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = new Vector2(1, 0.5f);
            r.SizeDelta = Vector2.Zero;
        });
        host.Step();

        var rect = which switch
        {
            "centre" => centre,
            "stretch" => stretch,
            "corner" => corner,
            _ => child,
        };
        var got = rect.ScreenRect;
        Assert.Equal(height / 1920f, canvas.ScaleFactor, 4);
        Assert.Equal(expected.X, got.X, 2);
        Assert.Equal(expected.Y, got.Y, 2);
        Assert.Equal(expected.Width, got.Width, 2);
        Assert.Equal(expected.Height, got.Height, 2);
    }

    [Fact]
    public void Canvas_is_reference_high_and_as_wide_as_the_aspect_gives()
    {
        var (host, canvas) = HostWithCanvas(540, 960);
        using var _ = host;
        Assert.Equal(new Rect(0, 0, 1080, 1920), canvas.CanvasRect);
        // The new size must show with no Step in between: 540 / 1920 is 0.28125, and 960 / 0.28125
        // gives about 3413.33 units of width while the height stays 1920.
        host.Engine.ScreenWidth = 960;
        host.Engine.ScreenHeight = 540;
        Assert.Equal(540 / 1920f, canvas.ScaleFactor, 5);
        Assert.Equal(960 / (540 / 1920f), canvas.CanvasRect.Width, 2);
        Assert.Equal(1920, canvas.CanvasRect.Height, 2);
    }

    [Fact]
    public void Setting_size_keeps_the_anchors_and_local_scale_grows_about_the_pivot()
    {
        var (host, canvas) = HostWithCanvas(540, 960);
        using var _ = host;
        var bar = AddRect(canvas.SceneObject, "bar", r =>
        {
            r.AnchorMin = new Vector2(0, 0.5f);
            r.AnchorMax = new Vector2(1, 0.5f);
            r.Pivot = new Vector2(0, 0.5f);
        });
        // Size is set once the bar has its parent, because the anchors span the parent's 1080
        // units: 1080 - 540 = 540. Both anchors lie at one height and add nothing, so the 60 goes
        // straight into SizeDelta.
        bar.Size = new Vector2(540, 60);
        Assert.Equal(new Vector2(-540, 60), bar.SizeDelta);
        Assert.Equal(new Vector2(540, 60), bar.Size);

        // The width doubles from 540 to 1080 and the height halves from 60 to 30, both about the
        // pivot at (0, 960).
        bar.Transform.LocalScale = new Vector3(2, 0.5f, 1);
        var r = bar.CanvasRect;
        // The pivot is the left middle: the left edge and the vertical centre stay.
        Assert.Equal(0, r.X, 3);
        Assert.Equal(1080, r.Width, 3);
        Assert.Equal(960, r.Center.Y, 3);
        Assert.Equal(30, r.Height, 3);
    }
}
