using Popforge.Game;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// The game scene in a real window in this process: a weapon dragged onto an equal one merges into the next
/// level, and a click on DROP! sends the row's weapons falling. The pointer aims at the holders and the button
/// by name; the tests wait by frames, and read the stored holder levels and the drawn picture.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HolderDragWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly string display;

    public HolderDragWindowTests(XvfbFixture display)
    {
        this.display = display.Display;
    }

    // Two equal weapons in the first two holders, the guide already done so nothing covers the row.
    private static Action<PrefsStore> TwoEqualWeapons(string first, string second) => prefs =>
    {
        prefs.SetInt(first, 1);
        prefs.SetInt(second, 1);
        prefs.SetInt(Tutorial.TutorIndexKey, 5);
    };

    private static (string First, string Second) FirstTwoHolderKeys()
    {
        var game = GameContent.Load().Game;
        return ("WeaponHolder" + game.holders[0].id, "WeaponHolder" + game.holders[1].id);
    }

    [WindowFact]
    public void DraggingAWeaponOntoAnEqualOneMergesThemIntoTheNextLevel()
    {
        var (first, second) = FirstTwoHolderKeys();
        using var window = new InProcessWindow(display, Width, Height, TwoEqualWeapons(first, second));
        window.Load(GameScene.Build);
        window.Frames(30);
        var holders = MergeZones.Instance.weaponsArray;
        var before = window.Capture();

        window.Drag(holders[0].SceneObject, holders[1].SceneObject);

        Assert.True(window.RunUntil(() => window.Engine.Prefs.GetInt(second, -1) == 2, 120),
            $"{second} holds {window.Engine.Prefs.GetInt(second, -1)}, {first} holds {window.Engine.Prefs.GetInt(first, -1)}");
        Assert.Equal(0, window.Engine.Prefs.GetInt(first, -1));
        Assert.Equal(2, holders[1].Level);
        // The window drew the change: the emptied holder's square looks different, a holder the merge did not
        // touch looks the same.
        var after = window.Capture();
        Assert.False(Square(before, after, window, holders[0]), $"the emptied holder looks as before ({before.Path}, {after.Path})");
        Assert.True(Square(before, after, window, holders[^1]), $"an untouched holder changed ({before.Path}, {after.Path})");
        Assert.Empty(window.Errors);
    }

    // Whether a holder's square (0.8 of the holder spacing, around its centre) is drawn the same in both pictures.
    private static bool Square(Picture before, Picture after, InProcessWindow window, Weapons holder)
    {
        var c = window.InWindow(holder.SceneObject);
        var next = window.InWindow(MergeZones.Instance.weaponsArray[1].SceneObject) - window.InWindow(MergeZones.Instance.weaponsArray[0].SceneObject);
        int half = (int)(MathF.Abs(next.X) * 0.4f);
        int x = (int)c.X, y = (int)c.Y;
        return before.SameAs(after, x - half, y - half, x + half, y + half);
    }

    [WindowFact]
    public void AClickOnDropSendsTheRowsWeaponsFalling()
    {
        var (first, second) = FirstTwoHolderKeys();
        using var window = new InProcessWindow(display, Width, Height, TwoEqualWeapons(first, second));
        window.Load(GameScene.Build);
        window.Frames(30);
        window.Click(window.Button("Drop button"));

        Assert.True(window.RunUntil(() => GameManager.Instance.weapons.Count >= 2, 60),
            $"{GameManager.Instance.weapons.Count} weapons fell after the click on DROP!");
        Assert.Empty(window.Errors);
    }
}
