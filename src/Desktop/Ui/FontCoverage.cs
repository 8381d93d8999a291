using System.Buffers.Binary;

namespace Popforge.Desktop.Ui;

/// <summary>
/// The characters a TrueType/OpenType file has glyphs for, read from its character map (formats 4 and 12 of the
/// Unicode or Windows tables). Used to pick, per character, a face that really draws it, instead of letting
/// raylib draw a blank box.
/// </summary>
public sealed class FontCoverage
{
    private const int CodepointLimit = 0x110000;

    // The covered characters as runs, first and last of each, in order: a face maps a few hundred runs, where a
    // bit for every possible character took 139 KB a face.
    private int[] firsts = [];
    private int[] lasts = [];

    // Gathered while the map is read, then made into runs.
    private List<int>? gathered = new();

    /// <summary>An empty map: a face that draws nothing (a missing file).</summary>
    public static readonly FontCoverage None = new FontCoverage().Done();

    /// <summary>How many characters the file maps to a glyph.</summary>
    public int Count { get; private set; }

    public bool Covers(int codepoint)
    {
        if (codepoint < 0 || codepoint >= CodepointLimit) return false;
        // The last run that starts at or before the character.
        int lo = 0, hi = firsts.Length - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            if (firsts[mid] <= codepoint) lo = mid + 1;
            else hi = mid - 1;
        }
        return hi >= 0 && codepoint <= lasts[hi];
    }

    /// <summary>The file's map; an unreadable or map-less file covers nothing (and says why in <paramref name="problem"/>).</summary>
    public static FontCoverage Read(string path, out string? problem)
    {
        try
        {
            // Only the table directory and the character map are read, not the glyphs; a map that its stated
            // length cuts short is read again from the whole file, as are files whose directory cannot be read.
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            if (CharacterMap(file) is { } map)
            {
                var coverage = Parse(map, cmap: 0, out problem);
                if (problem is null) return coverage;
            }
            file.Position = 0;
            var whole = new byte[file.Length];
            file.ReadExactly(whole);
            return Parse(whole, out problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return None;
        }
    }

    // The bytes of the character map table where the directory puts it; null when the directory cannot be read,
    // names no map or puts it past the end.
    private static byte[]? CharacterMap(FileStream file)
    {
        var header = new byte[12];
        if (file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) < header.Length) return null;
        var directory = new byte[U16(header, 4) * 16];
        if (file.ReadAtLeast(directory, directory.Length, throwOnEndOfStream: false) < directory.Length) return null;
        for (int rec = 0; rec < directory.Length; rec += 16)
        {
            if (directory[rec] != 'c' || directory[rec + 1] != 'm' || directory[rec + 2] != 'a' || directory[rec + 3] != 'p') continue;
            long offset = U32(directory, rec + 8), length = U32(directory, rec + 12);
            if (length == 0 || offset + length > file.Length) return null;
            var map = new byte[length];
            file.Position = offset;
            file.ReadExactly(map);
            return map;
        }
        return null;
    }

    /// <summary>The map of a font file's bytes.</summary>
    public static FontCoverage Parse(ReadOnlySpan<byte> font, out string? problem) => Parse(font, cmap: -1, out problem);

    // The map of the table at <paramref name="cmap"/> in <paramref name="font"/>, or of the file's own character map (−1).
    private static FontCoverage Parse(ReadOnlySpan<byte> font, int cmap, out string? problem)
    {
        var result = new FontCoverage();
        problem = null;
        try
        {
            if (cmap < 0) cmap = FindTable(font, "cmap");
            if (cmap < 0)
            {
                problem = "no character map (cmap table)";
                return result.Done();
            }
            int best = -1, bestRank = 0;
            int count = U16(font, cmap + 2);
            for (int i = 0; i < count; i++)
            {
                int rec = cmap + 4 + i * 8;
                int platform = U16(font, rec), encoding = U16(font, rec + 2);
                int offset = cmap + (int)U32(font, rec + 4);
                int format = U16(font, offset);
                int rank = (platform, encoding, format) switch
                {
                    (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                    (3, 1, 4) or (0, _, 4) => 2,
                    _ => 0,
                };
                if (rank > bestRank)
                {
                    best = offset;
                    bestRank = rank;
                }
            }
            if (best < 0)
            {
                problem = "no Unicode character map";
                return result.Done();
            }
            if (U16(font, best) == 12) result.ReadFormat12(font, best);
            else result.ReadFormat4(font, best);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            problem = "the character map runs past the end of the file";
        }
        return result.Done();
    }

    // The gathered characters as runs.
    private FontCoverage Done()
    {
        var all = gathered!;
        gathered = null;
        all.Sort();
        var f = new List<int>();
        var l = new List<int>();
        for (int i = 0; i < all.Count; i++)
        {
            int c = all[i];
            if (l.Count > 0 && c <= l[^1]) continue;
            Count++;
            if (l.Count > 0 && c == l[^1] + 1)
            {
                l[^1] = c;
            }
            else
            {
                f.Add(c);
                l.Add(c);
            }
        }
        firsts = f.ToArray();
        lasts = l.ToArray();
        return this;
    }

    private static int FindTable(ReadOnlySpan<byte> font, string tag)
    {
        int tables = U16(font, 4);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (font[rec] == tag[0] && font[rec + 1] == tag[1] && font[rec + 2] == tag[2] && font[rec + 3] == tag[3])
            {
                return (int)U32(font, rec + 8);
            }
        }
        return -1;
    }

    private void ReadFormat4(ReadOnlySpan<byte> font, int at)
    {
        int segments = U16(font, at + 6) / 2;
        int ends = at + 14, starts = ends + segments * 2 + 2, deltas = starts + segments * 2, rangeOffsets = deltas + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + s * 2), start = U16(font, starts + s * 2);
            int delta = (short)U16(font, deltas + s * 2);
            int rangeAt = rangeOffsets + s * 2;
            int rangeOffset = U16(font, rangeAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    int g = U16(font, rangeAt + rangeOffset + (c - start) * 2);
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0) Add(c);
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> font, int at)
    {
        long groups = U32(font, at + 12);
        for (long g = 0; g < groups; g++)
        {
            int rec = checked(at + 16 + (int)g * 12);
            long start = U32(font, rec), end = U32(font, rec + 4), glyph = U32(font, rec + 8);
            for (long c = start; c <= end && c < CodepointLimit; c++)
            {
                if (glyph + (c - start) != 0) Add((int)c);
            }
        }
    }

    private void Add(int c) => gathered!.Add(c);

    private static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));

    private static long U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
