using System.Numerics;
using Popforge.Platform;

namespace Popforge.Game;

/// <summary>
/// The tutorial's display: a backdrop, one hint per step (each says what to do and points at where), and the
/// reminder to hold the finger down. Step 5 (finished) has no part.
/// </summary>
public static class TutorialContent
{
    public static (SceneObject Root, SceneObject Back, SceneObject[] Parts, SceneObject Reminder) Build(SceneObject canvas)
    {
        var root = Ui.Full(canvas, "Tutorial");
        var back = Ui.Full(root, "Backdrop");
        Ui.Image(back, new Color(0, 0, 0, 0.25f));
        back.SetActive(false);
        var arrow = Ui.Arrow("Pointer");
        var parts = new[]
        {
            Hint(root, "Step 0 drop", "Tap <color=#ffb347>DROP!</color> to let your weapon fall", new Vector2(0.5f, 0.28f), arrow, new Vector2(0.75f, 0.17f)),
            Hint(root, "Step 1 buy", "Buy a weapon with your coins", new Vector2(0.5f, 0.28f), arrow, new Vector2(0.25f, 0.17f)),
            Hint(root, "Step 2 merge", "Drag a weapon onto an <b>equal</b> one to merge them", new Vector2(0.5f, 0.63f), null, default),
            Hint(root, "Step 3 drop", "Stronger! Tap <color=#ffb347>DROP!</color> again", new Vector2(0.5f, 0.28f), arrow, new Vector2(0.75f, 0.17f)),
            Hint(root, "Step 4 hold", "<size=64>Hold</size> anywhere to boost the fall", new Vector2(0.5f, 0.5f), null, default),
        };
        var reminder = Hint(root, "Reminder", "Hold to boost!", new Vector2(0.5f, 0.5f), null, default);
        root.SetActive(false);
        return (root, back, parts, reminder);
    }

    private static SceneObject Hint(SceneObject parent, string name, string text, Vector2 at, Sprite? arrow, Vector2 arrowAt)
    {
        var part = Ui.Full(parent, name);
        var box = Ui.Rect(part, "Box", at, Vector2.Zero, new Vector2(900, 170));
        Ui.Image(box, new Color(0.06f, 0.09f, 0.25f, 0.85f), 36);
        Ui.Text(box, "Text", text, 52, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860, 150));
        if (arrow is not null)
        {
            var a = Ui.Rect(part, "Pointer", arrowAt, new Vector2(0, 150), new Vector2(110, 110));
            Ui.Image(a, Color.White, 0, arrow);
        }
        part.SetActive(false);
        return part;
    }
}
