/*
 * Checks that UiBuilder turns a name, a layout and a style into scene objects with the matching
 * components. The first two tests read the components back, once with chosen values and once with
 * the default styles against freshly constructed components. Another builds under a canvas already
 * in a running scene and clicks the result through simulated pointer input. The last runs a table
 * of bad arguments, where each build must throw an ArgumentException and leave no such element
 * under the canvas.
 */
using System.Numerics;
using Xunit;

namespace Popforge.Platform.Tests.Ui;

public sealed class UiBuilderTests
{
    /// <summary>
    /// Of is given just a colour and an offset; the first test expects UseGraphicAlpha to be true
    /// all the same.
    /// </summary>
    private static readonly ShadowStyle Drop = ShadowStyle.Of(new Color(0, 0, 0, 0.3f), new Vector2(0, -6));

    [Fact]
    public void Each_builder_puts_its_name_layout_and_style_into_the_element_it_returns()
    {
        var canvas = UiBuilder.Canvas("Screen", 42);
        // At puts both anchors on one point, here the top middle, and WithPivot puts the pivot on
        // the bar's own top middle. The bar therefore hangs with its upper side 80 units below the
        // canvas's top edge.
        var bar = UiBuilder.Element(canvas, "Bar", UiLayout.At(new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(1080, 160)).WithPivot(new Vector2(0.5f, 1f)));
        var sprite = new Sprite("dot", 2, 2);
        // Span takes the two anchors and a size added to the area between them: the width is 1080
        // - 32 = 1048 and the height 0.8 × 160 - 8 = 120.
        var panel = UiBuilder.Panel(bar, "Pill", UiLayout.Span(new Vector2(0, 0.2f), Vector2.One, new Vector2(-32, -8)),
            PanelStyle.Fill(new Color(0.1f, 0.2f, 0.3f, 0.4f), 36) with { Sprite = sprite, PreserveAspect = true, BlocksPointer = true, Shadow = Drop });
        var label = UiBuilder.Label(panel, "Count", UiLayout.Centered(new Vector2(30, 0), new Vector2(220, 90)), "<b>12</b>",
            TextStyle.Default with { Size = 56, Color = new Color(1, 0.8f, 0.2f), FontStyle = FontStyle.Bold, Typeface = Typeface.Display, Alignment = TextAlignment.MiddleRight, RichText = false, Wrap = false, LineSpacing = 1.2f });
        var button = UiBuilder.Button(bar, "Go", UiLayout.At(Vector2.Zero, new Vector2(275, 175), new Vector2(430, 220)), PanelStyle.Fill(new Color(0, 1, 0), 40));

        Assert.Equal(42, canvas.SortOrder);
        Assert.Equal((1080f, 1920f), (canvas.ReferenceWidth, canvas.ReferenceHeight));
        Assert.Equal("Screen", canvas.SceneObject.Name);

        var barRect = bar.SceneObject.GetComponent<UiRect>()!;
        Assert.Same(canvas.Transform, bar.Transform.Parent);
        Assert.Equal((new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(1080, 160)),
            (barRect.AnchorMin, barRect.AnchorMax, barRect.Pivot, barRect.AnchoredPosition, barRect.SizeDelta));

        var pillRect = panel.Rect!;
        Assert.Equal("Pill", panel.SceneObject.Name);
        Assert.Same(bar.Transform, panel.Transform.Parent);
        Assert.Equal((new Vector2(0, 0.2f), Vector2.One, new Vector2(-32, -8)), (pillRect.AnchorMin, pillRect.AnchorMax, pillRect.SizeDelta));
        Assert.Equal((new Color(0.1f, 0.2f, 0.3f, 0.4f), 36f, sprite, true, true), (panel.Color, panel.CornerRadius, panel.Sprite, panel.PreserveAspect, panel.BlocksPointer));
        var shadow = panel.GetComponent<UiShadow>()!;
        Assert.Equal((Drop.Color, Drop.Distance, true), (shadow.EffectColor, shadow.EffectDistance, shadow.UseGraphicAlpha));

        Assert.Same(panel.Transform, label.Transform.Parent);
        Assert.Equal((new Vector2(30, 0), new Vector2(220, 90)), (label.Rect!.AnchoredPosition, label.Rect.SizeDelta));
        Assert.Equal(("<b>12</b>", 56f, new Color(1, 0.8f, 0.2f), FontStyle.Bold, Typeface.Display, TextAlignment.MiddleRight, false, false, 1.2f),
            (label.Text, label.FontSize, label.Color, label.FontStyle, label.Typeface, label.Alignment, label.RichText, label.Wrap, label.LineSpacing));
        // The label's style gave no shadow, so no shadow component may be added; the panel's style
        // did give one.
        Assert.Null(label.GetComponent<UiShadow>());

        // A button tints the face drawn on its own object.
        Assert.Equal("Go", button.SceneObject.Name);
        Assert.Same(button.GetComponent<UiImage>(), button.Graphic);
        Assert.Equal(new Color(0, 1, 0), button.GetComponent<UiImage>()!.Color);
    }

