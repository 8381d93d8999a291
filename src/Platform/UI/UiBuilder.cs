using System.Globalization;

namespace Popforge.Platform.UI;

/// <summary>
/// The one way to build UI in code: canvases, plain elements, panels, labels and buttons, every builder taking
/// its arguments in one order —
/// <code>
/// UiBuilder.Canvas(parent, name, sortOrder)                   // or Canvas(name, sortOrder): a root the caller adds
/// UiBuilder.Element(parent, name, layout)                     // a UiRect alone, to group or lay out children
/// UiBuilder.Panel(parent, name, layout, panelStyle)           // UiRect + UiImage (+ UiShadow)
/// UiBuilder.Label(parent, name, layout, text, textStyle)      // UiRect + UiText (+ UiShadow)
/// UiBuilder.Button(parent, name, layout, panelStyle, onClick) // UiRect + UiImage + UiButton (+ UiShadow)
/// </code>
/// A button's caption is a Label under the button it returns.
/// The parent is a scene object or any component on one (what another builder returned); the name is the
/// object's name, which tests and the tutorial find elements by; the <see cref="UiLayout"/> places the element in
/// its parent's rectangle in canvas units; the style (<see cref="PanelStyle"/>, <see cref="TextStyle"/>, each
/// with an optional <see cref="ShadowStyle"/>) is a named value a screen declares once. Each builder returns
/// the element's main component; its object is <c>.SceneObject</c>.
/// <para>
/// An element is made whole (its components added in the order above), then put under its parent: into the
/// parent's scene when the parent is in one, else into the parent's tree, to be added with it. A missing
/// parent or name, a destroyed parent, a layout that cannot place anything or a style value out of range fails
/// at once with an <see cref="ArgumentException"/> naming the element and its parent.
/// </para>
/// </summary>
public static class UiBuilder
{
    /// <summary>A canvas under <paramref name="parent"/>, laid out on the 1080 × 1920 reference, drawn in <paramref name="sortOrder"/>.</summary>
    public static Canvas Canvas(UiParent parent, string name, int sortOrder)
    {
        var p = CheckParent(parent, name, nameof(Canvas));
        var canvas = MakeCanvas(name, sortOrder);
        Attach(canvas.SceneObject, p);
        return canvas;
    }

    /// <summary>A root canvas, not yet in a scene (the caller adds it), laid out on the 1080 × 1920 reference, drawn in <paramref name="sortOrder"/>.</summary>
    public static Canvas Canvas(string name, int sortOrder)
    {
        CheckName(name, nameof(Canvas), "(no parent)");
        return MakeCanvas(name, sortOrder);
    }

    /// <summary>An element with a rectangle only, for grouping and laying out its children.</summary>
    public static UiRect Element(UiParent parent, string name, UiLayout layout)
    {
        var p = CheckParent(parent, name, nameof(Element));
        var rect = MakeRect(name, layout, nameof(Element), p);
        Attach(rect.SceneObject, p);
        return rect;
    }

    /// <summary>A filled rectangle (a panel, a bar, an icon with the style's sprite).</summary>
    public static UiImage Panel(UiParent parent, string name, UiLayout layout, PanelStyle style)
    {
        var p = CheckParent(parent, name, nameof(Panel));
        var rect = MakeRect(name, layout, nameof(Panel), p);
        var image = AddImage(rect.SceneObject, style, nameof(Panel), p);
        AddShadow(rect.SceneObject, style.Shadow);
        Attach(rect.SceneObject, p);
        return image;
    }

    /// <summary>A text label.</summary>
    public static UiText Label(UiParent parent, string name, UiLayout layout, string text, TextStyle style)
    {
        var p = CheckParent(parent, name, nameof(Label));
        if (text is null) throw new ArgumentNullException(nameof(text), $"UiBuilder.{nameof(Label)} '{name}' under '{p.Name}' has no text (give \"\" for an empty label)");
        CheckTextStyle(style, name, p);
        var rect = MakeRect(name, layout, nameof(Label), p);
        var label = rect.SceneObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = style.Size;
        label.Color = style.Color;
        label.FontStyle = style.FontStyle;
        label.Typeface = style.Typeface;
        label.Alignment = style.Alignment;
        label.RichText = style.RichText;
        label.Wrap = style.Wrap;
        label.LineSpacing = style.LineSpacing;
        label.BlocksPointer = style.BlocksPointer;
        AddShadow(rect.SceneObject, style.Shadow);
        Attach(rect.SceneObject, p);
        return label;
    }

