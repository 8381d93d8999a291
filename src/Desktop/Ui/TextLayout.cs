using System.Numerics;

namespace Popforge.Desktop.Ui;

/// <summary>A piece of a laid-out line drawn in one style: its text, style, pixel size and left edge in the line.</summary>
public readonly record struct TextPiece(string Text, TextRun Run, float PixelSize, float X, float Width);

/// <summary>The width and height of a laid-out line, in pixels: what placing lines in a box needs.</summary>
public interface ILineBox
{
    float Width { get; }

    float Height { get; }
}

/// <summary>One line of a laid-out label: its pieces, width and height in pixels.</summary>
public sealed record TextLine(IReadOnlyList<TextPiece> Pieces, float Width, float Height, float MaxPixelSize) : ILineBox;

/// <summary>A piece of a line in <see cref="LaidText"/>: its characters (<see cref="LaidText.TextOf"/>), its run's index, pixel size, left edge and width.</summary>
public readonly record struct LaidPiece(int Start, int Length, int Run, float PixelSize, float X, float Width);

/// <summary>A line in <see cref="LaidText"/>: its pieces (<see cref="PieceCount"/> from <see cref="FirstPiece"/>), width and height in pixels.</summary>
public readonly record struct LaidLine(int FirstPiece, int PieceCount, float Width, float Height, float MaxPixelSize) : ILineBox;

/// <summary>
/// The lines of a label as <see cref="TextLayout.Lay(ReadOnlySpan{char}, IReadOnlyList{StyledSpan}, float, float, float, float, TextLayout.SpanMeasure, LaidText)"/>
/// lays them out: their characters in one buffer, the pieces and the lines. Laid out again into the same
/// buffers, so a label whose text changes allocates nothing once they are large enough.
/// </summary>
public sealed class LaidText
{
    private char[] chars = new char[64];

    /// <summary>The lines, top first.</summary>
    public List<LaidLine> Lines { get; } = new(4);

    /// <summary>Every line's pieces, line after line.</summary>
    public List<LaidPiece> Pieces { get; } = new(4);

    /// <summary>The characters a piece draws.</summary>
    public ReadOnlySpan<char> TextOf(in LaidPiece piece) => chars.AsSpan(piece.Start, piece.Length);

    internal int CharCount { get; private set; }

    internal ReadOnlySpan<char> Chars(int start, int length) => chars.AsSpan(start, length);

    internal void Clear()
    {
        Lines.Clear();
        Pieces.Clear();
        CharCount = 0;
    }

    internal void Truncate(int count) => CharCount = count;

