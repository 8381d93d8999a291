namespace Popforge.Platform.UI;

/// <summary>
/// A text label: its text (rich text unless <see cref="RichText"/> is off), size in canvas units, colour,
/// base style and where the text sits in the rectangle. Long lines wrap at word boundaries to the rectangle's
/// width unless <see cref="Wrap"/> is off. A label whose text changes often (a counter) can take it from the
/// caller's characters with <see cref="SetText"/>, which makes no string.
/// </summary>
public sealed class UiText : UiGraphic
{
    // The text is this string, or (when it is null) the first charCount characters of chars.
    private string? text = "";
    private char[] chars = Array.Empty<char>();
    private int charCount;
    private int textVersion;

    // The parsed text: the characters the player reads and their styled runs, for what it was parsed from.
    private char[] plain = Array.Empty<char>();
    private int plainCount;
    private List<StyledSpan> spans = new();
    private int parseVersion;
    private (int Text, float Size, Color Color, FontStyle Style, bool Rich, Typeface Face)? parsedFor;

    // The runs as strings, made only when asked for.
    private List<TextRun>? runs;
    private int runsVersion = -1;

    public string Text
    {
        get => text ??= new string(chars, 0, charCount);
        set
        {
            value ??= "";
            if (!TextSpan.SequenceEqual(value)) textVersion++;
            text = value;
        }
    }

    /// <summary>
    /// Sets the text from <paramref name="value"/> (copied) without making a string; nothing changes when it reads
    /// as the text already does. <see cref="Text"/> makes the string only if it is read.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (TextSpan.SequenceEqual(value)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, Math.Max(16, chars.Length * 2))];
        value.CopyTo(chars);
        charCount = value.Length;
        text = null;
        textVersion++;
    }

    /// <summary>Makes room for a text of <paramref name="length"/> characters set with <see cref="SetText"/>, so a pooled label allocates nothing when it is first shown.</summary>
    public void ReserveText(int length)
    {
        if (chars.Length < length)
        {
            var bigger = new char[length];
            chars.AsSpan(0, charCount).CopyTo(bigger);
            chars = bigger;
        }
        // And for the text as parsed: its characters and a run or two.
        if (plain.Length < length)
        {
            var bigger = new char[length];
            plain.AsSpan(0, plainCount).CopyTo(bigger);
            plain = bigger;
        }
        reservedRuns = Math.Max(reservedRuns, 2);
        if (spans.Capacity < reservedRuns) spans.Capacity = reservedRuns;
    }

    // Room for runs kept for copies too (see ReserveText).
    private int reservedRuns;

    /// <summary>Changes whenever the text reads differently (setting the same text again leaves it).</summary>
    public int TextVersion => textVersion;

    /// <summary>The text as written (tags included), without making a string.</summary>
    public ReadOnlySpan<char> TextSpan => text is not null ? text.AsSpan() : chars.AsSpan(0, charCount);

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

    /// <summary>
    /// The styled runs of the text with this label's base size, colour and style, as spans of
    /// <see cref="PlainChars"/> (parsed again, into the same buffers, when any of them changes).
    /// </summary>
    public IReadOnlyList<StyledSpan> StyledSpans
    {
        get
        {
            Parse();
            return spans;
        }
    }

    /// <summary>The text as the player reads it, tags removed, without making a string.</summary>
    public ReadOnlySpan<char> PlainChars
    {
        get
        {
            Parse();
            return plain.AsSpan(0, plainCount);
        }
    }

    /// <summary>Changes whenever <see cref="StyledSpans"/> and <see cref="PlainChars"/> do.</summary>
    public int ParseVersion
    {
        get
        {
            Parse();
            return parseVersion;
        }
    }

    /// <summary>The styled runs of the text with this label's base size, colour and style, each with its own string.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            Parse();
            if (runs is null || runsVersion != parseVersion)
            {
                // A new list each time: callers may keep the old one.
                var made = new List<TextRun>(spans.Count);
                foreach (var s in spans) made.Add(new TextRun(new string(plain, s.Start, s.Length), s.Bold, s.Italic, s.Color, s.Size, s.Face));
                runs = made;
                runsVersion = parseVersion;
            }
            return runs;
        }
    }

    /// <summary>The text as the player reads it, tags removed.</summary>
    public string PlainText => new(PlainChars);

    private void Parse()
    {
        var key = (textVersion, FontSize, Color, FontStyle, RichText, Typeface);
        if (parsedFor == key) return;
        var source = TextSpan;
        if (RichText)
        {
            Popforge.Platform.UI.RichText.ParseInto(source, FontSize, Color, FontStyle, Typeface, spans, ref plain, out plainCount);
        }
        else
        {
            spans.Clear();
            if (plain.Length < source.Length) plain = new char[Math.Max(source.Length, plain.Length * 2)];
            source.CopyTo(plain);
            plainCount = source.Length;
            bool bold = FontStyle is FontStyle.Bold or FontStyle.BoldItalic;
            bool italic = FontStyle is FontStyle.Italic or FontStyle.BoldItalic;
            if (source.Length > 0) spans.Add(new StyledSpan(0, source.Length, bold, italic, Color, FontSize, Typeface));
        }
        parsedFor = key;
        parseVersion++;
    }

    // A copy keeps its own buffers: this label fills its own in place.
    protected override void OnCopied(CopyMap map)
    {
        base.OnCopied(map);
        chars = (char[])chars.Clone();
        plain = (char[])plain.Clone();
        var runsNow = spans;
        spans = new List<StyledSpan>(Math.Max(reservedRuns, runsNow.Count));
        spans.AddRange(runsNow);
    }

    public override string ToString() => $"{Name}/UiText \"{Text}\"";
}
