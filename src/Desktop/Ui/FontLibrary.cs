using Raylib_cs;

namespace Popforge.Desktop.Ui;

/// <summary>A font ready to draw a run with, and which style the drawing has to make up.</summary>
public readonly record struct DrawFont(Font Font, bool FakeBold, bool FakeItalic, bool IsBuiltIn);

/// <summary>
/// The UI's fonts: the faces shipped in content/fonts (see <see cref="FontFaces"/>), loaded at the size they
/// are drawn at (a glyph atlas per face and pixel size, with a bilinear filter) and holding the characters the
/// UI shows. A character that the labels use and the atlases lack is added, and the atlases are made again; one
/// that no shipped face holds is drawn with a system fallback once the lazy lookup has found one. With no usable
/// file at all, raylib's built-in font draws. Needs the window (atlases are textures).
/// </summary>
public sealed class FontLibrary : IDisposable
{
    // Sizes above this are loaded in steps of 4 pixels, so a label that grows in an animation loads a
    // few atlases once instead of one per frame.
    private const int ExactSizeLimit = 32;
    private const int MaxAtlases = 64;

    private readonly FontFaces faces;
    private readonly Dictionary<(int Face, int Size), Font> atlases = new();
    // The atlases in the order they were loaded, newest first; room for all of them, so loading one in play
    // (a label first shown at a new size) allocates nothing here.
    private readonly List<(int Face, int Size)> recent = new(MaxAtlases + 1);
    private readonly HashSet<int> codepoints = new(DefaultCodepoints());
    private readonly HashSet<int> broken = new();
    private int[] codepointArray;
    private int codepointVersion;

    /// <summary>The shipped faces of the content folder, with fontconfig as the fallback lookup.</summary>
    public FontLibrary()
        : this(Path.Combine(Resources.ContentRoot, "fonts"), FontLocator.FindCovering)
    {
    }

    public FontLibrary(string folder, Func<IReadOnlyCollection<int>, FontFace?> systemLookup)
    {
        faces = new FontFaces(folder, systemLookup);
        codepointArray = codepoints.Order().ToArray();
        var text = faces.Faces[0].Path;
        var display = faces.Faces[FontFaces.Slot(Typeface.Display, bold: true, italic: false)].Path;
        Log.Info($"UI fonts: text {(text is null ? "missing" : Resources.Display(text))}, display {(display is null ? "missing" : Resources.Display(display))}");
    }

    /// <summary>Which file draws which character.</summary>
    public FontFaces Faces => faces;

    /// <summary>The file of the regular text face, or null when it is missing.</summary>
    public string? RegularPath => faces.Faces[0].Path;

    /// <summary>Changes whenever text has to be measured again (characters added, a fallback face found).</summary>
    public int Version => codepointVersion + faces.Version;

    /// <summary>The characters every atlas holds.</summary>
    public IReadOnlyCollection<int> Codepoints => codepoints;

    /// <summary>The text face for a style at a pixel size.</summary>
    public DrawFont Get(bool bold, bool italic, float pixelSize) => Get(Typeface.Text, bold, italic, pixelSize);

    /// <summary>The font of a typeface and style at a pixel size (for text its faces hold).</summary>
    public DrawFont Get(Typeface typeface, bool bold, bool italic, float pixelSize)
    {
        Poll();
        return Font(faces.Usable(FontFaces.Slot(typeface, bold, italic)), bold, italic, pixelSize);
    }

    /// <summary>
    /// Splits <paramref name="text"/> into pieces that one font each draws, into <paramref name="into"/> (cleared
    /// first) as the start and length of each piece: one piece, the whole text, when the label's own face holds
    /// every character.
    /// </summary>
    public void Segments(ReadOnlySpan<char> text, Typeface typeface, bool bold, bool italic, float pixelSize, List<(int Start, int Length, DrawFont Font)> into)
    {
        Poll();
        into.Clear();
        int slot = FontFaces.Slot(typeface, bold, italic);
        int first = int.MinValue;
        bool mixed = false;
        for (int i = 0; i < text.Length && !mixed; i++)
        {
            int face = faces.FaceFor(FontFaces.CodepointAt(text, ref i), slot);
            if (first == int.MinValue) first = face;
            else mixed = face != first;
        }
        if (!mixed)
        {
            into.Add((0, text.Length, Font(first == int.MinValue ? faces.Usable(slot) : first, bold, italic, pixelSize)));
            return;
        }
        int start = 0, current = int.MinValue;
        for (int i = 0; i < text.Length; i++)
        {
            int at = i;
            int face = faces.FaceFor(FontFaces.CodepointAt(text, ref i), slot);
            if (current != int.MinValue && face != current)
            {
                into.Add((start, at - start, Font(current, bold, italic, pixelSize)));
                start = at;
            }
            current = face;
        }
        into.Add((start, text.Length - start, Font(current, bold, italic, pixelSize)));
    }

