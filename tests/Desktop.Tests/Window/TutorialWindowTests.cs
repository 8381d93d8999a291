using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Popforge.Game;
using Popforge.Services;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// The tutorial walked in the real window from a fresh install, with real X input, judged by the drawn
/// picture: while the merge step's spotlight is open its hint is as bright as ever and both weapons of the
/// merge show through the shade while the rest of the field is darkened; once the merge is done not a pixel of
/// the spotlight (no ring, no veil) is left. Where things are on screen is taken from the same scene built
/// headless at the window's size.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TutorialWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly XDisplay x;

    public TutorialWindowTests(XvfbFixture display) => x = new XDisplay(display.Display);

    [WindowFact]
    public void TheMergeHintIsNeverDarkenedAndTheSpotlightLeavesNothingBehind()
    {
        var at = Layout();
        using var game = new GameProcess(x.Name, "--scene", "game", "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture));
        var window = x.FindWindow(game.Id, "Popforge", TimeSpan.FromSeconds(20));
        Assert.True(window is not null, "no window titled Popforge appeared; the game printed:\n" + game.Output);
        game.WaitForLine("first frame shown", 20);
        Thread.Sleep(1000);

        // Step 0: DROP!, then the first payout and the buy step.
        Click(window!, at.Drop);
        Assert.True(WaitForInt(game, "TutorIndex", 1, 60), "the first run ended and the buy step began:\n" + Settings(game));
        Thread.Sleep(1500);
        var beforeSpot = game.TakeScreenshot(x, window!);

        // Step 1: BUY; the merge step opens the spotlight.
        Click(window!, at.Buy);
        Assert.True(WaitForInt(game, "TutorIndex", 2, 10), "the purchase began the merge step:\n" + Settings(game));
        Thread.Sleep(1200);
        var spotlit = game.TakeScreenshot(x, window!);

        // The hint's text is drawn at full brightness above the shade (white text, not grey).
        var hintBrightest = Brightest(spotlit, at.MergeHint);
        Assert.True(hintBrightest >= 235, $"the merge hint's brightest pixel is {hintBrightest}/255: it is darkened");
        // The field away from the spot is darkened, the weapons of the merge are not.
        double far = Mean(spotlit, at.Far) / Mean(beforeSpot, at.Far);
        double first = Mean(spotlit, at.FirstWeapon) / Mean(beforeSpot, at.FirstWeapon);
        double second = Mean(spotlit, at.SecondWeapon) / Mean(beforeSpot, at.SecondWeapon);
        Assert.True(far < 0.65, $"the field outside the spot kept {far:P0} of its brightness: there is no shade");
        Assert.True(first > 0.85 && second > 0.85, $"the weapons of the merge kept {first:P0} and {second:P0} of their brightness under the spotlight");

        // Step 2: the merge; the spotlight closes.
        Drag(window!, at.Second, at.First);
        Assert.True(WaitForInt(game, "TutorIndex", 3, 10), "the merge began step 3:\n" + Settings(game));
        Thread.Sleep(1500);
        var after = game.TakeScreenshot(x, window!);

        // Nothing of the spotlight remains: the sky where the spot was and the field far from it look exactly as
        // they did before the spotlight first opened.
        int ring = MaxDifference(after, beforeSpot, at.SpotCentre);
        Assert.True(ring <= 12, $"where the spot was, a pixel still differs by {ring}/255 from before the spotlight: a ring is left");
        double veil = Mean(after, at.Far) - Mean(beforeSpot, at.Far);
        Assert.True(Math.Abs(veil) < 2.0, $"the field is {veil:F1}/255 darker than before the spotlight: a veil is left");

        x.Close(window!);
        Assert.Equal(0, game.WaitForExit());
    }

    private readonly record struct Box(int X0, int Y0, int X1, int Y1);

    private sealed record Places(Vector2 Drop, Vector2 Buy, Vector2 First, Vector2 Second, Box MergeHint, Box Far, Box FirstWeapon, Box SecondWeapon, Box SpotCentre);

    // Window pixels from the top left, from the game scene built headless at the window's size.
    private static Places Layout()
    {
        using var host = new HeadlessHost(width: Width, height: Height);
        LocalServices.Install(host.Engine);
        host.Load(() => GameScene.Build(host.Engine));
        host.Step();
        var camera = Camera.Main!;
        Vector2 Screen(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return new Vector2(s.X, Height - s.Y);
        }
        Box Of(Rect r) => new((int)r.X, (int)(Height - r.YMax), (int)r.XMax, (int)(Height - r.Y));
        Vector2 Centre(Rect r) => new(r.Center.X, Height - r.Center.Y);
        Rect ButtonRect(string name) => host.Engine.FindAll<UiButton>().First(b => b.SceneObject.Name == name).GetComponent<UiRect>()!.ScreenRect;

        var holders = MergeZones.Instance.weaponsArray;
        var first = Screen(holders[0].Transform.Position);
        var second = Screen(holders[1].Transform.Position);
        var last = Screen(holders[Math.Min(3, holders.Length - 1)].Transform.Position);
        var hint = Tutorial.Instance!._parts[2].Transform.Children.First(c => c.SceneObject.Name == "Box").SceneObject.GetComponent<UiRect>()!.ScreenRect;
        // The weapon stands over its holder's point; the spot's centre lies between the two, over open sky.
        Box Around(Vector2 p, int w, int h) => new((int)(p.X - w / 2f), (int)(p.Y - h / 2f), (int)(p.X + w / 2f), (int)(p.Y + h / 2f));
        var between = (first + second) / 2f;
        return new Places(
            Centre(ButtonRect("Drop button")), Centre(ButtonRect("Buy button")), first, second,
            Of(hint),
            Around(last + new Vector2(0, -40), 60, 40),
            Around(first + new Vector2(0, -20), 24, 50),
            Around(second + new Vector2(0, -20), 24, 50),
            Around(between, 30, 30));
    }

    private static int Brightest(Picture p, Box b)
    {
        int best = 0;
        for (int y = b.Y0; y < b.Y1; y++)
        {
            for (int x = b.X0; x < b.X1; x++)
            {
                var c = p.At(x, y);
                best = Math.Max(best, Math.Min(c.R, Math.Min(c.G, c.B)));
            }
        }
        return best;
    }

    private static double Mean(Picture p, Box b)
    {
        double sum = 0;
        int n = 0;
        for (int y = b.Y0; y < b.Y1; y++)
        {
            for (int x = b.X0; x < b.X1; x++)
            {
                var c = p.At(x, y);
                sum += (c.R + c.G + c.B) / 3.0;
                n++;
            }
        }
        return n == 0 ? 0 : sum / n;
    }

    private static int MaxDifference(Picture a, Picture b, Box box)
    {
        int worst = 0;
        for (int y = box.Y0; y < box.Y1; y++)
        {
            for (int x = box.X0; x < box.X1; x++)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                worst = Math.Max(worst, Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))));
            }
        }
        return worst;
    }

    private void Click(string window, Vector2 at)
    {
        x.MoveTo(window, (int)at.X, (int)at.Y);
        Thread.Sleep(100);
        x.Xdotool("mousedown", "1");
        Thread.Sleep(120);
        x.Xdotool("mouseup", "1");
    }

    private void Drag(string window, Vector2 from, Vector2 to)
    {
        x.MoveTo(window, (int)from.X, (int)from.Y);
        Thread.Sleep(150);
        x.Xdotool("mousedown", "1");
        Thread.Sleep(150);
        for (int i = 1; i <= 8; i++)
        {
            var p = Vector2.Lerp(from, to, i / 8f);
            x.MoveTo(window, (int)p.X, (int)p.Y);
            Thread.Sleep(70);
        }
        Thread.Sleep(150);
        x.Xdotool("mouseup", "1");
    }

    private static string Settings(GameProcess game)
    {
        var path = Path.Combine(game.DataDirectory, PrefsStore.FileName);
        return File.Exists(path) ? File.ReadAllText(path) : "(no settings file)";
    }

    private static bool WaitForInt(GameProcess game, string key, int value, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (File.Exists(Path.Combine(game.DataDirectory, PrefsStore.FileName)))
            {
                try
                {
                    if (new PrefsStore(Path.Combine(game.DataDirectory, PrefsStore.FileName)).GetInt(key, -1) == value) return true;
                }
                catch (IOException)
                {
                }
            }
            Thread.Sleep(100);
        }
        return false;
    }
}
