using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The field guide in the game panel: the level's progress under the top bar, the depth gauge at the right
/// edge (over the glass wall, clear of the holders and the buttons) and the banner that shows a new level's
/// chests.
/// </summary>
public static class FieldGuidePanel
{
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
        var pill = Ui.Rect(gamePanel, "Level progress", new Vector2(0.5f, 1f), new Vector2(0, -200), new Vector2(600, 76));
        Ui.Image(pill, Shade, 35);
        var text = Ui.Text(pill, "Progress text", "", 38, new Vector2(0.5f, 0.5f), new Vector2(0, 7), new Vector2(580, 50));
        var bar = Ui.Rect(pill, "Progress bar", new Vector2(0.5f, 0f), new Vector2(0, 11), new Vector2(460, 8));
        Ui.Image(bar, new Color(1f, 1f, 1f, 0.3f), 4);
        var fill = Ui.Rect(bar, "Cleared", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(0, 8), new Vector2(0f, 0.5f));
        Ui.Image(fill, PileColor, 4);
        var progress = pill.AddComponent<LevelProgress>();
        progress._text = text;
        progress._fill = fill.GetComponent<UiRect>();
        progress._fullWidth = 460f;
    }

    private static DepthGauge BuildGauge(SceneObject gamePanel)
    {
        var root = Ui.Rect(gamePanel, "Depth gauge", new Vector2(1f, 0f), new Vector2(-70, GaugeBottom), new Vector2(14, GaugeHeight), new Vector2(0.5f, 0f));
        var track = Ui.Rect(root, "Track", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(14, GaugeHeight), new Vector2(0.5f, 0f));
        Ui.Image(track, Shade, 7);
        var view = Ui.Rect(track, "In view", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(24, 100), new Vector2(0.5f, 0f));
        Ui.Image(view, new Color(1f, 1f, 1f, 0.45f), 8);
        var chests = new UiRect[3];
        var chestSprite = Ui.Disc("Chest mark", ChestColor, ChestRim);
        for (int i = 0; i < chests.Length; i++)
        {
            var mark = Ui.Rect(track, $"Chest {i + 1}", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(34, 34));
            Ui.Image(mark, ChestColor, 6);
            var inner = Ui.Rect(mark, "Band", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30, 6));
            Ui.Image(inner, ChestRim, 0);
            chests[i] = mark.GetComponent<UiRect>()!;
        }
        var pile = Ui.Rect(track, "Pile top", new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(30, 30));
        Ui.Image(pile, Color.White, 0, Ui.Disc("Pile mark", PileColor, Color.White));
        var depth = Ui.Text(pile, "Depth", "", 36, new Vector2(0f, 0.5f), new Vector2(-62, 0), new Vector2(110, 44), TextAlignment.MiddleRight);

        var gauge = root.AddComponent<DepthGauge>();
        gauge._track = track.GetComponent<UiRect>();
        gauge._content = track;
        gauge._view = view.GetComponent<UiRect>();
        gauge._pile = pile.GetComponent<UiRect>();
        gauge._pileDepth = depth;
        gauge._chests = chests;
        return gauge;
    }

    private static void BuildPreview(SceneObject gamePanel, DepthGauge gauge, float seconds)
    {
        // The preview stays active to watch for a new level; only its banner comes and goes.
        var watch = Ui.Full(gamePanel, "Chest preview");
        var banner = Ui.Rect(watch, "Banner", new Vector2(1f, 0f), new Vector2(-340, GaugeBottom + 56), new Vector2(420, 84));
        Ui.Image(banner, Shade, 42);
        var text = Ui.Text(banner, "Chest preview text", "", 40, new Vector2(0.5f, 0.5f), new Vector2(-24, 0), new Vector2(340, 60), color: ChestColor);
        var arrow = Ui.Rect(banner, "Arrow", new Vector2(1f, 0.5f), new Vector2(-34, 0), new Vector2(40, 40));
        Ui.Image(arrow, ChestColor, 0, RightArrow("Preview arrow"));
        var preview = watch.AddComponent<ChestPreview>();
        preview._banner = banner;
        preview._text = text;
        preview._gauge = gauge;
        preview._seconds = seconds;
    }

    /// <summary>A solid arrow head pointing right.</summary>
    private static Sprite RightArrow(string name, int size = 64) => Sprite.Generate(name, size, size, (x, y) =>
    {
        float u = x / (float)(size - 1), v = y / (float)(size - 1);
        bool inside = u >= 0.1f && MathF.Abs(v - 0.5f) <= (1f - u) * 0.5f;
        return inside ? Color.White : Color.Clear;
    });
}