    /// <summary>
    /// A button: its face drawn in <paramref name="style"/> and tinted by the button's state; <paramref name="onClick"/>
    /// (if any) runs on each click. Its caption, if it has one, is a <see cref="Label"/> under the returned button.
    /// </summary>
    public static UiButton Button(UiParent parent, string name, UiLayout layout, PanelStyle style, Action? onClick = null)
    {
        var p = CheckParent(parent, name, nameof(Button));
        var rect = MakeRect(name, layout, nameof(Button), p);
        AddImage(rect.SceneObject, style, nameof(Button), p);
        var button = rect.SceneObject.AddComponent<UiButton>();
        if (onClick is not null) button.OnClick.AddListener(onClick);
        AddShadow(rect.SceneObject, style.Shadow);
        Attach(rect.SceneObject, p);
        return button;
    }

    private static Canvas MakeCanvas(string name, int sortOrder)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.ReferenceWidth = 1080f;
        canvas.ReferenceHeight = 1920f;
        canvas.SortOrder = sortOrder;
        obj.AddComponent<UiRect>().Stretch();
        return canvas;
    }

    private static UiRect MakeRect(string name, UiLayout layout, string builder, SceneObject parent)
    {
        if (layout.Problem() is { } problem) throw new ArgumentException($"UiBuilder.{builder} '{name}' under '{parent.Name}': {problem}", nameof(layout));
        var obj = new SceneObject(name);
        var rect = obj.AddComponent<UiRect>();
        layout.ApplyTo(rect);
        return rect;
    }

    private static UiImage AddImage(SceneObject obj, PanelStyle style, string builder, SceneObject parent)
    {
        if (style is null) throw new ArgumentNullException(nameof(style), $"UiBuilder.{builder} '{obj.Name}' under '{parent.Name}' has no style");
        if (!float.IsFinite(style.CornerRadius) || style.CornerRadius < 0)
        {
            throw new ArgumentException($"UiBuilder.{builder} '{obj.Name}' under '{parent.Name}': its corner radius must be 0 or more canvas units, not {Show(style.CornerRadius)}", nameof(style));
        }
        var image = obj.AddComponent<UiImage>();
        image.Color = style.Color;
        image.CornerRadius = style.CornerRadius;
        image.Sprite = style.Sprite;
        image.PreserveAspect = style.PreserveAspect;
        image.BlocksPointer = style.BlocksPointer;
        return image;
    }

    private static void AddShadow(SceneObject obj, ShadowStyle? style)
    {
        if (style is null) return;
        var shadow = obj.AddComponent<UiShadow>();
        shadow.EffectColor = style.Color;
        shadow.EffectDistance = style.Distance;
        shadow.UseGraphicAlpha = style.UseGraphicAlpha;
    }

    private static void CheckTextStyle(TextStyle style, string name, SceneObject parent)
    {
        if (style is null) throw new ArgumentNullException(nameof(style), $"UiBuilder.{nameof(Label)} '{name}' under '{parent.Name}' has no style");
        if (!float.IsFinite(style.Size) || style.Size <= 0)
        {
            throw new ArgumentException($"UiBuilder.{nameof(Label)} '{name}' under '{parent.Name}': its text size must be above 0 canvas units, not {Show(style.Size)}", nameof(style));
        }
        if (!float.IsFinite(style.LineSpacing) || style.LineSpacing <= 0)
        {
            throw new ArgumentException($"UiBuilder.{nameof(Label)} '{name}' under '{parent.Name}': its line spacing must be above 0, not {Show(style.LineSpacing)}", nameof(style));
        }
    }

    private static SceneObject CheckParent(UiParent parent, string name, string builder)
    {
        var p = parent.Object;
        CheckName(name, builder, p?.Name ?? "(no parent)");
        if (p is null) throw new ArgumentNullException(nameof(parent), $"UiBuilder.{builder} '{name}' has no parent (use UiBuilder.Canvas(name, sortOrder) for a root)");
        if (!p.Exists) throw new ArgumentException($"UiBuilder.{builder} '{name}': its parent '{p.Name}' was destroyed", nameof(parent));
        return p;
    }

    private static void CheckName(string name, string builder, string parentName)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException($"UiBuilder.{builder} under '{parentName}' needs a name: tests and the tutorial find elements by it", nameof(name));
    }

    // Into the parent's scene when it is in one, else into its tree (added to a scene with it later).
    private static void Attach(SceneObject obj, SceneObject parent)
    {
        if (parent.Engine is { } engine) engine.Add(obj, parent.Transform);
        else obj.Transform.SetParent(parent.Transform, false);
    }

    private static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);
}
