using System.Diagnostics;
using System.Text.Json.Nodes;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// The game itself in the real window, played with real X input from a fresh data folder: the tutorial's
/// first hint, DROP!, the first payout, a purchase and a merge by dragging one weapon onto the other. The
/// stored settings file says what the game did; screenshots say what it showed.
/// Window pixels: DROP! and BUY are centred at (402, 872) and (137, 872); the holders' upper row stands
/// at y ≈ 170, holder 0 at x ≈ 60 and holder 1 at x ≈ 185 (camera at y 7.5, 40° field of view).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameWindowTests
{
    private readonly XDisplay x;

    public GameWindowTests(XvfbFixture display) => x = new XDisplay(display.Display);

    [WindowFact]
    public void TheFirstTutorialStepsPlayInTheWindowWithClicksAndADrag()
    {
        using var game = new GameProcess(x.Name);
        var window = x.FindWindow(game.Id, "Popforge", TimeSpan.FromSeconds(20));
        Assert.True(window is not null, "no window titled Popforge appeared; the game printed:\n" + game.Output);
        game.WaitForLine("first frame shown", 20);
        Thread.Sleep(1500);

        var start = game.TakeScreenshot(x, window!);
        // The step-0 hint is a dark box with white text above the buttons.
        Assert.InRange(start.CountBright(60, 650, 480, 730), 200, 30_000);

        x.Click(window!, 402, 872);
        Assert.True(WaitForInt(game, "CoinsCount", v => v == 15, 60), "the first run paid 15 coins:\n" + Settings(game));

        WaitForInt(game, "TutorIndex", v => v == 1, 10);
        x.Click(window!, 137, 872);
        Assert.True(WaitForInt(game, "WeaponHolder1", v => v == 1, 10), "the purchase filled holder 1:\n" + Settings(game));

        WaitForInt(game, "TutorIndex", v => v == 2, 10);
        Drag(window!, (185, 170), (60, 170));
        Assert.True(WaitForInt(game, "WeaponHolder0", v => v == 2, 10), "the drag merged two level-1 weapons into level 2:\n" + Settings(game));
        Assert.Equal(0, ReadInt(game, "WeaponHolder1"));

        var merged = game.TakeScreenshot(x, window!);
        Assert.False(merged.SameAs(start, 0, 100, 540, 640), "the picture changed between the start and the merge");

        x.Close(window!);
        Assert.Equal(0, game.WaitForExit());
    }

    private void Drag(string window, (int X, int Y) from, (int X, int Y) to)
    {
        x.MoveTo(window, from.X, from.Y);
        Thread.Sleep(80);
        x.Xdotool("mousedown", "1");
        Thread.Sleep(120);
        for (int i = 1; i <= 8; i++)
        {
            x.MoveTo(window, from.X + (to.X - from.X) * i / 8, from.Y + (to.Y - from.Y) * i / 8);
            Thread.Sleep(60);
        }
        Thread.Sleep(150);
        x.Xdotool("mouseup", "1");
    }

    private static string Settings(GameProcess game)
    {
        var path = Path.Combine(game.DataDirectory, "settings.json");
        return File.Exists(path) ? File.ReadAllText(path) : "(no settings file)";
    }

    private static int? ReadInt(GameProcess game, string key)
    {
        try
        {
            var root = JsonNode.Parse(Settings(game)) as JsonObject;
            return root?["int"]?[key]?.GetValue<int>();
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    private static bool WaitForInt(GameProcess game, string key, Func<int, bool> ok, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (ReadInt(game, key) is int v && ok(v)) return true;
            Thread.Sleep(100);
        }
        return false;
    }
}
