/*
 * Lays out three pieces of interface under the game panel and attaches a component to each:
 * LevelProgress, DepthGauge and ChestPreview. The methods here only create elements and fill the
 * components' fields; the labels start empty and the marks start at the bottom of the track. Build
 * makes the gauge before the preview, because the preview keeps a reference to it.
 */
using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The field guide in the game panel: the level's progress under the top bar, the depth gauge at the right
/// edge (over the glass wall, clear of the holders and the buttons) and the banner that shows a new level's
/// chests.
/// </summary>
public static class FieldGuidePanel
{
    /// <summary>
    /// One translucent shade for the progress pill, the gauge's track and the banner, so a change
    /// here alters all three.
    /// </summary>
    private static readonly Color Shade = new(0.03f, 0.06f, 0.16f, 0.45f);
    private static readonly Color PileColor = Color.FromHex("#ff5a6e");
    private static readonly Color ChestColor = Color.FromHex("#ffd24a");
    private static readonly Color ChestRim = Color.FromHex("#9a5b2e");

    /// <summary>Length of the gauge's track, canvas units.</summary>
    private const float GaugeHeight = 760f;

    /// <summary>The gauge's bottom (the field's floor), canvas units above the screen's bottom edge.</summary>
    private const float GaugeBottom = 480f;

    public static void Build(SceneObject gamePanel, GameTable game)
    {
        BuildProgress(gamePanel);
        var gauge = BuildGauge(gamePanel);
        BuildPreview(gamePanel, gauge, game.chestPreviewSeconds);
    }

