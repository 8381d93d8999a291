using System.Numerics;
using Popforge.Desktop.Window;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// Where the demo scene puts its named button and ball in a window of a given size, in window pixels from the
/// top-left corner: the scene built headless at the size of the letterboxed picture, mapped into the window.
/// For the tests that start the real executable and so cannot ask its scene.
/// </summary>
internal sealed record DemoLayout(Letterbox Picture, (int X0, int Y0, int X1, int Y1) Button, Vector2 Ball)
{
    /// <summary>A point inside the button left of its caption: the button's own colour.</summary>
    public Vector2 ButtonFace => new(Button.X0 + (Button.X1 - Button.X0) * 0.05f, (Button.Y0 + Button.Y1) / 2f);

    public Vector2 ButtonMiddle => new((Button.X0 + Button.X1) / 2f, (Button.Y0 + Button.Y1) / 2f);

    /// <summary>Halfway between the picture's left edge and the button, at the button's height.</summary>
    public Vector2 BesideButton => new((Picture.X + Button.X0) / 2f, (Button.Y0 + Button.Y1) / 2f);

    /// <summary>The picture's upper-left and lower-right pixels: nothing of the scene is drawn there.</summary>
    public Vector2 TopLeft => new(Picture.X + 1, Picture.Y + 1);

    public Vector2 BottomRight => new(Picture.X + Picture.Width - 2, Picture.Y + Picture.Height - 2);

    public static DemoLayout In(int windowWidth, int windowHeight)
    {
        var picture = Letterbox.Fit(windowWidth, windowHeight);
        using var host = new HeadlessHost(width: picture.Width, height: picture.Height);
        host.Load(() => DemoScene.Build(host.Engine));
        host.Step();
        var rect = host.Engine.Scene.Find("Button")!.GetComponent<UiRect>()!.ScreenRect;
        var a = picture.ScreenToWindow(new Vector2(rect.X, rect.YMax));
        var b = picture.ScreenToWindow(new Vector2(rect.XMax, rect.Y));
        var camera = host.Engine.FindFirst<Camera>()!;
        var ball = camera.WorldToScreenPoint(host.Engine.Scene.Find("Ball")!.Transform.Position);
        return new DemoLayout(picture, ((int)MathF.Ceiling(a.X), (int)MathF.Ceiling(a.Y), (int)b.X, (int)b.Y), picture.ScreenToWindow(new Vector2(ball.X, ball.Y)));
    }
}