    /// <summary>Makes sure the atlases hold every character of <paramref name="text"/>; reloads them when one was missing.</summary>
    public void Require(string text) => Require(text.AsSpan());

    /// <inheritdoc cref="Require(string)"/>
    public void Require(ReadOnlySpan<char> text)
    {
        faces.Require(text);
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = FontFaces.CodepointAt(text, ref i);
            if (cp < 32) continue;
            added |= codepoints.Add(cp);
        }
        if (!added) return;
        codepointArray = codepoints.Order().ToArray();
        codepointVersion++;
        UnloadAll();
    }

    /// <summary>The pixel size an atlas is loaded at for text drawn at <paramref name="pixelSize"/>.</summary>
    public static int LoadSize(float pixelSize)
    {
        int px = Math.Max(6, (int)MathF.Ceiling(pixelSize - 0.01f));
        if (px <= ExactSizeLimit) return px;
        return Math.Min(512, (px + 3) / 4 * 4);
    }

    private void Poll()
    {
        if (faces.LookupPending) faces.Poll();
    }

    private DrawFont Font(int face, bool bold, bool italic, float pixelSize)
    {
        if (face < 0 || broken.Contains(face)) return new DrawFont(Raylib.GetFontDefault(), bold, italic, IsBuiltIn: true);
        var file = faces.Faces[face];
        int size = LoadSize(pixelSize);
        var key = (face, size);
        if (!atlases.TryGetValue(key, out var font))
        {
            long loadStarted = System.Diagnostics.Stopwatch.GetTimestamp();
            font = LoadQuietly(file.Path!, size);
            if (StartupMarks.Enabled) StartupMarks.Mark($"font atlas {Path.GetFileName(file.Path)} {size} px, {codepointArray.Length} glyphs, {System.Diagnostics.Stopwatch.GetElapsedTime(loadStarted).TotalMilliseconds:F1} ms");
            if (!Raylib.IsFontValid(font))
            {
                // Not tried again every frame: this face's text draws with the built-in font from now on.
                broken.Add(face);
                Log.Warning($"the font file {Resources.Display(file.Path!)} could not be loaded: its text uses the built-in font");
                return new DrawFont(Raylib.GetFontDefault(), bold, italic, IsBuiltIn: true);
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            ReleaseGlyphImages(font);
            atlases[key] = font;
            recent.Insert(0, key);
            Evict();
        }
        return new DrawFont(font, bold && !file.IsBold, italic && !file.IsItalic, IsBuiltIn: false);
    }

    // Raylib warns once per glyph that stands taller than the load size (accented capitals, brackets); that is
    // normal for every face and the atlas holds them all, so those lines would only bury real warnings. A file
    // that does not load is still caught by the validity check after this.
    private Font LoadQuietly(string path, int size)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return Raylib.LoadFontEx(path, size, codepointArray, codepointArray.Length);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    // Raylib keeps a picture of every glyph beside the atlas, for drawing text into images; labels draw from the
    // atlas alone, so those copies are let go at once (the font's unloading frees nothing twice: it skips empty ones).
    private static unsafe void ReleaseGlyphImages(Font font)
    {
        if (font.Glyphs is null) return;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            ref var image = ref font.Glyphs[i].Image;
            if (image.Data is null) continue;
            Raylib.UnloadImage(image);
            image = default;
        }
    }

    private void Evict()
    {
        while (recent.Count > MaxAtlases)
        {
            var oldest = recent[^1];
            recent.RemoveAt(recent.Count - 1);
            if (atlases.Remove(oldest, out var f)) Raylib.UnloadFont(f);
        }
    }

    private void UnloadAll()
    {
        foreach (var f in atlases.Values) Raylib.UnloadFont(f);
        atlases.Clear();
        recent.Clear();
    }

    public void Dispose() => UnloadAll();

    /// <summary>
    /// Printable ASCII and Latin-1, and the signs the game's texts use (× € ✓ → and friends): every atlas holds
    /// these, so keep the set to what is shown; any other character a label shows is added when first met.
    /// </summary>
    public static IEnumerable<int> DefaultCodepoints()
    {
        for (int c = 32; c <= 126; c++) yield return c;
        for (int c = 160; c <= 255; c++) yield return c;
        int[] signs =
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2030, 0x2032, 0x2033,
            0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2264, 0x2265,
            0x25A0, 0x25B6, 0x25C0, 0x25CF, 0x2605, 0x2606, 0x2665, 0x2699, 0x2713, 0x2714, 0x2715, 0x2716,
        };
        foreach (var s in signs) yield return s;
    }
}
