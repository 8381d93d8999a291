using Popforge.Platform;
using Raylib_cs;

namespace Popforge.Desktop.Ui;

/// <summary>A font ready to draw a run with, and which style the drawing has to make up.</summary>
public readonly record struct DrawFont(Font Font, bool FakeBold, bool FakeItalic, bool IsBuiltIn);

/// <summary>
/// The UI's fonts: the system's sans-serif faces found through fontconfig, loaded at the size they are drawn
/// at (a glyph atlas per face and pixel size, with a bilinear filter) and holding the characters the UI shows.
/// A character that the labels use and the atlases lack is added, and the atlases are made again. With no
/// usable font file, raylib's built-in font draws everything. Needs the window (atlases are textures).
/// </summary>
public sealed class FontLibrary : IDisposable
{
    // Sizes above this are loaded in steps of 4 pixels, so a label that grows in an animation loads a
    // few atlases once instead of one per frame.
    private const int ExactSizeLimit = 32;
    private const int MaxAtlases = 48;

    private readonly FontFace?[] faces = new FontFace?[4];
    private readonly Dictionary<(int Face, int Size), Font> atlases = new();
    private readonly LinkedList<(int Face, int Size)> recent = new();
    private readonly HashSet<int> codepoints = new(DefaultCodepoints());
    private readonly HashSet<string> failed = new();
    private int[] codepointArray;

    public FontLibrary()
    {
        for (int i = 0; i < 4; i++) faces[i] = FontLocator.Find(bold: (i & 1) != 0, italic: (i & 2) != 0);
        codepointArray = codepoints.Order().ToArray();
        if (faces[0] is null)
        {
            Log.Warning("no TrueType font found through fontconfig (fc-match sans-serif): text uses the built-in font; install fonts-dejavu-core for a better one");
        }
        else
        {
            Log.Info($"UI font: {faces[0]!.Path}");
        }
    }

    /// <summary>The file of the regular face, or null when the built-in font is used.</summary>
    public string? RegularPath => faces[0]?.Path;

    /// <summary>Whether a text file font (not the built-in one) is drawing.</summary>
    public bool HasSystemFont => faces[0] is not null;

    /// <summary>The characters every atlas holds.</summary>
    public IReadOnlyCollection<int> Codepoints => codepoints;

    /// <summary>The font for a style at a pixel size.</summary>
    public DrawFont Get(bool bold, bool italic, float pixelSize)
    {
        int wanted = (bold ? 1 : 0) | (italic ? 2 : 0);
        int face = wanted;
        // Fall back to the nearest face that exists: drop italic first (it can be slanted), then bold.
        if (faces[face] is null) face = wanted & 1;
        if (faces[face] is null) face = 0;
        var file = faces[face];
        if (file is null) return new DrawFont(Raylib.GetFontDefault(), bold, italic, IsBuiltIn: true);
        bool fakeBold = bold && !file.IsBold;
        bool fakeItalic = italic && !file.IsItalic;
        int size = LoadSize(pixelSize);
        var key = (face, size);
        if (!atlases.TryGetValue(key, out var font))
        {
            font = Load(file.Path, size);
            if (!Raylib.IsFontValid(font))
            {
                // Not tried again every frame: this face draws with what remains.
                faces[face] = null;
                return Get(bold, italic, pixelSize);
            }
            atlases[key] = font;
            recent.AddFirst(key);
            Evict();
        }
        return new DrawFont(font, fakeBold, fakeItalic, IsBuiltIn: false);
    }

    /// <summary>Makes sure the atlases hold every character of <paramref name="text"/>; reloads them when one was missing.</summary>
    public void Require(string text)
    {
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp;
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            else
            {
                cp = text[i];
            }
            if (cp < 32 || codepoints.Contains(cp)) continue;
            codepoints.Add(cp);
            added = true;
        }
        if (!added) return;
        codepointArray = codepoints.Order().ToArray();
        UnloadAll();
    }

    /// <summary>The pixel size an atlas is loaded at for text drawn at <paramref name="pixelSize"/>.</summary>
    public static int LoadSize(float pixelSize)
    {
        int px = Math.Max(6, (int)MathF.Ceiling(pixelSize - 0.01f));
        if (px <= ExactSizeLimit) return px;
        return Math.Min(512, (px + 3) / 4 * 4);
    }

    private Font Load(string path, int size)
    {
        var font = Raylib.LoadFontEx(path, size, codepointArray, codepointArray.Length);
        if (!Raylib.IsFontValid(font))
        {
            if (failed.Add(path)) Log.Warning($"the font file {path} could not be loaded: text uses the built-in font");
            return font;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private void Evict()
    {
        while (recent.Count > MaxAtlases)
        {
            var oldest = recent.Last!.Value;
            recent.RemoveLast();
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

    /// <summary>Printable ASCII, Latin-1 and Latin Extended-A, and the signs the game's texts use (× € ✓ → and friends).</summary>
    public static IEnumerable<int> DefaultCodepoints()
    {
        for (int c = 32; c <= 126; c++) yield return c;
        for (int c = 160; c <= 383; c++)
        {
            // DejaVu's capital J with circumflex stands taller than the atlas's line; no text of the game needs it.
            if (c != 0x134) yield return c;
        }
        int[] signs =
        {
            0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2030, 0x2032, 0x2033,
            0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x2264, 0x2265,
            0x25A0, 0x25B6, 0x25C0, 0x25CF, 0x2605, 0x2606, 0x2665, 0x2699, 0x2713, 0x2714, 0x2715, 0x2716,
        };
        foreach (var s in signs) yield return s;
    }
}