    private static void BuildProgress(SceneObject gamePanel)
    {
        // Anchored to the top centre and offset 200 units down, which has to stay clear of the top
        // bar, 160 units high.
        var pill = UiBuilder.Panel(gamePanel, "Level progress", UiLayout.At(new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(600, 76)), PanelStyle.Fill(Shade, 35));
        var text = UiBuilder.Label(pill, "Progress text", UiLayout.At(new Vector2(0.5f, 0.5f), new Vector2(0, 7), new Vector2(580, 50)), "", GameStyles.Text.Sized(38));
        var bar = UiBuilder.Panel(pill, "Progress bar", UiLayout.At(new Vector2(0.5f, 0f), new Vector2(0, 11), new Vector2(460, 8)), PanelStyle.Fill(new Color(1f, 1f, 1f, 0.3f), 4));
        // Starts with no width and has its pivot on the left edge, so widening it moves only the
        // right end.
        var fill = UiBuilder.Panel(bar, "Cleared", UiLayout.At(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0, 8)).WithPivot(new Vector2(0f, 0.5f)), PanelStyle.Fill(PileColor, 4));
        var progress = pill.SceneObject.AddComponent<LevelProgress>();
        progress._text = text;
        progress._fill = fill.Rect;
        // The same number as the bar's width above. Change both together, or a full fill no longer
        // matches the bar.
        progress._fullWidth = 460f;
    }

    private static DepthGauge BuildGauge(SceneObject gamePanel)
    {
        // Used as both anchor and pivot for the track and the view window, so heights count up
        // from the field's floor: 0 is the floor and 760 the top of the track.
        var bottom = new Vector2(0.5f, 0f);
        var root = UiBuilder.Element(gamePanel, "Depth gauge", UiLayout.At(new Vector2(1f, 0f), new Vector2(-70, GaugeBottom), new Vector2(14, GaugeHeight)).WithPivot(bottom));
        var track = UiBuilder.Panel(root, "Track", UiLayout.At(bottom, Vector2.Zero, new Vector2(14, GaugeHeight)).WithPivot(bottom), PanelStyle.Fill(Shade, 7));
        var view = UiBuilder.Panel(track, "In view", UiLayout.At(bottom, Vector2.Zero, new Vector2(24, 100)).WithPivot(bottom), PanelStyle.Fill(new Color(1f, 1f, 1f, 0.45f), 8));
        // Three marks are made whatever the level holds, all of them at the floor end of the track
        // to begin with.
        var chests = new UiRect[3];
        var chestSprite = GameSprites.Disc("Chest mark", ChestColor, ChestRim);
        for (int i = 0; i < chests.Length; i++)
        {
            var mark = UiBuilder.Panel(track, $"Chest {i + 1}", UiLayout.At(bottom, Vector2.Zero, new Vector2(34, 34)), PanelStyle.Fill(ChestColor, 6));
            UiBuilder.Panel(mark, "Band", UiLayout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 6)), PanelStyle.Fill(ChestRim));
            chests[i] = mark.Rect!;
        }
        var pile = UiBuilder.Panel(track, "Pile top", UiLayout.At(bottom, Vector2.Zero, new Vector2(30, 30)), GameStyles.Picture(GameSprites.Disc("Pile mark", PileColor, Color.White)));
        // A child of the pile mark, so it travels with the mark. Right alignment keeps the end of
        // the text next to the mark however many digits it has.
        var depth = UiBuilder.Label(pile, "Depth", UiLayout.At(new Vector2(0f, 0.5f), new Vector2(-62, 0), new Vector2(110, 44)), "", GameStyles.Text with { Size = 36, Alignment = TextAlignment.MiddleRight });

        var gauge = root.SceneObject.AddComponent<DepthGauge>();
        gauge._track = track.Rect;
        // The track is a child of the object that carries the gauge, so switching the track off
        // hides the view window and the marks while the component itself stays active.
        gauge._content = track.SceneObject;
        gauge._view = view.Rect;
        gauge._pile = pile.Rect;
        gauge._pileDepth = depth;
        gauge._chests = chests;
        return gauge;
    }

    private static void BuildPreview(SceneObject gamePanel, DepthGauge gauge, float seconds)
    {
        // The preview stays active to watch for a new level; only its banner comes and goes.
        var watch = UiBuilder.Element(gamePanel, "Chest preview", UiLayout.Fill);
        // Placed relative to the gauge's bottom: 480 + 56 gives a height of 536, so changing
        // GaugeBottom moves the banner along with the gauge.
        var banner = UiBuilder.Panel(watch, "Banner", UiLayout.At(new Vector2(1f, 0f), new Vector2(-340, GaugeBottom + 56), new Vector2(420, 84)), PanelStyle.Fill(Shade, 42));
        // Shifted 24 units left of the middle to leave room for the arrow at the right edge.
        var text = UiBuilder.Label(banner, "Chest preview text", UiLayout.At(new Vector2(0.5f, 0.5f), new Vector2(-24, 0), new Vector2(340, 60)), "", GameStyles.Text with { Size = 40, Color = ChestColor });
        UiBuilder.Panel(banner, "Arrow", UiLayout.At(new Vector2(1f, 0.5f), new Vector2(-34, 0), new Vector2(40, 40)), GameStyles.Picture(RightArrow("Preview arrow"), ChestColor));
        var preview = watch.SceneObject.AddComponent<ChestPreview>();
        preview._banner = banner.SceneObject;
        preview._text = text;
        preview._gauge = gauge;
        preview._seconds = seconds;
    }

    /// <summary>A solid arrow head pointing right.</summary>
    private static Sprite RightArrow(string name, int size = 64) => Sprite.Generate(name, size, size, (x, y) =>
    {
        // Dividing by size - 1 makes the last pixel land on exactly 1: at size 64, x = 63 gives u
        // = 1. The size must therefore be at least 2.
        float u = x / (float)(size - 1), v = y / (float)(size - 1);
        // The allowed distance from the middle line shrinks as u grows: 0.45 at the left edge (u =
        // 0.1), 0.25 at u = 0.5 and 0 at u = 1, which forms the tip.
        bool inside = u >= 0.1f && MathF.Abs(v - 0.5f) <= (1f - u) * 0.5f;
        return inside ? Color.White : Color.Clear;
    });
}