    [Fact]
    public void The_defaults_of_the_styles_are_those_of_the_components()
    {
        var canvas = UiBuilder.Canvas("Screen", 0);
        var label = UiBuilder.Label(canvas, "Plain", UiLayout.Fill, "", TextStyle.Default);
        var image = UiBuilder.Panel(canvas, "Plain image", UiLayout.Fill, PanelStyle.Default);
        // Components constructed on their own, with no scene object, show their initial values,
        // which the style defaults must repeat. A default changed in a component has to change in
        // its style as well.
        var plainText = new UiText();
        var plainImage = new UiImage();
        Assert.Equal((plainText.FontSize, plainText.Color, plainText.FontStyle, plainText.Typeface, plainText.Alignment, plainText.RichText, plainText.Wrap, plainText.LineSpacing, plainText.BlocksPointer),
            (label.FontSize, label.Color, label.FontStyle, label.Typeface, label.Alignment, label.RichText, label.Wrap, label.LineSpacing, label.BlocksPointer));
        Assert.Equal((plainImage.Color, plainImage.CornerRadius, plainImage.Sprite, plainImage.PreserveAspect, plainImage.BlocksPointer),
            (image.Color, image.CornerRadius, image.Sprite, image.PreserveAspect, image.BlocksPointer));
        var plainShadow = new UiShadow();
        Assert.Equal((plainShadow.EffectColor, plainShadow.EffectDistance, plainShadow.UseGraphicAlpha),
            (ShadowStyle.Default.Color, ShadowStyle.Default.Distance, ShadowStyle.Default.UseGraphicAlpha));

        // A filled layout is the rectangle's own stretch.
        var stretched = new SceneObject("s").AddComponent<UiRect>().Stretch();
        // The label was laid out with UiLayout.Fill, so the five values compared here are those of
        // Fill.
        Assert.Equal((stretched.AnchorMin, stretched.AnchorMax, stretched.Pivot, stretched.AnchoredPosition, stretched.SizeDelta),
            (label.Rect!.AnchorMin, label.Rect.AnchorMax, label.Rect.Pivot, label.Rect.AnchoredPosition, label.Rect.SizeDelta));
    }

    [Fact]
    public void Under_a_parent_in_the_scene_an_element_joins_the_scene_and_its_button_clicks()
    {
        using var host = new HeadlessHost();
        Canvas canvas = null!;
        // The canvas is created inside the load callback and kept in the outer variable, because
        // the elements below are built under it once the scene is loaded.
        host.Load(() => host.Engine.Add((canvas = UiBuilder.Canvas("Screen", 0)).SceneObject));
        host.Step();

        int clicks = 0;
        var button = UiBuilder.Button(canvas, "Live button", UiLayout.Centered(Vector2.Zero, new Vector2(400, 200)), PanelStyle.Default, () => clicks++);
        UiBuilder.Label(button, "Live caption", UiLayout.Fill, "Go", TextStyle.Default);
        // Checked before the next Step: the elements have to join the engine as they are built,
        // not a frame later.
        Assert.Same(host.Engine, button.SceneObject.Engine);
        Assert.Same(host.Engine, host.Engine.Scene.Find("Live caption")?.Engine);
        host.Step();

        // 400 × 200 units in the middle of the canvas.
        host.MoveScreen(new Vector2(270, 480));
        host.Step();
        host.Press();
        host.Release();
        // The caption covers the whole button, so the click must reach the button in spite of it.
        Assert.Equal(1, clicks);
        Assert.Equal(1, button.ClickCount);
    }

