using System.Diagnostics;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// The merge highlight in the real game: holding a weapon outlines every weapon of its level in the holder
/// row, and nothing else. The game scene at 540 × 960 with the camera at (0, 7.5, −20) and a 40° view: the
/// first holder row (y 11.6) lies at pixel row 210, its four holders (x −2.4, −0.8, 0.8, 2.4) at pixel
/// columns 112, 217, 323 and 428, each weapon standing on its pad up to about 90 pixels above the row.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OutlineWindowTests
{
    private const int RowY = 210;
    private static readonly int[] HolderX = { 112, 217, 323, 428 };

    // The weapons' outline colour (1, 0.9, 0.3).
    private static readonly (int, int, int) OutlineColor = (255, 230, 77);

    private readonly XDisplay x;

    public OutlineWindowTests(XvfbFixture display)
    {
        x = new XDisplay(display.Display);
    }

    // Holders 0 and 2 hold level 1, holder 1 level 2, holder 3 level 3; the tutorial is over.
    private static void Stored(string dataDir)
    {
        var prefs = new PrefsStore(Path.Combine(dataDir, PrefsStore.FileName));
        prefs.SetInt("WeaponHolder0", 1);
        prefs.SetInt("WeaponHolder1", 2);
        prefs.SetInt("WeaponHolder2", 1);
        prefs.SetInt("WeaponHolder3", 3);
        prefs.SetInt("TutorIndex", 5);
    }

    // Outline-coloured pixels in a box 120 wide and 240 high around a point.
    private static int OutlinePixels(Picture p, int cx, int cy, int half = 60)
    {
        int n = 0;
        for (int y = Math.Max(0, cy - half * 2); y < Math.Min(p.Height, cy + half * 2); y++)
        {
            for (int xx = Math.Max(0, cx - half); xx < Math.Min(p.Width, cx + half); xx++)
            {
                if (p.IsNear(xx, y, OutlineColor, 40)) n++;
            }
        }
        return n;
    }

    // F12 with the mouse left where it is, so a held drag goes on while the picture is taken.
    private static Picture Shot(GameProcess game, XDisplay x)
    {
        const string saved = "screenshot saved to ";
        int before = game.Lines.Count(l => l.Contains(saved));
        x.Xdotool("keydown", "F12");
        Thread.Sleep(100);
        x.Xdotool("keyup", "F12");
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < 10)
        {
            var done = game.Lines.Where(l => l.Contains(saved)).ToList();
            if (done.Count > before)
            {
                var path = done[before][(done[before].IndexOf(saved) + saved.Length)..].Trim();
                return new Picture(path);
            }
            Thread.Sleep(20);
        }
        throw new TimeoutException("F12 wrote no screenshot; the game printed:\n" + game.Output);
    }

    [WindowFact]
    public void Holding_a_weapon_outlines_the_weapons_of_its_level_only()
    {
        using var game = new GameProcess(x.Name, Stored, "--scene", "game");
        var window = x.FindWindow(game.Id, "Popforge", TimeSpan.FromSeconds(30));
        Assert.True(window is not null, "no window; the game printed:\n" + game.Output);
        game.WaitForLine("first frame shown", 30);
        Thread.Sleep(500);

        x.MoveTo(window!, HolderX[0], RowY);
        Thread.Sleep(100);
        var before = Shot(game, x);

        x.Xdotool("mousedown", "1");
        Thread.Sleep(150);
        // Carry the weapon down out of the row, to open sky.
        for (int i = 1; i <= 5; i++)
        {
            x.MoveTo(window!, HolderX[0], RowY + i * 50);
            Thread.Sleep(60);
        }
        Thread.Sleep(200);
        var held = Shot(game, x);
        x.Xdotool("mouseup", "1");
        Thread.Sleep(400);
        var after = Shot(game, x);

        var counts = string.Join("; ", new[] { ("before", before), ("held", held), ("after", after) }.Select(p =>
            $"{p.Item1}: {string.Join(", ", HolderX.Select(hx => OutlinePixels(p.Item2, hx, RowY)))} ({p.Item2.Path})"));
        // The other holder of level 1 gets an outline; level 2 and 3 stay as they were.
        Assert.True(OutlinePixels(held, HolderX[2], RowY) > OutlinePixels(before, HolderX[2], RowY) + 40, counts);
        Assert.InRange(OutlinePixels(held, HolderX[1], RowY) - OutlinePixels(before, HolderX[1], RowY), -10, 10);
        Assert.InRange(OutlinePixels(held, HolderX[3], RowY) - OutlinePixels(before, HolderX[3], RowY), -10, 10);
        // The carried weapon is outlined too, where the finger holds it.
        Assert.True(OutlinePixels(held, HolderX[0], RowY + 250) > 40, counts);
        // Let go: the outlines are gone.
        Assert.InRange(OutlinePixels(after, HolderX[2], RowY) - OutlinePixels(before, HolderX[2], RowY), -10, 10);
        Assert.False(game.Printed(@"^\[error\]"), "the game logged errors:\n" + game.Output);

        x.Close(window!);
        game.WaitForExit(20);
    }
}
