using System.Numerics;

namespace Popforge.Platform.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's rectangle (the parent object's <see cref="UiRect"/>, or the
/// canvas). Anchors are fractions of the parent (0,0 lower left, 1,1 upper right); with equal anchors the
/// element has the size <see cref="SizeDelta"/>, with spread anchors it stretches with the parent and
/// <see cref="SizeDelta"/> is added to the spread. <see cref="AnchoredPosition"/> places the pivot relative to
/// the anchor point. All in canvas units, y up. The object's local scale scales the rectangle about its pivot.
/// </summary>
public sealed class UiRect : Component
{
    /// <summary>Lower-left anchor as a fraction of the parent's rectangle ((0.5, 0.5) by default).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle ((0.5, 0.5) by default).</summary>
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point of the element, as a fraction of its own size, that sits at the anchored position ((0.5, 0.5) by default).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor point in canvas units ((0, 0) by default).</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size added to the anchors' spread, in canvas units ((100, 100) by default).</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Anchors at one point of the parent, for a fixed-size element.</summary>
    public UiRect Anchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        return this;
    }

    /// <summary>Stretches over the whole parent, inset by nothing.</summary>
    public UiRect Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>The size of the computed rectangle (before scale); setting it keeps the anchors and changes <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => LayoutRect(out _).Size;
        set
        {
            var parent = ParentRect(out _);
            SizeDelta = value - (AnchorMax - AnchorMin) * parent.Size;
        }
    }

    /// <summary>The canvas this element is drawn on; null when it is not under one.</summary>
    public Canvas? Canvas
    {
        get
        {
            ParentRect(out var canvas);
            return canvas;
        }
    }

    /// <summary>The rectangle in canvas units (origin at the canvas's lower left), scale applied.</summary>
    public Rect CanvasRect
    {
        get
        {
            var r = LayoutRect(out _);
            var s = Transform.LocalScale;
            if (s.X == 1f && s.Y == 1f) return r;
            var pivotPoint = r.Min + r.Size * Pivot;
            var size = new Vector2(r.Width * s.X, r.Height * s.Y);
            return new Rect(pivotPoint.X - size.X * Pivot.X, pivotPoint.Y - size.Y * Pivot.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in screen pixels (origin at the picture's lower left, y up).</summary>
    public Rect ScreenRect
    {
        get
        {
            var r = CanvasRect;
            float s = Canvas?.ScaleFactor ?? 1f;
            return r.Scaled(s);
        }
    }

    private Rect LayoutRect(out Canvas? canvas)
    {
        // The canvas's own rectangle is the whole canvas, whatever its anchors say.
        var own = SceneObject.GetComponent<Canvas>();
        if (own is not null)
        {
            canvas = own;
            return own.CanvasRect;
        }
        var parent = ParentRect(out canvas);
        var anchorLow = parent.Min + AnchorMin * parent.Size;
        var anchorHigh = parent.Min + AnchorMax * parent.Size;
        var size = anchorHigh - anchorLow + SizeDelta;
        var pivotPoint = anchorLow + (anchorHigh - anchorLow) * Pivot + AnchoredPosition;
        return new Rect(pivotPoint.X - size.X * Pivot.X, pivotPoint.Y - size.Y * Pivot.Y, size.X, size.Y);
    }

    /// <summary>The rectangle this one is laid out in: the parent element's, or the whole canvas.</summary>
    private Rect ParentRect(out Canvas? canvas)
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null)
            {
                canvas = c;
                return c.CanvasRect;
            }
            var r = t.SceneObject.GetComponent<UiRect>();
            if (r is not null)
            {
                canvas = r.Canvas;
                return r.CanvasRect;
            }
        }
        // An element with no canvas above it is laid out on the picture in pixels.
        canvas = null;
        var engine = SceneObject.Engine ?? RunningHost.Find();
        return new Rect(0, 0, engine?.ScreenWidth ?? 0, engine?.ScreenHeight ?? 0);
    }
}
