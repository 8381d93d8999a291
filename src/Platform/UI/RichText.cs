using System.Globalization;

namespace Popforge.Platform.UI;

/// <summary>
/// Splits a label's text into styled runs. Tags: &lt;b&gt;, &lt;i&gt;, &lt;color=#rrggbb&gt; (or #rrggbbaa or a
/// colour name), &lt;size=n&gt; (canvas units), each closed by its end tag and nestable. Anything that is not
/// a well-formed tag, or an end tag with nothing open to close, is shown as written; tags left open at the end
/// of the text simply end there.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = new Color(0, 0.5f, 0),
        ["lime"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = new Color(1, 1, 0),
        ["orange"] = new Color(1, 0.647f, 0),
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["cyan"] = new Color(0, 1, 1),
        ["magenta"] = new Color(1, 0, 1),
    };

    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> namesBySpan = names.GetAlternateLookup<ReadOnlySpan<char>>();

    private enum TagKind
    {
        Bold,
        Italic,
        Color,
        Size,
    }

    private readonly record struct Open(TagKind Kind, Color Color, float Size);

    // What a well-formed tag does to the open tags: open one more, or close the one at an index.
    private readonly record struct Change(bool Close, int At, Open Opened);

    // The open tags of the parse running on this thread (labels parse on the frame loop; tests anywhere).
    [ThreadStatic]
    private static List<Open>? openTags;

    /// <summary>The runs of <paramref name="text"/> with the label's base style; adjacent runs of one style are merged.</summary>
    public static List<TextRun> Parse(string? text, float baseSize, Color baseColor, FontStyle baseStyle = FontStyle.Normal, Typeface face = Typeface.Text)
    {
        var spans = new List<StyledSpan>();
        char[] plain = Array.Empty<char>();
        ParseInto(text.AsSpan(), baseSize, baseColor, baseStyle, face, spans, ref plain, out _);
        var runs = new List<TextRun>(spans.Count);
        foreach (var s in spans) runs.Add(new TextRun(new string(plain, s.Start, s.Length), s.Bold, s.Italic, s.Color, s.Size, s.Face));
        return runs;
    }

    /// <summary>
    /// <see cref="Parse"/> into the caller's buffers: the text as the player reads it into <paramref name="plain"/>
    /// (made larger when it is too small; its first <paramref name="plainLength"/> characters) and its styled runs
    /// as spans of it into <paramref name="spans"/> (cleared first). Allocates nothing once the buffers are large
    /// enough.
    /// </summary>
    public static void ParseInto(ReadOnlySpan<char> text, float baseSize, Color baseColor, FontStyle baseStyle, Typeface face, List<StyledSpan> spans, ref char[] plain, out int plainLength)
    {
        spans.Clear();
        plainLength = 0;
        if (text.IsEmpty) return;
        // Tags only ever remove characters.
        if (plain.Length < text.Length) plain = new char[Math.Max(text.Length, plain.Length * 2)];
        var stack = openTags ??= new List<Open>();
        stack.Clear();
        bool baseBold = baseStyle is FontStyle.Bold or FontStyle.BoldItalic;
        bool baseItalic = baseStyle is FontStyle.Italic or FontStyle.BoldItalic;
        int pendingStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int found = text[(i + 1)..].IndexOf('>');
                int end = found < 0 ? -1 : i + 1 + found;
                if (end > i && TryTag(text[(i + 1)..end], stack, out var change))
                {
                    Flush(spans, stack, pendingStart, plainLength, baseBold, baseItalic, baseColor, baseSize, face);
                    pendingStart = plainLength;
                    if (change.Close) stack.RemoveAt(change.At);
                    else stack.Add(change.Opened);
                    i = end + 1;
                    continue;
                }
            }
            plain[plainLength++] = ch;
            i++;
        }
        Flush(spans, stack, pendingStart, plainLength, baseBold, baseItalic, baseColor, baseSize, face);
        stack.Clear();
    }

    // The characters since the last tag become a run in the style the open tags give, or lengthen the last run
    // when that has the same style (its characters come right before them).
    private static void Flush(List<StyledSpan> spans, List<Open> stack, int start, int end, bool bold, bool italic, Color color, float size, Typeface face)
    {
        if (end == start) return;
        foreach (var o in stack)
        {
            switch (o.Kind)
            {
                case TagKind.Bold: bold = true; break;
                case TagKind.Italic: italic = true; break;
                case TagKind.Color: color = o.Color; break;
                case TagKind.Size: size = o.Size; break;
            }
        }
        if (spans.Count > 0)
        {
            var last = spans[^1];
            if (last.Bold == bold && last.Italic == italic && last.Color == color && last.Size == size && last.Face == face)
            {
                spans[^1] = last with { Length = last.Length + end - start };
                return;
            }
        }
        spans.Add(new StyledSpan(start, end - start, bold, italic, color, size, face));
    }

    /// <summary>The text with every well-formed tag removed, as the player reads it.</summary>
    public static string StripTags(string? text)
    {
        var spans = new List<StyledSpan>();
        char[] plain = Array.Empty<char>();
        ParseInto(text.AsSpan(), 1, Color.White, FontStyle.Normal, Typeface.Text, spans, ref plain, out int length);
        return new string(plain, 0, length);
    }

    private static bool TryTag(ReadOnlySpan<char> body, List<Open> stack, out Change change)
    {
        change = default;
        if (body.Length == 0) return false;
        if (body[0] == '/')
        {
            var kind = KindOf(body[1..]);
            if (kind is null) return false;
            int at = -1;
            for (int k = stack.Count - 1; k >= 0 && at < 0; k--)
            {
                if (stack[k].Kind == kind) at = k;
            }
            if (at < 0) return false;
            change = new Change(true, at, default);
            return true;
        }
        if (body is "b")
        {
            change = new Change(false, 0, new Open(TagKind.Bold, default, 0));
            return true;
        }
        if (body is "i")
        {
            change = new Change(false, 0, new Open(TagKind.Italic, default, 0));
            return true;
        }
        if (body.StartsWith("color=", StringComparison.Ordinal))
        {
            var value = Unquote(body[6..]);
            Color color;
            if (value.StartsWith('#'))
            {
                if (!Color.TryFromHex(value, out color)) return false;
            }
            else if (!namesBySpan.TryGetValue(value, out color))
            {
                return false;
            }
            change = new Change(false, 0, new Open(TagKind.Color, color, 0));
            return true;
        }
        if (body.StartsWith("size=", StringComparison.Ordinal))
        {
            var value = Unquote(body[5..]);
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size <= 0 || !float.IsFinite(size)) return false;
            change = new Change(false, 0, new Open(TagKind.Size, default, size));
            return true;
        }
        return false;
    }

    private static TagKind? KindOf(ReadOnlySpan<char> name) => name switch
    {
        "b" => TagKind.Bold,
        "i" => TagKind.Italic,
        "color" => TagKind.Color,
        "size" => TagKind.Size,
        _ => null,
    };

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v) => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}
