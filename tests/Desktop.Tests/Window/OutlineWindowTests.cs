using System.Numerics;
using Popforge.Game;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// The merge highlight in the real game in a window in this process: holding a weapon outlines every weapon of
/// its level in the holder row, and nothing else. The pointer aims at the holders by their place in the scene;
/// the outline is counted in the drawn picture in a box around each holder as the camera shows it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class OutlineWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    // The box an outline is counted in around a holder, in holder spacings: as wide as the spacing, and reaching
    // from the holder's pad up over the weapon standing on it.
    private const float BoxHalfWidth = 0.5f;
    private const float BoxHalfHeight = 1.15f;

    // How far below the row the held weapon is carried, in holder spacings: open sky.
    private const float CarryDown = 2.4f;

    private readonly string display;

    public OutlineWindowTests(XvfbFixture display)
    {
        this.display = display.Display;
    }

    // Holders 0 and 2 hold level 1, holder 1 level 2, holder 3 level 3; the tutorial is over.
    private static Action<PrefsStore> Stored(GameContent content) => prefs =>
    {
        int[] levels = { 1, 2, 1, 3 };
        for (int i = 0; i < levels.Length; i++) prefs.SetInt("WeaponHolder" + content.Game.holders[i].id, levels[i]);
        prefs.SetInt(Tutorial.TutorIndexKey, 5);
    };

    // Outline-coloured pixels in a box around a window point.
    private static int OutlinePixels(Picture p, Vector2 at, float spacing, (int, int, int) color)
    {
        int n = 0;
        int x0 = (int)(at.X - spacing * BoxHalfWidth), x1 = (int)(at.X + spacing * BoxHalfWidth);
        int y0 = (int)(at.Y - spacing * BoxHalfHeight), y1 = (int)(at.Y + spacing * BoxHalfHeight);
        for (int y = Math.Max(0, y0); y < Math.Min(p.Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(p.Width, x1); x++)
            {
                if (p.IsNear(x, y, color, 40)) n++;
            }
        }
        return n;
    }

    [WindowFact]
    public void Holding_a_weapon_outlines_the_weapons_of_its_level_only()
    {
        var content = GameContent.Load();
        var outline = Picture.Rgb(Color.FromHex(content.Feel.holder.outlineColor));
        using var window = new InProcessWindow(display, Width, Height, Stored(content));
        window.Load(GameScene.Build);
        window.Frames(30);
        var holders = MergeZones.Instance.weaponsArray.Take(4).ToArray();
        var at = holders.Select(h => window.InWindow(h.SceneObject)).ToArray();
        float spacing = MathF.Abs(at[1].X - at[0].X);
        Assert.Equal(new[] { 1, 2, 1, 3 }, holders.Select(h => h.Level));

        window.MoveTo(at[0]);
        var before = window.Capture();
        window.Input.ButtonDown();
        window.Frame();
        // Carry the weapon down out of the row, to open sky.
        var carried = at[0] + new Vector2(0, spacing * CarryDown);
        for (int i = 1; i <= 5; i++)
        {
            window.Input.MousePosition = Vector2.Lerp(at[0], carried, i / 5f);
            window.Frame();
        }
        window.Frames(5);
        var held = window.Capture();
        var outlinedWhileHeld = holders.Select(h => h.ActiveWeapon!.GetComponent<OutlineEffect>()!.Enabled).ToArray();
        window.Input.ButtonUp();
        window.Frames(20);
        var after = window.Capture();

        string Counts(Picture p) => string.Join(", ", at.Select(a => OutlinePixels(p, a, spacing, outline)));
        var counts = $"before: {Counts(before)} ({before.Path}); held: {Counts(held)} ({held.Path}); after: {Counts(after)} ({after.Path})";
        int Change(Picture p, int holder) => OutlinePixels(p, at[holder], spacing, outline) - OutlinePixels(before, at[holder], spacing, outline);
        // The other holder of level 1 gets an outline; level 2 and 3 stay as they were.
        Assert.Equal(new[] { true, false, true, false }, outlinedWhileHeld);
        Assert.True(Change(held, 2) > 40, counts);
        Assert.InRange(Change(held, 1), -10, 10);
        Assert.InRange(Change(held, 3), -10, 10);
        // The carried weapon is outlined too, where the finger holds it.
        Assert.True(OutlinePixels(held, carried, spacing, outline) > 40, counts);
        // Let go: the outlines are gone.
        Assert.InRange(Change(after, 2), -10, 10);
        Assert.DoesNotContain(holders, h => h.ActiveWeapon!.GetComponent<OutlineEffect>()!.Enabled);
        Assert.Empty(window.Errors);
    }
}
