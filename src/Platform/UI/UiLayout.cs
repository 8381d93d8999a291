using System.Numerics;

namespace Popforge.Platform.UI;

/// <summary>
/// Where a UI element sits in its parent's rectangle, as the values of its <see cref="UiRect"/>: the anchors
/// (fractions of the parent, 0,0 lower left), the pivot (a fraction of the element's own size), the position of
/// the pivot from the anchor point and the size, in canvas units, y up. With equal anchors the element has
/// exactly <see cref="Size"/>; with spread anchors it stretches with the parent and <see cref="Size"/> is added
/// to the spread (negative for a margin), as <see cref="UiRect.SizeDelta"/>.
/// </summary>
public readonly record struct UiLayout(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
{
    /// <summary>The middle of a rectangle as a fraction of it: (0.5, 0.5).</summary>
    public static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>A fixed-size element whose middle sits <paramref name="position"/> from the point <paramref name="anchor"/> of the parent.</summary>
    public static UiLayout At(Vector2 anchor, Vector2 position, Vector2 size) => new(anchor, anchor, Middle, position, size);

    /// <summary>A fixed-size element placed from the parent's middle.</summary>
    public static UiLayout Centered(Vector2 position, Vector2 size) => At(Middle, position, size);

    /// <summary>Stretched over the whole parent.</summary>
    public static UiLayout Fill => new(Vector2.Zero, Vector2.One, Middle, Vector2.Zero, Vector2.Zero);

    /// <summary>Stretched between the parent's fractions <paramref name="min"/> and <paramref name="max"/>, grown by <paramref name="sizeDelta"/> (negative: a margin).</summary>
    public static UiLayout Span(Vector2 min, Vector2 max, Vector2 sizeDelta = default) => new(min, max, Middle, Vector2.Zero, sizeDelta);

    /// <summary>The same layout with its pivot at <paramref name="pivot"/> of the element (0,0 its lower left).</summary>
    public UiLayout WithPivot(Vector2 pivot) => this with { Pivot = pivot };

    /// <summary>Whether the element keeps one size whatever its parent's (equal anchors).</summary>
    public bool IsFixedSize => AnchorMin == AnchorMax;

    /// <summary>Why these values cannot place an element, or null when they can.</summary>
    public string? Problem()
    {
        foreach (var (field, v) in new[] { ("anchor min", AnchorMin), ("anchor max", AnchorMax), ("pivot", Pivot), ("position", Position), ("size", Size) })
        {
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return $"its {field} {Show(v)} is not a number";
        }
        if (AnchorMin.X > AnchorMax.X || AnchorMin.Y > AnchorMax.Y) return $"its anchor min {Show(AnchorMin)} lies beyond its anchor max {Show(AnchorMax)}";
        if (IsFixedSize && (Size.X < 0 || Size.Y < 0)) return $"its size {Show(Size)} is negative";
        return null;
    }

    /// <summary>Writes these values into <paramref name="rect"/>.</summary>
    public void ApplyTo(UiRect rect)
    {
        rect.AnchorMin = AnchorMin;
        rect.AnchorMax = AnchorMax;
        rect.Pivot = Pivot;
        rect.AnchoredPosition = Position;
        rect.SizeDelta = Size;
    }

    private static string Show(Vector2 v) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({v.X}, {v.Y})");
}
