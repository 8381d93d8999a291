using Popforge.Desktop.Window;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// The built executable in a real window on the test display, for what only the process shows: its window as
/// the X server sees it, the real mouse and keys through xdotool, the exit code when the window closes or a
/// signal ends it, the options that write the last frame. Where a test aims, it aims at the demo scene's
/// named button and ball laid out for the window's size (<see cref="DemoLayout"/>); it waits for lines the game
/// prints and for the window to show new pictures, never for a fixed time.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ProcessWindowTests
{
    private static readonly (int, int, int) Background = Picture.Rgb(DemoScene.Background);
    private static readonly (int, int, int) Orange = Picture.Rgb(DemoScene.ButtonColor);
    private static readonly (int, int, int) Green = Picture.Rgb(DemoScene.ClickedColor);

    private readonly XDisplay x;

    public ProcessWindowTests(XvfbFixture display)
    {
        x = new XDisplay(display.Display);
    }

    private string Open(GameProcess game)
    {
        var window = x.FindWindow(game.Id, GameWindow.Title, TimeSpan.FromSeconds(30));
        Assert.True(window is not null, "no window titled Popforge appeared; the game printed:\n" + game.Output);
        // Input reaches the game once its loop runs: wait for the first frame on the screen.
        game.WaitForLine("first frame shown", 30);
        return window!;
    }

    /// <summary>The demo's lit red ball: strongly red whatever the light does to its shade.</summary>
    private static bool IsBallRed((int R, int G, int B) p) => p.R > 150 && p.G < 90 && p.B < 100;

    [WindowFact]
    public void OpensAPortraitWindowTitledPopforgeShowingTheSceneAndClosesWithExitCode0()
    {
        var size = (new DesktopOptions().Width, new DesktopOptions().Height);
        var at = DemoLayout.In(size.Item1, size.Item2);
        using var game = new GameProcess(x.Name, "--scene", "demo");
        var window = Open(game);
        Assert.Equal(GameWindow.Title, x.Title(window));
        Assert.Equal(size, x.Size(window));

        var picture = game.TakeScreenshot(x, window);
        Assert.Equal(size, (picture.Width, picture.Height));
        Assert.True(picture.IsNear(at.TopLeft, Background) && picture.IsNear(at.BottomRight, Background), $"background in {picture}");
        Assert.True(picture.IsNear(at.ButtonFace, Orange), $"the button at its place in {picture}: {picture.At(at.ButtonFace)}");
        Assert.True(IsBallRed(picture.At(at.Ball)), $"the ball where the camera puts it: {picture.At(at.Ball)}");

        x.Close(window);
        Assert.Equal(0, game.WaitForExit());
        Assert.True(game.Printed("demo: app quit"), "the quit hooks ran:\n" + game.Output);
    }

    [WindowFact]
    public void ARealMouseClickOnTheButtonReachesItAndAClickBesideItDoesNot()
    {
        using var game = new GameProcess(x.Name, "--scene", "demo");
        var window = Open(game);
        var at = DemoLayout.In(x.Size(window).Width, x.Size(window).Height);

        // Beside the button: held until the game has drawn two new pictures (it read the press), released
        // until it has drawn two more.
        x.Click(window, at.BesideButton, x.NewPictures(window, 2), "new pictures while the button was held beside the button");
        Assert.True(Poll.Until(x.NewPictures(window, 2), XDisplay.Deadline), "the game drew nothing after the release");
        // On the button: held until the game draws it pressed (darker), then released.
        x.Click(window, at.ButtonMiddle, () => x.PixelAt(window, at.ButtonFace).R < Orange.Item1 * 0.87f, "the button drawn pressed");
        game.WaitForLine(@"demo: button clicked \(1\)");
        var picture = game.TakeScreenshot(x, window);
        Assert.False(game.Printed(@"demo: button clicked \(2\)"), game.Output);
        Assert.True(picture.IsNear(at.ButtonFace, Green), $"the clicked button turned green: {picture.At(at.ButtonFace)}");

        x.Close(window);
        Assert.Equal(0, game.WaitForExit());
        Assert.True(game.Printed(@"demo: app quit after 1 click\(s\)"), game.Output);
    }

    private const int SigInt = 2;
    private const int SigTerm = 15;

    [WindowTheory]
    [InlineData(SigTerm)]
    [InlineData(SigInt)]
    public void ASignalToStopEndsTheGameAsClosingItsWindowDoesWithExitCode0(int signal)
    {
        using var game = new GameProcess(x.Name, "--scene", "demo");
        Open(game);

        Assert.Equal(0, kill(game.Id, signal));
        Assert.Equal(0, game.WaitForExit());
        Assert.True(game.Printed("demo: app quit"), "the quit hooks ran:\n" + game.Output);
        Assert.True(game.Printed(@"closed after \d+ frames"), game.Output);
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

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
    public void ARunRecordedInTheWindowWithTheRecordOptionReplaysHeadlessToTheSameState()
    {
        const int Frames = 90;
        var file = Path.Combine(Path.GetTempPath(), "popforge-window-record-" + Guid.NewGuid().ToString("N") + ".rec");
        try
        {
            using (var game = new GameProcess(x.Name, "--record", file, "--frames", Frames.ToString()))
            {
                Assert.Equal(0, game.WaitForExit(30));
                Assert.True(game.Printed($@"recorded {Frames} frames into "), game.Output);
            }
            var recording = Popforge.Desktop.Commands.InputRecording.Load(file);
            Assert.Equal(Frames, recording.Frames.Count);
            Assert.NotNull(recording.EndSettings);
            var output = new StringWriter();
            var outcome = Popforge.Desktop.Commands.ReplayCommand.Replay(recording, windowSpeed: null, output);
            Assert.True(outcome.Code == 0, output.ToString());
        }
        finally
        {
            CommandLine.ClearValues();
            Popforge.Game.LevelManager.LaunchLevel = null;
            if (File.Exists(file)) File.Delete(file);
        }
    }

    [WindowFact]
    public void AWideWindowLetterboxesThePictureAndTheScreenshotOptionWritesTheLastFrame()
    {
        const int WideWidth = 900, WideHeight = 700;
        var at = DemoLayout.In(WideWidth, WideHeight);
        var path = Path.Combine(Path.GetTempPath(), "popforge-shot-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            using var game = new GameProcess(x.Name, "--scene", "demo", "--frames", "15", "--width", WideWidth.ToString(), "--height", WideHeight.ToString(), "--screenshot", path);
            Assert.Equal(0, game.WaitForExit());
            var picture = new Picture(path);
            Assert.Equal((WideWidth, WideHeight), (picture.Width, picture.Height));
            // Black bars beside the picture: the middle of each.
            var leftBar = new System.Numerics.Vector2(at.Picture.X / 2f, WideHeight / 2f);
            var rightBar = new System.Numerics.Vector2((at.Picture.X + at.Picture.Width + WideWidth) / 2f, WideHeight / 2f);
            Assert.True(at.Picture.X > 0, $"a wide window has bars: {at.Picture}");
            Assert.True(picture.IsNear(leftBar, (0, 0, 0), 2) && picture.IsNear(rightBar, (0, 0, 0), 2), $"bars beside the picture: {picture.At(leftBar)}, {picture.At(rightBar)}");
            Assert.True(picture.IsNear(at.TopLeft, Background) && picture.IsNear(at.BottomRight, Background), "the picture fills its box");
            Assert.True(picture.IsNear(at.ButtonFace, Orange), $"the button scales with the picture: {picture.At(at.ButtonFace)}");
            Assert.True(IsBallRed(picture.At(at.Ball)), $"the ball moves with the picture: {picture.At(at.Ball)}");
        }
        finally
        {
            File.Delete(path);
        }
    }
}
