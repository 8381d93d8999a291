/*
 * Builds UI elements as scene objects and paints simple sprites in code. Every element is a new
 * object with its components attached, laid out in units of a 1080 × 1920 canvas. Text places
 * itself through Rect, while Image and Button add to an object the caller already has, so that
 * object comes first. The sprite painters work out each pixel's colour from its position alone,
 * which lets them scale to any size above one pixel.
 */
using System.Numerics;

namespace Popforge.Game;

/// <summary>Small builders for the scene's UI, in canvas units of the 1080 × 1920 reference canvas.</summary>
public static class Ui
{
    public static SceneObject Canvas(string name, int sortOrder)
    {
        var obj = new SceneObject(name);
        var c = obj.AddComponent<Canvas>();
        c.ReferenceWidth = 1080f;
        c.ReferenceHeight = 1920f;
        c.SortOrder = sortOrder;
        return obj;
    }

    /// <summary>An element anchored at <paramref name="anchor"/> of its parent, its pivot at <paramref name="pivot"/>.</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = SceneParts.Child(parent, name);
        var r = obj.AddComponent<UiRect>();
        r.Anchor(anchor);
        // Without a pivot the element is centred on its position.
        r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return obj;
    }

    public static SceneObject Full(SceneObject parent, string name)
    {
        var obj = SceneParts.Child(parent, name);
        obj.AddComponent<UiRect>().Stretch();
        return obj;
    }

    public static UiImage Image(SceneObject obj, Color color, float corner = 0f, Sprite? sprite = null)
    {
        var img = obj.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = corner;
        img.Sprite = sprite;
        return img;
    }

    public static UiText Text(SceneObject parent, string name, string text, float size, Vector2 anchor, Vector2 position, Vector2 box,
        TextAlignment align = TextAlignment.MiddleCenter, bool bold = true, Color? color = null, bool shadow = true)
    {
        var obj = Rect(parent, name, anchor, position, box);
        var t = obj.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        t.Alignment = align;
        t.Color = color ?? Color.White;
        if (shadow)
        {
            var s = obj.AddComponent<UiShadow>();
            s.EffectColor = new Color(0, 0, 0, 0.55f);
            s.EffectDistance = new Vector2(3f, -4f);
        }
        return t;
    }

    public static UiButton Button(SceneObject obj, UiImage image)
    {
        // Set here so that callers need not remember it: the button's graphic has to take the
        // pointer for presses to reach it.
        image.BlocksPointer = true;
        var b = obj.AddComponent<UiButton>();
        b.TargetGraphic = image;
        return b;
    }

    /// <summary>A round badge: a filled disc with a soft rim, for coins and icons.</summary>
    public static Sprite Disc(string name, Color fill, Color rim, int size = 64) => Sprite.Generate(name, size, size, (x, y) =>
    {
        float cx = x - (size - 1) / 2f, cy = y - (size - 1) / 2f;
        // Distance from the centre as a share of the half size: 0 in the middle, 1 at the rim.
        float d = MathF.Sqrt(cx * cx + cy * cy) / (size / 2f);
        if (d > 1f) return Color.Clear;
        // Fades the last pixel before the rim to smooth it: (1 - d) * size / 2 is the distance to
        // the rim in pixels, so opacity is full from one pixel inwards.
        float edge = Math.Clamp((1f - d) * size / 2f, 0f, 1f);
        var c = d > 0.78f ? rim : fill;
        return c.WithAlpha(c.A * edge);
    });

    /// <summary>A soft ring: bright at its edge, clear inside and out (the spotlight's spot).</summary>
    public static Sprite Ring(string name, int size = 128) => Sprite.Generate(name, size, size, (x, y) =>
    {
        float cx = x - (size - 1) / 2f, cy = y - (size - 1) / 2f;
        float d = MathF.Sqrt(cx * cx + cy * cy) / (size / 2f);
        // Peaks at d = 0.86 and falls to zero 0.14 either side, at 0.72 and 1.
        float a = MathF.Max(0f, 1f - MathF.Abs(d - 0.86f) / 0.14f);
        return new Color(1f, 0.95f, 0.7f, a * 0.9f);
    });

    /// <summary>A pointing hand drawn as an arrow with a rounded tail, pointing down.</summary>
    public static Sprite Arrow(string name, int size = 96) => Sprite.Generate(name, size, size, (x, y) =>
    {
        float u = x / (float)(size - 1), v = y / (float)(size - 1);
        // The head's half width shrinks from 0.45 at v = 0.5 to nothing at v = 1, the tip.
        bool head = v > 0.5f && MathF.Abs(u - 0.5f) < (1f - v) * 0.9f;
        // Runs on to 0.55, overlapping the head so no gap opens between them.
        bool tail = v <= 0.55f && MathF.Abs(u - 0.5f) < 0.14f;
        return head || tail ? new Color(1f, 0.92f, 0.3f) : Color.Clear;
    });
}
