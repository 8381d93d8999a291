using Popforge.Game;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// The game itself in the real window in this process, played from a fresh data folder through the window's
/// input: the tutorial's first hint, DROP!, the first payout, a purchase and a merge by dragging one weapon
/// onto the other. The buttons and holders are aimed at by name; the stored settings say what the game did
/// (in the game and in its file on disk), the drawn picture what it showed.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    // Frames for the first run to end and pay: the weapons fall through the field and the run is counted up.
    private const int FirstRunFrames = 60 * 60;

    private readonly string display;

    public GameWindowTests(XvfbFixture display) => this.display = display.Display;

    [WindowFact]
    public void TheFirstTutorialStepsPlayInTheWindowWithClicksAndADrag()
    {
        using var window = new InProcessWindow(display, Width, Height);
        window.Load(GameScene.Build);
        var hint = Tutorial.Instance!._parts[0].Transform.Children.First(c => c.SceneObject.Name == "Box").SceneObject.GetComponent<UiRect>()!;
        window.WaitUntil(() => hint.IsActiveAndEnabled, 300, "the first hint shown");
        // Let the hint fade in fully.
        window.Frames(90);
        var holders = MergeZones.Instance.weaponsArray;
        string first = "WeaponHolder" + holders[0].ID, second = "WeaponHolder" + holders[1].ID;

        var start = window.Capture();
        // The step-0 hint is a dark box with white text above the buttons.
        Assert.InRange(start.CountBright(window.BoxOf(hint)), 200, 30_000);

        window.Click(window.Button("Drop button"));
        window.WaitUntil(() => window.Stored("CoinsCount") == 15, FirstRunFrames, "the first run paying 15 coins");

        window.WaitUntil(() => window.Stored(Tutorial.TutorIndexKey) == 1, 600, "the buy step");
        window.Click(window.Button("Buy button"));
        window.WaitUntil(() => window.Stored(second) == 1, 600, $"the purchase filling {second}");

        window.WaitUntil(() => window.Stored(Tutorial.TutorIndexKey) == 2, 600, "the merge step");
        window.Drag(holders[1].SceneObject, holders[0].SceneObject);
        window.WaitUntil(() => window.Stored(first) == 2, 600, "the drag merging two level-1 weapons into level 2");
        Assert.Equal(0, window.Stored(second));

        // The field between the holder row and the buttons looks different now.
        var merged = window.Capture();
        var row = window.InWindow(holders[0].SceneObject);
        var field = (0, (int)(row.Y - MathF.Abs(window.InWindow(holders[1].SceneObject).X - row.X)), Width, window.BoxOf(window.Button("Drop button")).Y0);
        Assert.False(merged.SameAs(start, field), "the picture changed between the start and the merge");
        // And the settings file on disk says the same.
        Assert.Equal((window.Stored("CoinsCount"), 2, 0), (window.OnDisk("CoinsCount"), window.OnDisk(first), window.OnDisk(second)));
        Assert.Empty(window.Errors);
    }
}
