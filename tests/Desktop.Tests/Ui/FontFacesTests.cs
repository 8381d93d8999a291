/*
 * Tests how a character finds a font face: from the shipped files first, then from a system lookup
 * that runs in the background. FontCoverage reads which characters a font file maps; FontFaces
 * keeps the faces in numbered slots, and its Require starts a lookup for characters that no loaded
 * face holds. Lookup takes the system's place here and records what it was asked, so the tests can
 * tell whether a search happened and for which characters. Tests that need missing or damaged
 * fonts build them in a temporary folder and leave the shipped ones untouched.
 */
using Popforge.Desktop.Ui;
using Xunit;

namespace Popforge.Desktop.Tests.Ui;

public sealed class FontFacesTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(Resources.ContentRoot, "fonts");
    private readonly string folder = Path.Combine(Path.GetTempPath(), "popforge-faces-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled from the lookup's background thread, hence the lock in Lookup. The tests read it when
    /// no lookup is pending or after waiting for one.
    /// </summary>
    private readonly List<IReadOnlyCollection<int>> lookups = new();

    public FontFacesTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Gives the same shipped font whatever is asked, even when that font lacks the character. The
    /// codepoints are copied so the record cannot change later.
    /// </summary>
    private FontFace? Lookup(IReadOnlyCollection<int> codepoints, string answer)
    {
        lock (lookups) lookups.Add(codepoints.ToList());
        return new FontFace(Path.Combine(Shipped, answer), false, false);
    }

    [Theory]
    [InlineData(Typeface.Text, false, "Popforge Ünïcödé ß ×")]
    [InlineData(Typeface.Text, true, "Ελληνικά αβγδ ΩΣ")]
    [InlineData(Typeface.Text, false, "Русский текст ЖЩЯ ёї")]
    [InlineData(Typeface.Display, true, "NEXT ×3 1 234 Ωμέγα Жук")]
    [InlineData(Typeface.Display, false, "Настройки Ρυθμίσεις")]
    public void TheShippedFacesDrawLatinGreekAndCyrillicThemselves(Typeface typeface, bool bold, string text)
    {
        var faces = new FontFaces(Shipped, c => Lookup(c, "Comfortaa-Regular.ttf"));
        int slot = FontFaces.Slot(typeface, bold, italic: false);
        Assert.NotNull(faces.Faces[slot].Path);
        foreach (var ch in text.Where(c => c != ' '))
        {
            // Getting the requested slot back means the face draws the character itself; any other
            // number would be a substitute.
            Assert.True(faces.FaceFor(ch, slot) == slot, $"'{ch}' (U+{(int)ch:X4}) is not drawn by {faces.Faces[slot].Name}");
        }
        faces.Require(text);
        Assert.False(faces.LookupPending);
        Assert.Empty(lookups);
    }

    [Fact]
    public void TheCharacterMapIsReadRangeByRange()
    {
        // Open Sans maps U+0486 and U+0488 but not U+0487, and Greek capitals around the unassigned U+03A2.
        var coverage = FontCoverage.Read(Path.Combine(Shipped, "OpenSans-Regular.ttf"), out var problem);
        Assert.Null(problem);
        // Characters on both sides of each gap are checked, so a range that ends one too early or
        // too late fails.
        Assert.True(coverage.Covers(0x486));
        Assert.False(coverage.Covers(0x487));
        Assert.True(coverage.Covers(0x488));
        Assert.True(coverage.Covers(0x3A1));
        Assert.False(coverage.Covers(0x3A2));
        Assert.True(coverage.Covers(0x3A3));
        Assert.False(coverage.Covers(0x2713));
    }

    [Theory]
    [InlineData("OpenSans-Regular.ttf", false)]
    [InlineData("OpenSans-BoldItalic.ttf", false)]
    [InlineData("Comfortaa-Bold.ttf", false)]
    [InlineData("OpenSans-Regular.ttf", true)]
    public void TheMapReadAloneFromTheFileIsTheMapOfTheWholeFile(string face, bool understatedLength)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Shipped, face));
        var path = Path.Combine(folder, face);
        if (understatedLength)
        {
            // The directory says the character map is 20 bytes long: the map cut there fails, the whole file is read.
            int tables = bytes[4] << 8 | bytes[5];
            // Table records start after the 12-byte header and take 16 bytes each: tag, checksum,
            // offset and length, 4 bytes apiece. The length therefore sits at rec + 12, with its
            // highest byte first.
            for (int rec = 12; rec < 12 + tables * 16; rec += 16)
            {
                if (bytes[rec] != 'c' || bytes[rec + 1] != 'm' || bytes[rec + 2] != 'a' || bytes[rec + 3] != 'p') continue;
                bytes[rec + 12] = 0;
                bytes[rec + 13] = 0;
                bytes[rec + 14] = 0;
                bytes[rec + 15] = 20;
            }
        }
        File.WriteAllBytes(path, bytes);
        var read = FontCoverage.Read(path, out var problem);
        // Parsed from the untouched shipped file, not from the altered bytes, so it is a sound
        // reference in the understated case too.
        var whole = FontCoverage.Parse(File.ReadAllBytes(Path.Combine(Shipped, face)), out var wholeProblem);
        Assert.Null(problem);
        Assert.Null(wholeProblem);
        // Two empty maps would agree with each other, so a minimum size is required first.
        Assert.True(read.Count > 200, $"{face} maps only {read.Count} characters");
        Assert.Equal(whole.Count, read.Count);
        // Covers the whole 16-bit range and the first 4,096 characters beyond it.
        for (int c = 0; c < 0x11000; c++) Assert.True(whole.Covers(c) == read.Covers(c), $"U+{c:X4} differs");
        // Values outside Unicode, whose last code is 0x10FFFF, are answered with false and not
        // with an exception.
        Assert.False(read.Covers(-1));
        Assert.False(read.Covers(0x110000));
    }

    [Fact]
    public void AFileThatIsNoFontCoversNothingAndSaysWhy()
    {
        var path = Path.Combine(folder, "broken.ttf");
        // The header announces nine tables, but the file ends after 8 bytes, before any table
        // record.
        File.WriteAllBytes(path, new byte[] { 0, 1, 0, 0, 0, 9, 0, 0 });
        var coverage = FontCoverage.Read(path, out var problem);
        Assert.NotNull(problem);
        Assert.Equal(0, coverage.Count);
    }

    [Fact]
    public void OnlyACharacterNoShippedFaceHoldsIsLookedUpOnceInTheBackgroundAndThenDrawnByTheAnswer()
    {
        // With only this file in the folder, the arrow has no shipped face and must go to the
        // lookup.
        File.Copy(Path.Combine(Shipped, "OpenSans-Regular.ttf"), Path.Combine(folder, "OpenSans-Regular.ttf"));
        var faces = new FontFaces(folder, c => Lookup(c, "Comfortaa-Regular.ttf"));
        Assert.Empty(lookups);

        faces.Require("Coins 120");
        Assert.False(faces.LookupPending);

        // Open Sans has no arrows; Comfortaa, the pretend system font here, has.
        faces.Require("Next → level");
        Assert.True(faces.WaitForLookup(TimeSpan.FromSeconds(10)));
        Assert.Equal(new[] { 0x2192 }, Assert.Single(lookups));
        int fallback = faces.FaceFor(0x2192, 0);
        // Fallbacks are numbered after the bundled slots, so slot numbers of shipped faces stay
        // valid when one is added.
        Assert.True(fallback >= FontFaces.BundledFiles.Length);
        Assert.Equal("Comfortaa-Regular.ttf", faces.Faces[fallback].Name);
        Assert.Equal(0, faces.FaceFor('N', 0));

        // The fallback found already holds the left arrow; only the tick is asked for, and nobody has it.
        faces.Require("← → ✓ again");
        // False although the lookup ran, as the count of 2 below shows: the font it returned has
        // no tick, so nothing was gained.
        Assert.False(faces.WaitForLookup(TimeSpan.FromSeconds(10)));
        Assert.Equal(2, lookups.Count);
        Assert.Equal(new[] { 0x2713 }, lookups[1]);
        Assert.Equal(fallback, faces.FaceFor(0x2190, 0));
        // A character that was searched for in vain is remembered and does not start another
        // lookup.
        faces.Require("✓");
        Assert.False(faces.LookupPending);
    }

    [Fact]
    public void AMissingShippedFileLeavesItsCharactersToTheOtherFaces()
    {
        File.Copy(Path.Combine(Shipped, "Comfortaa-Bold.ttf"), Path.Combine(folder, "Comfortaa-Bold.ttf"));
        var faces = new FontFaces(folder, c => null);
        int text = FontFaces.Slot(Typeface.Text, false, false);
        Assert.Null(faces.Faces[text].Path);
        // Slot 5 is the only one with a file here, so it stands in for the missing text face.
        Assert.Equal(5, faces.Usable(text));
        Assert.Equal(5, faces.FaceFor('A', text));

        // A folder that does not exist is accepted, and -1 then says that no face can draw
        // anything.
        var none = new FontFaces(Path.Combine(folder, "nothing-here"), c => null);
        Assert.Equal(-1, none.Usable(text));
        Assert.Equal(-1, none.FaceFor('A', text));
    }
}
