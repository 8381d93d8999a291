using System.Numerics;
using System.Text;

namespace Popforge.Desktop.Ui;

/// <summary>A piece of a laid-out line drawn in one style: its text, style, pixel size and left edge in the line.</summary>
public readonly record struct TextPiece(string Text, TextRun Run, float PixelSize, float X, float Width);

/// <summary>One line of a laid-out label: its pieces, width and height in pixels.</summary>
public sealed record TextLine(IReadOnlyList<TextPiece> Pieces, float Width, float Height, float MaxPixelSize);

/// <summary>
/// Lays a label's styled runs out in lines: explicit line breaks, and when a width is given, breaks at spaces
/// so no line is wider than it (a single word that is wider stays whole on its own line). Spaces where a line
/// breaks are dropped. Pixel sizes are the runs' canvas sizes times the scale. Measuring is passed in, so the
/// layout is the same with any font and can be checked without a window.
/// </summary>
public static class TextLayout
{
    /// <summary>Width in pixels of <paramref name="text"/> in the run's style at <paramref name="pixelSize"/>.</summary>
    public delegate float Measure(string text, TextRun style, float pixelSize);

    /// <summary>The distance from the top of a line to its baseline, as a fraction of the line's pixel size (DejaVu's ascent).</summary>
    public const float AscentRatio = 0.8f;

    private sealed class Segment
    {
        public required TextRun Run;
        public readonly StringBuilder Text = new();
    }

    /// <summary>
    /// The lines of <paramref name="runs"/>. <paramref name="maxWidth"/> of 0 or less (or infinity) does not
    /// wrap; <paramref name="basePixelSize"/> is the height of a line that holds no text.
    /// </summary>
    public static List<TextLine> Lay(IReadOnlyList<TextRun> runs, float scale, float maxWidth, float basePixelSize, float lineSpacing, Measure measure)
    {
        var lines = new List<TextLine>();
        var line = new List<Segment>();
        bool wrap = maxWidth > 0 && float.IsFinite(maxWidth);
        // Spaces waiting to be placed: kept only if a word follows on the same line.
        var spaces = new List<(TextRun Run, string Text)>();

        void EndLine()
        {
            lines.Add(Build(line, scale, basePixelSize, lineSpacing, measure));
            line = new List<Segment>();
            spaces.Clear();
        }

        foreach (var run in runs)
        {
            foreach (var token in Tokens(run.Text))
            {
                if (token == "\n")
                {
                    EndLine();
                }
                else if (token[0] == ' ')
                {
                    spaces.Add((run, token));
                }
                else
                {
                    var candidate = Clone(line);
                    foreach (var (r, s) in spaces) Append(candidate, r, s);
                    Append(candidate, run, token);
                    if (wrap && line.Count > 0 && WidthOf(candidate, scale, measure) > maxWidth + 0.01f)
                    {
                        EndLine();
                        Append(line, run, token);
                    }
                    else
                    {
                        line = candidate;
                        spaces.Clear();
                    }
                }
            }
        }
        // Spaces at the very end are kept when nothing else is on the line (a label of only spaces is empty).
        lines.Add(Build(line, scale, basePixelSize, lineSpacing, measure));
        return lines;
    }

    /// <summary>Where each line starts: its top-left corner inside a box of <paramref name="box"/> pixels (y down from the box's top).</summary>
    public static List<Vector2> Place(IReadOnlyList<TextLine> lines, Vector2 box, TextAlignment alignment)
    {
        var result = new List<Vector2>(lines.Count);
        Place(lines, box, alignment, result);
        return result;
    }

    /// <summary><see cref="Place(IReadOnlyList{TextLine}, Vector2, TextAlignment)"/> into a list of the caller's (cleared first), allocating nothing once it is large enough.</summary>
    public static void Place(IReadOnlyList<TextLine> lines, Vector2 box, TextAlignment alignment, List<Vector2> result)
    {
        result.Clear();
        float total = 0;
        for (int i = 0; i < lines.Count; i++) total += lines[i].Height;
        int column = (int)alignment % 3;
        int row = (int)alignment / 3;
        float y = row switch
        {
            0 => 0,
            1 => (box.Y - total) * 0.5f,
            _ => box.Y - total,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            float x = column switch
            {
                0 => 0,
                1 => (box.X - l.Width) * 0.5f,
                _ => box.X - l.Width,
            };
            result.Add(new Vector2(x, y));
            y += l.Height;
        }
    }

    /// <summary>Words, runs of spaces and line breaks ("\r\n" and "\r" count as one break).</summary>
    private static IEnumerable<string> Tokens(string text)
    {
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\r' || c == '\n')
            {
                i += c == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                yield return "\n";
                continue;
            }
            int start = i;
            bool space = c == ' ' || c == '\t';
            while (i < text.Length && text[i] != '\n' && text[i] != '\r' && (text[i] == ' ' || text[i] == '\t') == space) i++;
            var token = text[start..i];
            yield return space ? token.Replace('\t', ' ') : token;
        }
    }

    private static List<Segment> Clone(List<Segment> line)
    {
        var copy = new List<Segment>(line.Count + 1);
        foreach (var s in line)
        {
            var n = new Segment { Run = s.Run };
            n.Text.Append(s.Text);
            copy.Add(n);
        }
        return copy;
    }

    private static void Append(List<Segment> line, TextRun run, string text)
    {
        if (line.Count > 0 && line[^1].Run == run)
        {
            line[^1].Text.Append(text);
            return;
        }
        var s = new Segment { Run = run };
        s.Text.Append(text);
        line.Add(s);
    }

    private static float WidthOf(List<Segment> line, float scale, Measure measure)
    {
        float w = 0;
        foreach (var s in line) w += measure(s.Text.ToString(), s.Run, s.Run.Size * scale);
        return w;
    }

    private static TextLine Build(List<Segment> line, float scale, float basePixelSize, float lineSpacing, Measure measure)
    {
        var pieces = new List<TextPiece>(line.Count);
        float x = 0, maxSize = 0;
        foreach (var s in line)
        {
            var text = s.Text.ToString();
            float px = s.Run.Size * scale;
            float w = measure(text, s.Run, px);
            pieces.Add(new TextPiece(text, s.Run, px, x, w));
            x += w;
            maxSize = MathF.Max(maxSize, px);
        }
        if (maxSize <= 0) maxSize = basePixelSize;
        return new TextLine(pieces, x, maxSize * lineSpacing, maxSize);
    }
}
