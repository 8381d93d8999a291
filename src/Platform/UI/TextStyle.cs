namespace Popforge.Platform.UI;

/// <summary>
/// The look of a label built with <see cref="UiBuilder.Label"/>: size, colour, style and face of the text, where it sits
/// in its rectangle, whether tags style it and long lines wrap, and an optional shadow. Defaults are the label's
/// own; a screen names its styles once and derives the rest with <c>with { … }</c>.
/// </summary>
public sealed record TextStyle
{
    /// <summary>The label's own defaults: 36 units, white, normal, the text face, centred, rich text, wrapping, no shadow.</summary>
    public static readonly TextStyle Default = new();

    /// <summary>Height of a line in canvas units.</summary>
    public float Size { get; init; } = 36f;

    public Color Color { get; init; } = Color.White;

    public FontStyle FontStyle { get; init; } = FontStyle.Normal;

    public Typeface Typeface { get; init; } = Typeface.Text;

    public TextAlignment Alignment { get; init; } = TextAlignment.MiddleCenter;

    /// <summary>Whether tags like &lt;b&gt; style the text; off shows them as written.</summary>
    public bool RichText { get; init; } = true;

    public bool Wrap { get; init; } = true;

    /// <summary>Distance between baselines as a multiple of the line height.</summary>
    public float LineSpacing { get; init; } = 1f;

    /// <summary>Whether the pointer stops at the label.</summary>
    public bool BlocksPointer { get; init; }

    /// <summary>A shadow drawn behind the text; null for none.</summary>
    public ShadowStyle? Shadow { get; init; }

    /// <summary>This style at another size.</summary>
    public TextStyle Sized(float size) => this with { Size = size };
}
