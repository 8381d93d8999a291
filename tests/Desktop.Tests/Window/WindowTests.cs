using System.Globalization;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// The real executable in a real window on a virtual display, driven with real X input and read back through
/// its own screenshots. The demo scene at 540 × 960: canvas units are half a pixel, so the button (560 × 200
/// units at 40 % of the height) covers pixels 130..410 × 526..626 of the window, its caption the middle; the
/// ball (1.2 units wide at (2, 0.3), 10 units in front of the camera) is centred at pixel (436, 455).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    private static readonly (int, int, int) Background = (0x1e, 0x3a, 0x5f);
    private static readonly (int, int, int) Orange = (0xe8, 0x77, 0x2e);
    private static readonly (int, int, int) Green = (0x3c, 0xb4, 0x4b);
    // The pause overlay: the picture under black at 60 %.
    private static readonly (int, int, int) DimBackground = (0x1e * 2 / 5, 0x3a * 2 / 5, 0x5f * 2 / 5);

    private readonly XDisplay x;

    public WindowTests(XvfbFixture display)
    {
        x = new XDisplay(display.Display);
    }

    private string Open(GameProcess game)
    {
        var window = x.FindWindow(game.Id, "Popforge", TimeSpan.FromSeconds(20));
        Assert.True(window is not null, "no window titled Popforge appeared; the game printed:\n" + game.Output);
        // Input reaches the game once its loop runs: wait for the first frame on the screen.
        game.WaitForLine("first frame shown", 20);
        return window!;
    }

    /// <summary>The demo's lit red ball: strongly red whatever the light does to its shade.</summary>
    private static bool IsBallRed((int R, int G, int B) p) => p.R > 150 && p.G < 90 && p.B < 100;

    private static double Seconds(System.Text.RegularExpressions.Match m) => double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);

    [WindowFact]
    public void OpensAPortraitWindowTitledPopforgeShowingTheSceneAndClosesWithExitCode0()
    {
        using var game = new GameProcess(x.Name, "--scene", "demo");
        var window = Open(game);
        Assert.Equal("Popforge", x.Title(window));
        Assert.Equal((540, 960), x.Size(window));

        var picture = game.TakeScreenshot(x, window);
        Assert.Equal((540, 960), (picture.Width, picture.Height));
        Assert.True(picture.IsNear(20, 20, Background) && picture.IsNear(520, 940, Background), $"background in {picture}");
        Assert.True(picture.IsNear(145, 576, Orange), $"button at its place in {picture}: {picture.At(145, 576)}");
        // The ball 2 units right of the camera's axis shows right of the middle (x right on screen), at
        // 83 pixels a unit; the mirror place on the left is empty.
        Assert.True(IsBallRed(picture.At(436, 455)), $"the ball where the camera puts it: {picture.At(436, 455)}");
        Assert.True(picture.IsNear(104, 455, Background), $"nothing at the ball's mirror place: {picture.At(104, 455)}");
        // The coin sprite (96 units square at 20 % across, 25 % up): gold in the middle, and its transparent
        // corners show the background.
        var coin = picture.At(108, 720);
        Assert.True(coin.R > 200 && coin.G > 150 && coin.B < 120, $"the coin sprite: {coin}");
        Assert.True(picture.IsNear(63, 675, Background), $"the sprite's transparent corner: {picture.At(63, 675)}");
        // The title and the status line are drawn as text: many white pixels where they stand, none beside.
        Assert.InRange(picture.CountBright(60, 100, 480, 190), 300, 20_000);
        Assert.InRange(picture.CountBright(150, 700, 390, 740), 50, 5_000);
        Assert.Equal(0, picture.CountBright(0, 780, 540, 960));

        x.Close(window);
        Assert.Equal(0, game.WaitForExit());
        Assert.True(game.Printed("demo: app quit"), "the quit hooks ran:\n" + game.Output);
    }

    [WindowFact]
    public void AClickOnTheButtonReachesItAndAClickBesideItDoesNot()
    {
        using var game = new GameProcess(x.Name, "--scene", "demo");
        var window = Open(game);

        x.Click(window, 40, 900);
        x.Click(window, 270, 576);
        game.WaitForLine(@"demo: button clicked \(1\)");
        var picture = game.TakeScreenshot(x, window);
        Assert.False(game.Printed(@"demo: button clicked \(2\)"), game.Output);
        Assert.True(picture.IsNear(145, 576, Green), $"the clicked button turned green: {picture.At(145, 576)}");

        x.Close(window);
        Assert.Equal(0, game.WaitForExit());
    }

    [WindowFact]
    public void EscPausesGameTimeUnderAnOverlayAndEscResumesIt()
    {
        using var game = new GameProcess(x.Name, "--scene", "demo");
        var window = Open(game);
        Thread.Sleep(300);

        x.Key(window, "Escape");
        double pausedAt = Seconds(game.WaitForLine(@"paused at game time ([\d.]+) s"));
        Thread.Sleep(200);
        var first = game.TakeScreenshot(x, window);
        Thread.Sleep(500);
        var second = game.TakeScreenshot(x, window);
        Assert.True(first.IsNear(20, 20, DimBackground, 6), $"the overlay dims the picture: {first.At(20, 20)}");
        Assert.True(first.CountBright(54, 345, 486, 537) > 500, "the overlay says it is paused");
        // The time bar (pixels 70..470 × 278..298) grows 100 pixels a game second: it stood still.
        Assert.True(first.SameAs(second, 60, 270, 480, 305), "the time bar moved while paused");

        x.Key(window, "Escape");
        double resumedAt = Seconds(game.WaitForLine(@"resumed at game time ([\d.]+) s"));
        Assert.Equal(pausedAt, resumedAt, 3);
        Thread.Sleep(500);
        var third = game.TakeScreenshot(x, window);
        Assert.True(third.IsNear(20, 20, Background), $"the overlay is gone: {third.At(20, 20)}");
        Assert.False(second.SameAs(third, 60, 270, 480, 305), "the time bar runs again");

        x.Close(window);
        Assert.Equal(0, game.WaitForExit());
        double closedAt = Seconds(game.WaitForLine(@"closed after \d+ frames, game time ([\d.]+) s"));
        Assert.True(closedAt > resumedAt + 0.3, $"game time ran on after resuming: {resumedAt} → {closedAt}");
    }

    [WindowFact]
    public void LosingTheFocusRaisesTheAppPauseHooksAndGettingItBackTheResumeHooks()
    {
        using var game = new GameProcess(x.Name, "--scene", "demo");
        var window = Open(game);
        x.Focus(window);
        Thread.Sleep(200);
        Assert.False(game.Printed("demo: app paused"), "a focused window is in the foreground:\n" + game.Output);

        x.FocusAway();
        game.WaitForLine("demo: app paused");
        x.Focus(window);
        game.WaitForLine("demo: app resumed");

        x.Close(window);
        Assert.Equal(0, game.WaitForExit());
        Assert.Single(game.Lines, l => l.Contains("demo: app paused"));
    }

    [WindowFact]
    public void TheBackquoteOpensTheDebugConsoleWhichTakesTypedCommandsAndEscClosesItWithoutPausing()
    {
        using var game = new GameProcess(x.Name, "--scene", "demo");
        var window = Open(game);
        var before = game.TakeScreenshot(x, window);

        x.Key(window, "grave");
        x.Type(window, "help");
        x.Key(window, "Return");
        Thread.Sleep(300);
        var open = game.TakeScreenshot(x, window);
        // The console's dark panel covers the upper 55 % of the picture; the lower part is as it was.
        Assert.True(open.IsNear(20, 20, (15, 20, 29), 6), $"the console panel is drawn: {open.At(20, 20)}");
        Assert.True(open.IsNear(20, 940, Background), "the lower part shows the scene");
        // Its lines of text: the greeting, the typed line and the list of commands that help wrote.
        int text = open.CountBright(0, 200, 540, 520, 120);
        int scene = before.CountBright(0, 200, 540, 520, 120);
        Assert.True(text > scene + 1000, $"the commands are listed ({text} bright pixels, the scene alone {scene})");

        x.Key(window, "Escape");
        Thread.Sleep(300);
        var closed = game.TakeScreenshot(x, window);
        Assert.True(closed.IsNear(20, 20, Background), $"the console closed: {closed.At(20, 20)}");
        Assert.False(game.Printed("paused at game time"), "Esc closed the console and did not pause:\n" + game.Output);

        x.Close(window);
        Assert.Equal(0, game.WaitForExit());
    }

    [WindowFact]
    public void F11FillsTheScreenWithTheLetterboxedPictureWhereTheMouseStillHitsTheButton()
    {
        using var game = new GameProcess(x.Name, "--scene", "demo");
        var window = Open(game);

        x.Key(window, "F11");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (x.Size(window) != (1280, 1024) && watch.ElapsedMilliseconds < 5000) Thread.Sleep(50);
        Assert.Equal((1280, 1024), x.Size(window));
        // 1024 pixels high: the picture is 576 wide at 352..928 and a canvas unit is 0.533 pixels, so the
        // button spans 491..789 × 561..667.
        x.Click(window, 505, 614);
        game.WaitForLine(@"demo: button clicked \(1\)");
        var picture = game.TakeScreenshot(x, window);
        Assert.Equal((1280, 1024), (picture.Width, picture.Height));
        Assert.True(picture.IsNear(100, 500, (0, 0, 0), 2) && picture.IsNear(1180, 500, (0, 0, 0), 2), "bars beside the picture");
        Assert.True(picture.IsNear(505, 614, Green), $"the clicked button: {picture.At(505, 614)}");

        x.Key(window, "F11");
        watch.Restart();
        while (x.Size(window) != (540, 960) && watch.ElapsedMilliseconds < 5000) Thread.Sleep(50);
        Assert.Equal((540, 960), x.Size(window));

        x.Close(window);
        Assert.Equal(0, game.WaitForExit());
    }

    [WindowFact]
    public void TheGameItselfStartsInTheWindowDrawsAndEndsWithoutAnError()
    {
        var path = Path.Combine(Path.GetTempPath(), "popforge-game-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            using var game = new GameProcess(x.Name, "--frames", "60", "--screenshot", path);
            Assert.Equal(0, game.WaitForExit(30));
            Assert.True(game.Printed("scene 'game'"), game.Output);
            Assert.False(game.Printed(@"^\[error\]"), "the game logged errors:\n" + game.Output);
            // A drawn picture: scene and UI make many different colours, a failed one a single flat colour.
            var picture = new Picture(path);
            Assert.True(picture.DistinctColors(8) > 50, $"{picture} shows little");
        }
        finally
        {
            File.Delete(path);
        }
    }

    [WindowFact]
    public void AWideWindowLetterboxesThePictureAndTheScreenshotOptionWritesTheLastFrame()
    {
        var path = Path.Combine(Path.GetTempPath(), "popforge-shot-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            using var game = new GameProcess(x.Name, "--scene", "demo", "--frames", "15", "--width", "900", "--height", "700", "--screenshot", path);
            Assert.Equal(0, game.WaitForExit());
            var picture = new Picture(path);
            Assert.Equal((900, 700), (picture.Width, picture.Height));
            // 700 high makes the picture 394 wide, at 253..647; black bars beside it.
            Assert.True(picture.IsNear(100, 350, (0, 0, 0), 2) && picture.IsNear(800, 350, (0, 0, 0), 2), "bars beside the picture");
            Assert.True(picture.IsNear(260, 20, Background) && picture.IsNear(640, 680, Background), "the picture fills its box");
            Assert.True(picture.IsNear(360, 420, Orange), $"the button scales with the picture: {picture.At(360, 420)}");
            Assert.True(IsBallRed(picture.At(571, 332)), $"the ball moves with the picture: {picture.At(571, 332)}");
        }
        finally
        {
            File.Delete(path);
        }
    }
}
