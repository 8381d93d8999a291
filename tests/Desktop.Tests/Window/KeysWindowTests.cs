using Popforge.Game;
using Raylib_cs;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// The game's keys as the README lists them, pressed in the game's window in this process through the window's
/// input; and, with the real executable and real keys, the window's size remembered across a relaunch.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeysWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    // The size the player drags the window to.
    private const int ResizedWidth = 600;
    private const int ResizedHeight = 1000;

    private readonly string display;
    private readonly XDisplay x;

    public KeysWindowTests(XvfbFixture display)
    {
        this.display = display.Display;
        x = new XDisplay(display.Display);
    }

    [WindowFact]
    public void TheKeysDoWhatTheReadmeSays()
    {
        using var window = new InProcessWindow(display, Width, Height);
        window.Load(GameScene.Build);
        window.WaitUntil(() => window.Button("Drop button").Interactable, 300, "DROP! taking clicks");
        window.Frames(30);

        // N does nothing without the win screen; Space drops (the tutorial's first step).
        window.Tap(KeyboardKey.N);
        window.Tap(KeyboardKey.Space);
        window.WaitForLine("key: Drop button", 10);
        Assert.False(window.Logged("key: Next button"), "N pressed NEXT with no win screen:\n" + window.LogText);

        // Esc brings the pause card; Space does not reach the game under it; Esc again resumes.
        window.Tap(KeyboardKey.Escape);
        window.WaitForLine("paused at game time", 10);
        window.Tap(KeyboardKey.Space);
        window.Frames(5);
        Assert.Equal(1, window.Count("key: Drop button"));
        window.Tap(KeyboardKey.Escape);
        window.WaitForLine("resumed at game time", 10);

        // F12: a screenshot in the data folder and the toast saying so.
        window.Tap(KeyboardKey.F12);
        window.WaitForLine("toast: screenshot saved", 10);
        Assert.Single(Directory.GetFiles(window.DataDirectory, "screenshot-*.png"));

        // Alt+Enter and F11 both switch full screen, and the choice is stored.
        window.Tap(KeyboardKey.Enter, KeyboardKey.LeftAlt);
        window.WaitForLine("full screen on", 10);
        Assert.Equal(1, window.Stored(PlayerSettings.FullScreenKey));
        window.Tap(KeyboardKey.F11);
        window.WaitForLine("full screen off", 10);
        Assert.Equal(0, window.Stored(PlayerSettings.FullScreenKey));
        window.WaitUntil(() => window.Size == (Width, Height), 300, $"the window back at {Width}×{Height} (it is {window.Size})");
        Assert.Equal(0, window.OnDisk(PlayerSettings.FullScreenKey));

        // Ctrl+Q quits like closing the window.
        Assert.False(window.Backend.CloseRequested);
        window.Tap(KeyboardKey.Q, KeyboardKey.LeftControl);
        Assert.True(window.Backend.CloseRequested, "Ctrl+Q asked the window to close");
        Assert.Empty(window.Errors);
    }

    [WindowFact]
    public void AResizedWindowIsStoredAsItChangesAndComesBackAsItWasLeftAfterCtrlQ()
    {
        string settings;
        using (var game = new GameProcess(x.Name))
        {
            var window = Open(game);
            var path = Path.Combine(game.DataDirectory, PrefsStore.FileName);

            // A size the player gives the window is stored as it changes.
            x.Resize(window, ResizedWidth, ResizedHeight);
            Assert.Equal((ResizedWidth, ResizedHeight), x.Size(window));
            Assert.True(Poll.Until(() => File.Exists(path) && File.ReadAllText(path).Contains($"\"{PlayerSettings.WindowWidthKey}\":{ResizedWidth}"), XDisplay.Deadline), "the new size was not stored:\n" + (File.Exists(path) ? File.ReadAllText(path) : "(no settings file)"));

            // Ctrl+Q quits like closing the window: held until the game has ended.
            x.Key(window, "ctrl+q", () => game.HasExited, "the game ending on Ctrl+Q");
            Assert.Equal(0, game.WaitForExit());
            Assert.True(game.Printed("closed after"), game.Output);
            settings = File.ReadAllText(path);
        }
        Assert.Contains($"\"{PlayerSettings.WindowWidthKey}\":{ResizedWidth}", settings);
        Assert.Contains($"\"{PlayerSettings.WindowHeightKey}\":{ResizedHeight}", settings);

        using (var again = new GameProcess(x.Name, dir => File.WriteAllText(Path.Combine(dir, PrefsStore.FileName), settings)))
        {
            var window = Open(again);
            Assert.Equal((ResizedWidth, ResizedHeight), x.Size(window));
            Assert.True(again.Printed($"window placed as stored: {ResizedWidth}×{ResizedHeight}"), again.Output);
            x.Close(window);
            Assert.Equal(0, again.WaitForExit());
        }
    }

    private string Open(GameProcess game)
    {
        var window = x.FindWindow(game.Id, GameWindow.Title, TimeSpan.FromSeconds(30));
        Assert.True(window is not null, "no window titled Popforge appeared; the game printed:\n" + game.Output);
        game.WaitForLine("first frame shown", 30);
        return window!;
    }
}
