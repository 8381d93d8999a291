using System.Globalization;
using System.Numerics;
using Popforge.Desktop.Window;
using Raylib_cs;
using Color = Popforge.Platform.Core.Color;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// The demo scene in the real window in this process, driven through the window backend's input and read back
/// from the drawn picture. Every place looked at is where the scene puts a named element or object (the
/// button, the ball, the coin, the labels, the console's panel, the pause card's title) as the window shows it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    private static readonly (int, int, int) Background = Picture.Rgb(DemoScene.Background);
    private static readonly (int, int, int) Orange = Picture.Rgb(DemoScene.ButtonColor);
    private static readonly (int, int, int) Green = Picture.Rgb(DemoScene.ClickedColor);

    private readonly string display;
    private readonly XDisplay x;

    public WindowTests(XvfbFixture display)
    {
        this.display = display.Display;
        x = new XDisplay(display.Display);
    }

    private InProcessWindow Demo(int width = Width, int height = Height)
    {
        var window = new InProcessWindow(display, width, height);
        window.Load(DemoScene.Build);
        window.Frames(3);
        return window;
    }

    /// <summary>The demo's lit red ball: strongly red whatever the light does to its shade.</summary>
    private static bool IsBallRed((int R, int G, int B) p) => p.R > 150 && p.G < 90 && p.B < 100;

    // A point inside the button but left of its caption: the button's own colour.
    private static Vector2 ButtonFace(InProcessWindow window)
    {
        var box = window.BoxOf(window.Button("Button"));
        return new Vector2(box.X0 + (box.X1 - box.X0) * 0.05f, (box.Y0 + box.Y1) / 2f);
    }

    // The picture's upper-left and lower-right pixels: nothing of the scene is drawn there.
    private static (Vector2 TopLeft, Vector2 BottomRight) Corners(InProcessWindow window)
    {
        var p = window.PictureArea;
        return (new Vector2(p.X + 1, p.Y + 1), new Vector2(p.X + p.Width - 2, p.Y + p.Height - 2));
    }

    private static DemoController Controller(InProcessWindow window) =>
        window.Engine.FindFirst<DemoController>() ?? throw new InvalidOperationException("the demo scene has no controller");

    [WindowFact]
    public void ThePortraitWindowShowsTheScenesBackgroundButtonBallCoinAndTexts()
    {
        using var window = Demo();
        Assert.Equal((Width, Height), window.Size);
        var picture = window.Capture();
        Assert.Equal((Width, Height), (picture.Width, picture.Height));

        var (topLeft, bottomRight) = Corners(window);
        Assert.True(picture.IsNear(topLeft, Background) && picture.IsNear(bottomRight, Background), $"background in {picture}: {picture.At(topLeft)}, {picture.At(bottomRight)}");
        Assert.True(picture.IsNear(ButtonFace(window), Orange), $"the button at its place in {picture}: {picture.At(ButtonFace(window))}");
        // The ball 2 units right of the camera's axis shows right of the middle (x right on screen); the mirror
        // place on the left is empty.
        var ball = window.InWindow(window.Find("Ball"));
        var mirror = window.InWindow(window.OnScreen(DemoScene.BallPosition with { X = -DemoScene.BallPosition.X }));
        Assert.True(ball.X > Width / 2f, $"the ball shows right of the middle: {ball}");
        Assert.True(IsBallRed(picture.At(ball)), $"the ball where the camera puts it ({ball}): {picture.At(ball)}");
        Assert.True(picture.IsNear(mirror, Background), $"nothing at the ball's mirror place ({mirror}): {picture.At(mirror)}");
        // The coin sprite: gold in the middle, and its transparent corners show the background.
        var coinObject = window.Find("Coin");
        var coin = picture.At(window.InWindow(coinObject.GetComponent<UiRect>()!));
        var coinBox = window.BoxOf(coinObject.GetComponent<UiRect>()!);
        var corner = new Vector2(coinBox.X0 + 1, coinBox.Y0 + 1);
        Assert.True(coin.R > 200 && coin.G > 150 && coin.B < 120, $"the coin sprite: {coin}");
        Assert.True(picture.IsNear(corner, Background), $"the sprite's transparent corner: {picture.At(corner)}");
        // The title and the status line are drawn as text: many white pixels where they stand, none below them.
        var title = window.BoxOf(window.Find("Title").GetComponent<UiRect>()!);
        var status = window.BoxOf(window.Find("Status").GetComponent<UiRect>()!);
        Assert.InRange(picture.CountBright(title), 300, 20_000);
        Assert.InRange(picture.CountBright(status), 50, 5_000);
        int below = Math.Max(status.Y1, coinBox.Y1) + 1;
        Assert.Equal(0, picture.CountBright((0, below, Width, Height)));
        Assert.Empty(window.Errors);
    }

    [WindowFact]
    public void AClickOnTheButtonReachesItAndAClickBesideItDoesNot()
    {
        using var window = Demo();
        var button = window.Button("Button");
        var box = window.BoxOf(button);
        // Halfway between the picture's left edge and the button, at the button's height.
        var beside = new Vector2((window.PictureArea.X + box.X0) / 2f, (box.Y0 + box.Y1) / 2f);

        window.Click(beside);
        window.Frames(2);
        Assert.Equal(0, Controller(window).Clicks);
        window.Click(button);
        window.WaitForLine(@"demo: button clicked \(1\)", 10);
        var picture = window.Capture();

        Assert.Equal(1, Controller(window).Clicks);
        Assert.False(window.Logged(@"demo: button clicked \(2\)"), window.LogText);
        Assert.True(picture.IsNear(ButtonFace(window), Green), $"the clicked button turned green: {picture.At(ButtonFace(window))}");
    }

    [WindowFact]
    public void EscPausesGameTimeUnderTheCardAndEscResumesIt()
    {
        using var window = Demo();
        window.Frames(15);
        var bar = window.BoxOf(window.Find("Bar").GetComponent<UiRect>()!);
        var (topLeft, _) = Corners(window);

        window.Tap(KeyboardKey.Escape);
        window.WaitForLine(@"paused at game time", 10);
        double pausedAt = Seconds(window, @"paused at game time ([\d.]+) s");
        Assert.True(window.Host.Pause.IsPaused);
        var first = window.Capture();
        double heldAt = window.Engine.GameTime;
        window.Frames(30);
        var second = window.Capture();
        Assert.Equal(heldAt, window.Engine.GameTime);
        // The card's dim: the picture under black at 60 %; its title says it is paused.
        Assert.True(first.IsNear(topLeft, Picture.Scaled(Background, 0.4f), 6), $"the card dims the picture: {first.At(topLeft)}");
        var cardTitle = window.Backend.Menu.Layout(window.PictureArea).Single(i => i.Id == "title").Box;
        Assert.True(first.CountBright(((int)cardTitle.X, (int)cardTitle.Y, (int)(cardTitle.X + cardTitle.Width), (int)(cardTitle.Y + cardTitle.Height))) > 200, "the card says it is paused");
        // The time bar grows with game time: it stood still.
        Assert.True(first.SameAs(second, bar), "the time bar moved while paused");

        window.Tap(KeyboardKey.Escape);
        window.WaitForLine(@"resumed at game time", 10);
        double resumedAt = Seconds(window, @"resumed at game time ([\d.]+) s");
        Assert.Equal(pausedAt, resumedAt, 3);
        window.Frames(30);
        var third = window.Capture();
        Assert.True(third.IsNear(topLeft, Background), $"the card is gone: {third.At(topLeft)}");
        Assert.False(second.SameAs(third, bar), "the time bar runs again");
        Assert.True(window.Engine.GameTime > resumedAt + 0.3, $"game time ran on after resuming: {resumedAt} → {window.Engine.GameTime}");
    }

    [WindowFact]
    public void AClickOnTheCardsResumeGoesOnAndNeverReachesTheGameUnderIt()
    {
        using var window = Demo();
        window.Tap(KeyboardKey.Escape);
        window.WaitForLine(@"paused at game time", 10);
        var resume = window.Backend.Menu.Layout(window.PictureArea).Single(i => i.Id == "resume").Box;
        var middle = new Vector2(resume.X + resume.Width / 2, resume.Y + resume.Height / 2);

        // The game's pointer, frame by frame, while the card is clicked and a little after.
        var seen = new List<bool>();
        window.MoveTo(middle);
        window.Input.ButtonDown();
        for (int i = 0; i < 3; i++)
        {
            window.Frame();
            seen.Add(window.Engine.PointerSource!.IsDown);
        }
        Assert.True(window.Logged(@"resumed at game time"), "the press on Resume resumed the game:\n" + window.LogText);
        window.Input.ButtonUp();
        for (int i = 0; i < 3; i++)
        {
            window.Frame();
            seen.Add(window.Engine.PointerSource!.IsDown);
        }
        Assert.False(window.Host.Pause.IsPaused);
        // The press belonged to the card: the game under it never saw the button down, even once resumed.
        Assert.DoesNotContain(true, seen);
        Assert.Equal(0, Controller(window).Clicks);
    }

    private static double Seconds(InProcessWindow window, string pattern)
    {
        var line = window.Lines.Last(l => System.Text.RegularExpressions.Regex.IsMatch(l.Message, pattern));
        return double.Parse(System.Text.RegularExpressions.Regex.Match(line.Message, pattern).Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [WindowFact]
    public void LosingTheFocusRaisesTheAppPauseHooksAndGettingItBackTheResumeHooks()
    {
        using var window = Demo();
        var id = x.FindWindow(Environment.ProcessId, GameWindow.Title, TimeSpan.FromSeconds(10));
        Assert.True(id is not null, "the window is not on the display");
        x.Focus(id!);
        window.WaitUntil(() => !window.Host.Foreground.InBackground && window.Backend.IsFocused, 600, "the focused window in the foreground");
        window.Frames(5);
        Assert.False(window.Logged("demo: app paused"), "a focused window is in the foreground:\n" + window.LogText);

        x.FocusAway();
        window.WaitForLine("demo: app paused", 600);
        x.Focus(id!);
        window.WaitForLine("demo: app resumed", 600);
        Assert.Equal(1, window.Count("demo: app paused"));
    }

    [WindowFact]
    public void TheBackquoteOpensTheDebugConsoleWhichTakesTypedCommandsAndEscClosesItWithoutPausing()
    {
        using var window = Demo();
        var before = window.Capture();

        window.Tap(KeyboardKey.Grave);
        window.Type("help");
        window.Tap(KeyboardKey.Enter);
        var console = window.Engine.FindFirst<DebugConsole>()!;
        Assert.True(console.IsOpen, "the backquote opened the console");
        Assert.Contains("help", console.History);
        window.Frames(2);
        var open = window.Capture();
        var panelObject = window.Find("DebugConsolePanel");
        var panel = window.BoxOf(panelObject.GetComponent<UiRect>()!);
        // The console's dark panel covers the upper part of the picture, the scene shows through it faintly;
        // the lower part is as it was.
        var shade = panelObject.GetComponent<UiImage>()!.Color;
        var expected = Blend(shade, DemoScene.Background);
        var inside = new Vector2(panel.X0 + 2, panel.Y0 + 2);
        var (_, bottomRight) = Corners(window);
        Assert.True(open.IsNear(inside, expected, 6), $"the console panel is drawn: {open.At(inside)}, expected {expected}");
        Assert.True(open.IsNear(bottomRight, Background), "the lower part shows the scene");
        // Its lines of text: the greeting, the typed line and the list of commands that help wrote.
        int text = open.CountBright(panel, 120);
        int scene = before.CountBright(panel, 120);
        Assert.True(text > scene + 1000, $"the commands are listed ({text} bright pixels, the scene alone {scene})");

        window.Tap(KeyboardKey.Escape);
        window.Frames(2);
        var closed = window.Capture();
        Assert.False(console.IsOpen, "Esc closed the console");
        Assert.True(closed.IsNear(inside, Background), $"the console closed: {closed.At(inside)}");
        Assert.False(window.Host.Pause.IsPaused, "Esc closed the console and did not pause");
        Assert.False(window.Logged("paused at game time"), "Esc closed the console and did not pause:\n" + window.LogText);
    }

    private static (int, int, int) Blend(Color over, Color under) => Picture.Rgb(new Color(
        over.R * over.A + under.R * (1 - over.A), over.G * over.A + under.G * (1 - over.A), over.B * over.A + under.B * (1 - over.A)));

    [WindowFact]
    public void F11FillsTheScreenWithTheLetterboxedPictureWhereTheMouseStillHitsTheButton()
    {
        using var window = Demo();
        int monitor = Raylib.GetCurrentMonitor();
        var screen = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));

        window.Tap(KeyboardKey.F11);
        window.WaitUntil(() => window.Size == screen, 300, $"the window filling the {screen} screen (it is {window.Size})");
        Assert.True(window.Logged("full screen on"), window.LogText);
        window.Frames(2);
        var area = window.PictureArea;
        Assert.True(area.X > 0, $"a 9:16 picture on the wide screen has bars beside it: {area}");
        window.Click(window.Button("Button"));
        window.WaitForLine(@"demo: button clicked \(1\)", 10);
        var picture = window.Capture();
        Assert.Equal(screen, (picture.Width, picture.Height));
        var leftBar = new Vector2(area.X / 2f, area.Y + area.Height / 2f);
        var rightBar = new Vector2(area.X + area.Width + (screen.Item1 - area.X - area.Width) / 2f, leftBar.Y);
        Assert.True(picture.IsNear(leftBar, (0, 0, 0), 2) && picture.IsNear(rightBar, (0, 0, 0), 2), $"bars beside the picture: {picture.At(leftBar)}, {picture.At(rightBar)}");
        Assert.True(picture.IsNear(ButtonFace(window), Green), $"the clicked button: {picture.At(ButtonFace(window))}");

        window.Tap(KeyboardKey.F11);
        window.WaitUntil(() => window.Size == (Width, Height), 300, $"the window back at {Width}×{Height} (it is {window.Size})");
        Assert.True(window.Logged("full screen off"), window.LogText);
    }
}
