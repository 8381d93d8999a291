using System.Numerics;
using Popforge.Game;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// The tutorial walked in the real window in this process from a fresh install, through the window's input,
/// judged by the drawn picture: while the merge step's spotlight is open its hint is as bright as ever and both
/// weapons of the merge show through the shade while the rest of the field is darkened; once the merge is done
/// not a pixel of the spotlight (no ring, no veil) is left. Where things are is asked of the scene itself.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TutorialWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    // Frames for the first run to end and pay: the weapons fall through the field and the run is counted up.
    private const int FirstRunFrames = 60 * 60;

    private readonly string display;

    public TutorialWindowTests(XvfbFixture display) => this.display = display.Display;

    [WindowFact]
    public void TheMergeHintIsNeverDarkenedAndTheSpotlightLeavesNothingBehind()
    {
        using var window = new InProcessWindow(display, Width, Height);
        window.Load(GameScene.Build);
        window.Frames(60);
        var at = Layout(window);

        // Step 0: DROP!, then the first payout and the buy step.
        window.Click(window.Button("Drop button"));
        window.WaitUntil(() => window.Stored(Tutorial.TutorIndexKey) == 1, FirstRunFrames, "the first run ending and the buy step beginning");
        window.Frames(90);
        var beforeSpot = window.Capture();

        // Step 1: BUY; the merge step opens the spotlight.
        window.Click(window.Button("Buy button"));
        window.WaitUntil(() => window.Stored(Tutorial.TutorIndexKey) == 2, 600, "the purchase beginning the merge step");
        window.Frames(72);
        var spotlit = window.Capture();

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
        window.Drag(at.Second, at.First, 8);
        window.WaitUntil(() => window.Stored(Tutorial.TutorIndexKey) == 3, 600, "the merge beginning step 3");
        window.Frames(90);
        var after = window.Capture();

        // Nothing of the spotlight remains: the sky where the spot was and the field far from it look exactly as
        // they did before the spotlight first opened.
        int ring = MaxDifference(after, beforeSpot, at.SpotCentre);
        Assert.True(ring <= 12, $"where the spot was, a pixel still differs by {ring}/255 from before the spotlight: a ring is left");
        double veil = Mean(after, at.Far) - Mean(beforeSpot, at.Far);
        Assert.True(Math.Abs(veil) < 2.0, $"the field is {veil:F1}/255 darker than before the spotlight: a veil is left");
        Assert.Empty(window.Errors);
    }

    private readonly record struct Box(int X0, int Y0, int X1, int Y1);

    private sealed record Places(Vector2 First, Vector2 Second, Box MergeHint, Box Far, Box FirstWeapon, Box SecondWeapon, Box SpotCentre);

    // Window pixels from the top left, asked of the scene in the window. Boxes around the holders are measured in
    // holder spacings, so they follow the layout.
    private static Places Layout(InProcessWindow window)
    {
        var holders = MergeZones.Instance.weaponsArray;
        var first = window.InWindow(holders[0].SceneObject);
        var second = window.InWindow(holders[1].SceneObject);
        var last = window.InWindow(holders[Math.Min(3, holders.Length - 1)].SceneObject);
        float spacing = MathF.Abs(second.X - first.X);
        var hint = window.BoxOf(Tutorial.Instance!._parts[2].Transform.Children.First(c => c.SceneObject.Name == "Box").SceneObject.GetComponent<UiRect>()!);
        // The weapon stands over its holder's point; the spot's centre lies between the two, over open sky.
        Box Around(Vector2 p, float w, float h) => new((int)(p.X - w / 2f), (int)(p.Y - h / 2f), (int)(p.X + w / 2f), (int)(p.Y + h / 2f));
        var between = (first + second) / 2f;
        var up = new Vector2(0, -spacing);
        return new Places(
            first, second,
            new Box(hint.X0, hint.Y0, hint.X1, hint.Y1),
            Around(last + up * 0.38f, spacing * 0.57f, spacing * 0.38f),
            Around(first + up * 0.19f, spacing * 0.23f, spacing * 0.48f),
            Around(second + up * 0.19f, spacing * 0.23f, spacing * 0.48f),
            Around(between, spacing * 0.29f, spacing * 0.29f));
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
}
