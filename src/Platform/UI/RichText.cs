using System.Globalization;
using System.Text;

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

    private enum TagKind
    {
        Bold,
        Italic,
        Color,
        Size,
    }

    private readonly record struct Open(TagKind Kind, Color Color, float Size);

    /// <summary>The runs of <paramref name="text"/> with the label's base style; adjacent runs of one style are merged.</summary>
    public static List<TextRun> Parse(string? text, float baseSize, Color baseColor, FontStyle baseStyle = FontStyle.Normal, Typeface face = Typeface.Text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var stack = new List<Open>();
        var pending = new StringBuilder();
        bool baseBold = baseStyle is FontStyle.Bold or FontStyle.BoldItalic;
        bool baseItalic = baseStyle is FontStyle.Italic or FontStyle.BoldItalic;

        TextRun Style(string s)
        {
            bool bold = baseBold, italic = baseItalic;
            var color = baseColor;
            float size = baseSize;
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
            return new TextRun(s, bold, italic, color, size, face);
        }

        void Flush()
        {
            if (pending.Length == 0) return;
            var run = Style(pending.ToString());
            pending.Clear();
            if (runs.Count > 0 && SameStyle(runs[^1], run))
            {
                runs[^1] = runs[^1] with { Text = runs[^1].Text + run.Text };
            }
            else
            {
                runs.Add(run);
            }
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int end = text.IndexOf('>', i + 1);
                if (end > i && TryTag(text.Substring(i + 1, end - i - 1), stack, out var change))
                {
                    Flush();
                    change();
                    i = end + 1;
                    continue;
                }
            }
            pending.Append(ch);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text with every well-formed tag removed, as the player reads it.</summary>
    public static string StripTags(string? text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text, 1, Color.White)) sb.Append(r.Text);
        return sb.ToString();
    }

    private static bool SameStyle(TextRun a, TextRun b) => a.Bold == b.Bold && a.Italic == b.Italic && a.Color == b.Color && a.Size == b.Size && a.Face == b.Face;

    private static bool TryTag(string body, List<Open> stack, out Action change)
    {
        change = () => { };
        if (body.Length == 0) return false;
        if (body[0] == '/')
        {
            var kind = KindOf(body[1..]);
            if (kind is null) return false;
            int at = stack.FindLastIndex(o => o.Kind == kind);
            if (at < 0) return false;
            change = () => stack.RemoveAt(at);
            return true;
        }
        if (body == "b")
        {
            change = () => stack.Add(new Open(TagKind.Bold, default, 0));
            return true;
        }
        if (body == "i")
        {
            change = () => stack.Add(new Open(TagKind.Italic, default, 0));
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
            else if (!names.TryGetValue(value, out color))
            {
                return false;
            }
            change = () => stack.Add(new Open(TagKind.Color, color, 0));
            return true;
        }
        if (body.StartsWith("size=", StringComparison.Ordinal))
        {
            var value = Unquote(body[5..]);
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || size <= 0 || !float.IsFinite(size)) return false;
            change = () => stack.Add(new Open(TagKind.Size, default, size));
            return true;
        }
        return false;
    }

    private static TagKind? KindOf(string name) => name switch
    {
        "b" => TagKind.Bold,
        "i" => TagKind.Italic,
        "color" => TagKind.Color,
        "size" => TagKind.Size,
        _ => null,
    };

    private static string Unquote(string v) => v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0] ? v[1..^1] : v;
}