    /// <summary>
    /// Each row holds the key that picks a build in the test, the expected ParamName and a part of
    /// the message. The message is matched as a part, so a row needs just the words that matter to
    /// it.
    /// </summary>
    public static TheoryData<string, string, string> BadArguments => new()
    {
        { "no parent", "parent", "'Orphan' has no parent" },
        { "blank name", "name", "needs a name" },
        { "destroyed parent", "parent", "its parent 'Gone' was destroyed" },
        { "negative size", "layout", "'Box' under 'Screen': its size (-10, 20) is negative" },
        { "size not a number", "layout", "'Box' under 'Screen': its position (NaN, 0) is not a number" },
        { "anchors crossed", "layout", "its anchor min (1, 0) lies beyond its anchor max (0, 1)" },
        { "text size 0", "style", "'Caption' under 'Screen': its text size must be above 0 canvas units, not 0" },
        { "no text", "text", "'Caption' under 'Screen' has no text" },
        { "negative corners", "style", "'Box' under 'Screen': its corner radius must be 0 or more canvas units, not -4" },
        { "no style", "style", "'Box' under 'Screen' has no style" },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void A_bad_argument_fails_at_once_naming_the_element_and_what_is_wrong(string which, string parameter, string message)
    {
        var canvas = UiBuilder.Canvas("Screen", 0);
        // Gone has to be built while it is valid and destroyed afterwards, so that the "destroyed
        // parent" row passes a parent that is not null but no longer usable. The other rows ignore
        // it.
        var gone = UiBuilder.Element(canvas, "Gone", UiLayout.Fill);
        SceneObject.Destroy(gone.SceneObject);
        var box = new Vector2(100, 100);
        // The build is wrapped in an Action here and runs inside ThrowsAny. The last arm serves
        // the "no style" row and any key not listed, so a new row needs its own arm. The "size not
        // a number" row puts NaN in the position, and its message speaks of the position.
        Action build = which switch
        {
            "no parent" => () => UiBuilder.Panel((SceneObject?)null, "Orphan", UiLayout.Fill, PanelStyle.Default),
            "blank name" => () => UiBuilder.Label(canvas, " ", UiLayout.Fill, "", TextStyle.Default),
            "destroyed parent" => () => UiBuilder.Element(gone, "Child", UiLayout.Fill),
            "negative size" => () => UiBuilder.Panel(canvas, "Box", UiLayout.Centered(Vector2.Zero, new Vector2(-10, 20)), PanelStyle.Default),
            "size not a number" => () => UiBuilder.Panel(canvas, "Box", UiLayout.Centered(new Vector2(float.NaN, 0), box), PanelStyle.Default),
            "anchors crossed" => () => UiBuilder.Element(canvas, "Box", UiLayout.Span(new Vector2(1, 0), new Vector2(0, 1))),
            "text size 0" => () => UiBuilder.Label(canvas, "Caption", UiLayout.Fill, "x", TextStyle.Default.Sized(0)),
            "no text" => () => UiBuilder.Label(canvas, "Caption", UiLayout.Fill, null!, TextStyle.Default),
            "negative corners" => () => UiBuilder.Button(canvas, "Box", UiLayout.Fill, PanelStyle.Fill(Color.White, -4)),
            _ => () => UiBuilder.Panel(canvas, "Box", UiLayout.Fill, null!),
        };
        // ThrowsAny also accepts types derived from ArgumentException, such as
        // ArgumentNullException, so the rows need not say which one is thrown.
        var e = Assert.ThrowsAny<ArgumentException>(build);
        Assert.Equal(parameter, e.ParamName);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        // Nothing half-built is left under the canvas.
        Assert.DoesNotContain(canvas.SceneObject.Transform.Children, c => c.SceneObject.Name is "Box" or "Caption" or "Orphan" or " " or "Child");
    }
}
