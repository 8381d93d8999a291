using System.Numerics;
using Popforge.Game;
using Raylib_cs;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// The testers' frame-time overlay over the game in the real window: switched on with the console's `fps`, it
/// sits where nothing the player clicks is, and a click on the gear under the same picture still opens the
/// pause card.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FrameTimeOverlayWindowTests
{
    private readonly string display;

    public FrameTimeOverlayWindowTests(XvfbFixture display) => this.display = display.Display;

    [WindowFact]
    public void WithTheOverlayOnTheGearStillOpensThePauseCard()
    {
        using var window = new InProcessWindow(display, 540, 960, prefs => prefs.SetInt(Tutorial.TutorIndexKey, Tutorial.FinalStep));
        window.Load(GameScene.Build);
        window.Frames(10);
        window.Tap(KeyboardKey.Grave);
        window.Type("fps");
        window.Tap(KeyboardKey.Enter);
        window.WaitForLine("fps: frame-time overlay shown", 30);
        window.Tap(KeyboardKey.Escape);
        window.Frames(5);
        Assert.False(window.Engine.FindFirst<DebugConsole>()!.IsOpen);
        Assert.False(window.Host.Pause.IsPaused, "Esc closed the console and did not pause");
        var overlay = window.Engine.FindFirst<FrameTimeOverlay>()!;
        var back = window.BoxOf(overlay._back!);
        var gear = window.Button("Menu button");
        var gearBox = window.BoxOf(gear);
        Assert.False(back.X0 < gearBox.X1 && gearBox.X0 < back.X1 && back.Y0 < gearBox.Y1 && gearBox.Y0 < back.Y1, $"the overlay {back} is drawn over the gear {gearBox}");
        // The overlay is drawn where it was put: its text is there.
        var picture = window.Capture();
        Assert.True(picture.CountBright(back, 120) > 100, $"the overlay's text is drawn in {back}");

        window.Click(gear);
        window.WaitUntil(() => window.Host.Pause.IsPaused, 10, "the gear opening the pause card");
    }
}
