namespace Popforge.Platform.UI;

/// <summary>
/// A text label: its text (rich text unless <see cref="RichText"/> is off), size in canvas units, colour,
/// base style and where the text sits in the rectangle. Long lines wrap at word boundaries to the rectangle's
/// width unless <see cref="Wrap"/> is off.
/// </summary>
public sealed class UiText : UiGraphic
{
    private string text = "";
    private List<TextRun>? runs;
    private (string Text, float Size, Color Color, FontStyle Style, bool Rich, Typeface Face) parsedFor;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Height of a line of text in canvas units (36 by default).</summary>
    public float FontSize { get; set; } = 36f;

    public FontStyle FontStyle { get; set; } = FontStyle.Normal;

    /// <summary>The text face (the default) or the rounded display face for titles, numbers and buttons.</summary>
    public Typeface Typeface { get; set; } = Typeface.Text;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Whether tags like &lt;b&gt; style the text (on by default); off shows them as written.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Breaks lines that are wider than the rectangle at spaces (on by default).</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Distance between baselines as a multiple of the line height (1 by default).</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The styled runs of the text with this label's base size, colour and style (parsed again when any changes).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            var key = (text, FontSize, Color, FontStyle, RichText, Typeface);
            if (runs is null || parsedFor != key)
            {
                if (RichText)
                {
                    runs = Popforge.Platform.UI.RichText.Parse(text, FontSize, Color, FontStyle, Typeface);
                }
                else
                {
                    bool bold = FontStyle is FontStyle.Bold or FontStyle.BoldItalic;
                    bool italic = FontStyle is FontStyle.Italic or FontStyle.BoldItalic;
                    runs = text.Length == 0 ? new List<TextRun>() : new List<TextRun> { new(text, bold, italic, Color, FontSize, Typeface) };
                }
                parsedFor = key;
            }
            return runs;
        }
    }

    /// <summary>The text as the player reads it, tags removed.</summary>
    public string PlainText => string.Concat(Runs.Select(r => r.Text));

    public override string ToString() => $"{Name}/UiText \"{text}\"";
}
