using System.Text.RegularExpressions;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>The game's keys as the README lists them, pressed for real in the game's window, and the window remembered.</summary>
[Collection(WindowCollection.Name)]
public sealed class KeysWindowTests
{
    private readonly XDisplay x;

    public KeysWindowTests(XvfbFixture display)
    {
        x = new XDisplay(display.Display);
    }

    private string Open(GameProcess game)
    {
        var window = x.FindWindow(game.Id, "Popforge", TimeSpan.FromSeconds(20));
        Assert.True(window is not null, "no window titled Popforge appeared; the game printed:\n" + game.Output);
        game.WaitForLine("first frame shown", 20);
        Thread.Sleep(300);
        return window!;
    }

    private static int Count(GameProcess game, string pattern) => game.Lines.Count(l => Regex.IsMatch(l, pattern));

    [WindowFact]
    public void TheKeysDoWhatTheReadmeSaysAndTheWindowComesBackAsItWasLeft()
    {
        string settings;
        using (var game = new GameProcess(x.Name))
        {
            var window = Open(game);

            // N does nothing without the win screen; Space drops (the tutorial's first step).
            x.Key(window, "n");
            x.Key(window, "space");
            game.WaitForLine("key: Drop button");
            Assert.False(game.Printed("key: Next button"), "N pressed NEXT with no win screen:\n" + game.Output);

            // Esc brings the pause card; Space does not reach the game under it; Esc again resumes.
            x.Key(window, "Escape");
            game.WaitForLine("paused at game time");
            x.Key(window, "space");
            Thread.Sleep(300);
            Assert.Equal(1, Count(game, "key: Drop button"));
            x.Key(window, "Escape");
            game.WaitForLine("resumed at game time");

            // F12: a screenshot in the data folder and the toast saying so.
            x.Key(window, "F12");
            game.WaitForLine("toast: screenshot saved");
            Assert.Single(Directory.GetFiles(game.DataDirectory, "screenshot-*.png"));

            // Alt+Enter and F11 both switch full screen, and the choice is stored.
            x.Key(window, "alt+Return");
            game.WaitForLine("full screen on");
            x.Key(window, "F11");
            game.WaitForLine("full screen off");
            Thread.Sleep(300);

            // A size the player gives the window is stored as it changes.
            x.Xdotool("windowsize", window, "600", "1000");
            Thread.Sleep(800);
            Assert.Equal((600, 1000), x.Size(window));

            // Ctrl+Q quits like closing the window.
            x.Key(window, "ctrl+q");
            Assert.Equal(0, game.WaitForExit());
            Assert.True(game.Printed("closed after"), game.Output);
            settings = File.ReadAllText(Path.Combine(game.DataDirectory, "settings.json"));
        }
        Assert.Contains("\"WindowWidth\":600", settings);
        Assert.Contains("\"WindowHeight\":1000", settings);
        Assert.Contains("\"WindowFullScreen\":0", settings);

        using (var again = new GameProcess(x.Name, dir => File.WriteAllText(Path.Combine(dir, "settings.json"), settings)))
        {
            var window = Open(again);
            Assert.Equal((600, 1000), x.Size(window));
            Assert.True(again.Printed("window placed as stored: 600×1000"), again.Output);
            x.Close(window);
            Assert.Equal(0, again.WaitForExit());
        }
    }
}