    /// <summary>Appends characters, tabs as spaces.</summary>
    internal void Append(ReadOnlySpan<char> text)
    {
        if (CharCount + text.Length > chars.Length) Array.Resize(ref chars, Math.Max(CharCount + text.Length, chars.Length * 2));
        var to = chars.AsSpan(CharCount, text.Length);
        text.CopyTo(to);
        to.Replace('\t', ' ');
        CharCount += text.Length;
    }
}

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

    /// <summary>Width in pixels of <paramref name="text"/> in the style of run number <paramref name="run"/> at <paramref name="pixelSize"/>.</summary>
    public delegate float SpanMeasure(ReadOnlySpan<char> text, int run, float pixelSize);

    /// <summary>The distance from the top of a line to its baseline, as a fraction of the line's pixel size (DejaVu's ascent).</summary>
    public const float AscentRatio = 0.8f;

    // A piece of the line being laid out: its run and characters in the layout's buffer; its width once measured.
    private struct Segment
    {
        public int Run;
        public int Start;
        public int Length;
        public float Width;
    }

    // The line being laid out and the spaces waiting to be placed (kept only if a word follows on the same line),
    // for the layout running on this thread.
    [ThreadStatic]
    private static List<Segment>? lineScratch;

    [ThreadStatic]
    private static List<(int Run, int Start, int Length)>? spacesScratch;

    /// <summary>
    /// The lines of <paramref name="runs"/>. <paramref name="maxWidth"/> of 0 or less (or infinity) does not
    /// wrap; <paramref name="basePixelSize"/> is the height of a line that holds no text.
    /// </summary>
    public static List<TextLine> Lay(IReadOnlyList<TextRun> runs, float scale, float maxWidth, float basePixelSize, float lineSpacing, Measure measure)
    {
        var plain = string.Concat(runs.Select(r => r.Text));
        var spans = new List<StyledSpan>(runs.Count);
        int at = 0;
        foreach (var r in runs)
        {
            spans.Add(new StyledSpan(at, r.Text.Length, r.Bold, r.Italic, r.Color, r.Size, r.Face));
            at += r.Text.Length;
        }
        var laid = new LaidText();
        Lay(plain, spans, scale, maxWidth, basePixelSize, lineSpacing, (text, run, px) => measure(text.ToString(), runs[run], px), laid);
        var lines = new List<TextLine>(laid.Lines.Count);
        foreach (var line in laid.Lines)
        {
            var pieces = new List<TextPiece>(line.PieceCount);
            for (int k = 0; k < line.PieceCount; k++)
            {
                var p = laid.Pieces[line.FirstPiece + k];
                pieces.Add(new TextPiece(laid.TextOf(p).ToString(), runs[p.Run], p.PixelSize, p.X, p.Width));
            }
            lines.Add(new TextLine(pieces, line.Width, line.Height, line.MaxPixelSize));
        }
        return lines;
    }

    /// <summary>
    /// <see cref="Lay(IReadOnlyList{TextRun}, float, float, float, float, Measure)"/> of runs given as spans of
    /// <paramref name="plain"/>, into <paramref name="into"/> (cleared first). Allocates nothing once its buffers
    /// are large enough.
    /// </summary>
    public static void Lay(ReadOnlySpan<char> plain, IReadOnlyList<StyledSpan> runs, float scale, float maxWidth, float basePixelSize, float lineSpacing, SpanMeasure measure, LaidText into)
    {
        into.Clear();
        var line = lineScratch ??= new List<Segment>();
        var spaces = spacesScratch ??= new List<(int, int, int)>();
        line.Clear();
        spaces.Clear();
        bool wrap = maxWidth > 0 && float.IsFinite(maxWidth);
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            var text = plain.Slice(run.Start, run.Length);
            int i = 0;
            while (i < text.Length)
            {
                char c = text[i];
                // "\r\n" and "\r" count as one break.
                if (c == '\r' || c == '\n')
                {
                    i += c == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                    EndLine(into, line, spaces, runs, scale, basePixelSize, lineSpacing, measure);
                    continue;
                }
                int start = i;
                bool space = c == ' ' || c == '\t';
                while (i < text.Length && text[i] != '\n' && text[i] != '\r' && (text[i] == ' ' || text[i] == '\t') == space) i++;
                if (space)
                {
                    spaces.Add((r, run.Start + start, i - start));
                    continue;
                }
                var word = plain.Slice(run.Start + start, i - start);
                // The line with the waiting spaces and this word, tried in place and taken back if it is too wide.
                int count = line.Count;
                var last = count > 0 ? line[^1] : default;
                int end = into.CharCount;
                foreach (var (sr, ss, sl) in spaces) Append(into, line, sr, plain.Slice(ss, sl));
                Append(into, line, r, word);
                if (wrap && count > 0 && WidthOf(into, line, runs, scale, measure) > maxWidth + 0.01f)
                {
                    line.RemoveRange(count, line.Count - count);
                    line[^1] = last;
                    into.Truncate(end);
                    EndLine(into, line, spaces, runs, scale, basePixelSize, lineSpacing, measure);
                    Append(into, line, r, word);
                }
                else
                {
                    spaces.Clear();
                }
            }
        }
        // Spaces at the very end are kept when nothing else is on the line (a label of only spaces is empty).
        Build(into, line, runs, scale, basePixelSize, lineSpacing, measure);
        line.Clear();
        spaces.Clear();
    }

    /// <summary>Where each line starts: its top-left corner inside a box of <paramref name="box"/> pixels (y down from the box's top).</summary>
    public static List<Vector2> Place(IReadOnlyList<TextLine> lines, Vector2 box, TextAlignment alignment)
    {
        var result = new List<Vector2>(lines.Count);
        Place(lines, box, alignment, result);
        return result;
    }

    /// <summary><see cref="Place(IReadOnlyList{TextLine}, Vector2, TextAlignment)"/> into a list of the caller's (cleared first), allocating nothing once it is large enough.</summary>
    public static void Place<TLine>(IReadOnlyList<TLine> lines, Vector2 box, TextAlignment alignment, List<Vector2> result)
        where TLine : ILineBox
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

    private static void Append(LaidText into, List<Segment> line, int run, ReadOnlySpan<char> text)
    {
        if (line.Count > 0 && line[^1].Run == run)
        {
            var s = line[^1];
            s.Length += text.Length;
            s.Width = float.NaN;
            line[^1] = s;
        }
        else
        {
            line.Add(new Segment { Run = run, Start = into.CharCount, Length = text.Length, Width = float.NaN });
        }
        into.Append(text);
    }

    // Each piece measured whole, as it will be drawn (a piece's width is not the sum of its words').
    private static float WidthOf(LaidText into, List<Segment> line, IReadOnlyList<StyledSpan> runs, float scale, SpanMeasure measure)
    {
        float w = 0;
        for (int i = 0; i < line.Count; i++) w += Measured(into, line, i, runs, scale, measure);
        return w;
    }

    private static float Measured(LaidText into, List<Segment> line, int i, IReadOnlyList<StyledSpan> runs, float scale, SpanMeasure measure)
    {
        var s = line[i];
        if (float.IsNaN(s.Width))
        {
            s.Width = measure(into.Chars(s.Start, s.Length), s.Run, runs[s.Run].Size * scale);
            line[i] = s;
        }
        return s.Width;
    }

    private static void EndLine(LaidText into, List<Segment> line, List<(int, int, int)> spaces, IReadOnlyList<StyledSpan> runs, float scale, float basePixelSize, float lineSpacing, SpanMeasure measure)
    {
        Build(into, line, runs, scale, basePixelSize, lineSpacing, measure);
        line.Clear();
        spaces.Clear();
    }

    private static void Build(LaidText into, List<Segment> line, IReadOnlyList<StyledSpan> runs, float scale, float basePixelSize, float lineSpacing, SpanMeasure measure)
    {
        int first = into.Pieces.Count;
        float x = 0, maxSize = 0;
        for (int i = 0; i < line.Count; i++)
        {
            float w = Measured(into, line, i, runs, scale, measure);
            var s = line[i];
            float px = runs[s.Run].Size * scale;
            into.Pieces.Add(new LaidPiece(s.Start, s.Length, s.Run, px, x, w));
            x += w;
            maxSize = MathF.Max(maxSize, px);
        }
        if (maxSize <= 0) maxSize = basePixelSize;
        into.Lines.Add(new LaidLine(first, line.Count, x, maxSize * lineSpacing, maxSize));
    }
}
