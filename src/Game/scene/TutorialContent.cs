using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The tutorial's display on its own canvas above the spotlight's shade, so a hint is never darkened: a light
/// backdrop that dims only the field (its own canvas under the game's panels, so the buttons a hint points at
/// stay bright), one hint per step (each says what to do and, for a button, points at it from beside the
/// text), and the reminder to hold the finger down. Step 5 (finished) has no part. Hints never take the
/// pointer and never sit over the holders or the buttons they ask for.
/// </summary>
public static class TutorialContent
{
    /// <summary>The tutorial's canvas draws above the spotlight's (see <see cref="GameScene"/>).</summary>
    public const int HintSortOrder = 20;

    /// <summary>The backdrop's canvas draws under the game's panels (sort order 0).</summary>
    public const int BackdropSortOrder = -1;

    // Canvas layout (units of the 1080 × 1920 canvas, y up): the buttons span y 65..285 with their centres at
    // x 275 (BUY) and 805 (DROP!); the holder rows sit above y 1250.
    private static readonly Vector2 ButtonHintAt = new(0.5f, 0.3f);
    private static readonly Vector2 MergeHintAt = new(0.5f, 0.52f);
    private static readonly Vector2 HintBox = new(900, 170);
    private const float ButtonTop = 285f;
    private static readonly (Vector2 Anchor, float X) Buy = (new Vector2(0f, 0f), 275f);
    private static readonly (Vector2 Anchor, float X) Drop = (new Vector2(1f, 0f), -275f);
    private static readonly Vector2 PointerSize = new(110, 150);

    // The merge step's pointer rests on the weapons it asks for, its tip at the holder's point: the holders sit
    // just under the level's progress bar, so a taller pointer, or one gliding higher, would cover the bar.
    private static readonly Vector2 DragPointerSize = PointerSize * 0.6f;

    public static (SceneObject Root, SceneObject Back, SceneObject[] Parts, SceneObject Reminder) Build(TutorialTable table)
    {
        var root = UiBuilder.Canvas("Tutorial", HintSortOrder).SceneObject;
        var backCanvas = UiBuilder.Canvas(root, "Tutorial backdrop", BackdropSortOrder);
        var back = UiBuilder.Panel(backCanvas, "Backdrop", UiLayout.Fill, PanelStyle.Fill(new Color(0, 0, 0, table.backdropAlpha))).SceneObject;
        back.SetActive(false);
        var arrow = GameSprites.Arrow("Pointer");
        float text = table.hintTextSizeCanvasUnits;
        var parts = new[]
        {
            Hint(root, "Step 0 drop", Texts.Get("tutorial.drop"), ButtonHintAt, text, Pointer(arrow, Drop), table),
            Hint(root, "Step 1 buy", Texts.Get("tutorial.buy"), ButtonHintAt, text, Pointer(arrow, Buy), table),
            Hint(root, "Step 2 merge", Texts.Get("tutorial.merge"), MergeHintAt, text, null, table),
            Hint(root, "Step 3 drop", Texts.Get("tutorial.drop_again"), ButtonHintAt, text, Pointer(arrow, Drop), table),
            Hint(root, "Step 4 hold", Texts.Get("tutorial.hold"), new Vector2(0.5f, 0.5f), text, null, table),
        };
        var reminder = Hint(root, "Reminder", Texts.Get("tutorial.reminder"), new Vector2(0.5f, 0.5f), text, null, table);
        root.SetActive(false);
        return (root, back, parts, reminder);
    }

    /// <summary>
    /// The merge step's moving pointer, gliding over the weapon to pick up (<paramref name="from"/>) to the equal one
    /// (<paramref name="to"/>); added once the holders exist.
    /// </summary>
    public static void AddDragPointer(SceneObject mergePart, Transform from, Transform to, TutorialTable table)
    {
        var obj = UiBuilder.Panel(mergePart, "Drag pointer", UiLayout.At(Vector2.Zero, Vector2.Zero, DragPointerSize).WithPivot(new Vector2(0.5f, 0f)), GameStyles.Picture(GameSprites.Arrow("Drag pointer")));
        var hint = obj.SceneObject.AddComponent<TutorialDragHint>();
        hint._from = from;
        hint._to = to;
        hint._above = table.dragHintAboveWorldUnits;
        hint._glideSeconds = table.dragHintGlideSeconds;
        hint._restSeconds = table.dragHintRestSeconds;
    }

    /// <summary>A pointer below the hint box, its tip just above the button anchored like <paramref name="button"/>.</summary>
    private static (Sprite Sprite, Vector2 Anchor, Vector2 Centre)? Pointer(Sprite arrow, (Vector2 Anchor, float X) button) =>
        (arrow, button.Anchor, new Vector2(button.X, ButtonTop + 10f + PointerSize.Y / 2f));

    private static SceneObject Hint(SceneObject parent, string name, string text, Vector2 at, float textSize, (Sprite Sprite, Vector2 Anchor, Vector2 Centre)? pointer, TutorialTable table)
    {
        var part = UiBuilder.Element(parent, name, UiLayout.Fill).SceneObject;
        var box = UiBuilder.Panel(part, "Box", UiLayout.At(at, Vector2.Zero, HintBox), PanelStyle.Fill(new Color(0.06f, 0.09f, 0.25f, 0.92f), 36));
        UiBuilder.Label(box, "Text", UiLayout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, HintBox - new Vector2(40, 20)), text, GameStyles.Text.Sized(textSize));
        if (pointer is { } p)
        {
            var a = UiBuilder.Panel(part, "Pointer", UiLayout.At(p.Anchor, p.Centre, PointerSize), GameStyles.Picture(p.Sprite));
            var bob = a.SceneObject.AddComponent<TutorialPointer>();
            bob._distance = table.pointerBobCanvasUnits;
            bob._hz = table.pointerBobHz;
        }
        part.SetActive(false);
        return part;
    }
}
