/*
 * Tests how a system font is found and at what size fonts are loaded. FontLocator.Parse turns a
 * line of the form "path|style" into a face or null, and is fed files made in a temporary folder;
 * FontLocator.Find asks the machine itself, so its test depends on what is installed. The last two
 * tests check FontLibrary's choice of atlas size and its default characters.
 */
using Popforge.Desktop.Ui;
using Xunit;

namespace Popforge.Desktop.Tests.Ui;

public sealed class FontLocatorTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "popforge-fonts-" + Guid.NewGuid().ToString("N"));

    public FontLocatorTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The name hides System.IO.File inside this class, which is why the full name is written out.
    /// One byte is enough, since Parse accepts such a file without valid font data.
    /// </summary>
    private string File(string name)
    {
        var p = Path.Combine(folder, name);
        System.IO.File.WriteAllBytes(p, new byte[] { 0 });
        return p;
    }

    [Theory]
    [InlineData("Sans.ttf", "Book", false, false)]
    [InlineData("Sans-Bold.ttf", "Bold", true, false)]
    [InlineData("Sans-Oblique.otf", "Oblique", false, true)]
    [InlineData("Sans-BoldItalic.ttf", "Bold Italic", true, true)]
    [InlineData("Noto-Black.ttf", "Black", true, false)]
    public void TheStyleFontconfigReportsSaysWhichFaceTheFileIs(string name, string style, bool bold, bool italic)
    {
        var path = File(name);
        // The style after the bar decides the flags: Black counts as bold and Oblique as italic.
        Assert.Equal(new FontFace(path, bold, italic), FontLocator.Parse(path + "|" + style));
    }

    [Fact]
    public void MissingFilesAndFormatsRaylibCannotReadAreNoFont()
    {
        // The three lines fail for different reasons: a good extension without a file, an existing
        // file in another format, and an empty answer.
        Assert.Null(FontLocator.Parse(Path.Combine(folder, "gone.ttf") + "|Book"));
        Assert.Null(FontLocator.Parse(File("fixed.pcf.gz") + "|Regular"));
        Assert.Null(FontLocator.Parse(""));
    }

    [Fact]
    public void AnswersNullOrARealFileForEveryFace()
    {
        // Where fontconfig is installed (as CI installs fonts-dejavu-core), the regular face is a real file.
        var regular = FontLocator.Find(bold: false, italic: false);
        // Without fontconfig null is a valid answer, so a font is demanded only where its tool is
        // present.
        if (System.IO.File.Exists("/usr/bin/fc-match")) Assert.NotNull(regular);
        foreach (var (b, i) in new[] { (false, false), (true, false), (false, true), (true, true) })
        {
            var face = FontLocator.Find(b, i);
            if (face is not null) Assert.True(System.IO.File.Exists(face.Path), face.Path);
        }
    }

    [Theory]
    [InlineData(12.2f, 13)]
    [InlineData(32f, 32)]
    [InlineData(33f, 36)]
    [InlineData(70.5f, 72)]
    [InlineData(2f, 6)]
    public void AtlasesAreLoadedAtTheDrawnSizeOrInStepsAboveIt(float px, int loaded)
    {
        // The size goes up, never down, in these rows: 12.2 to the whole 13, 33 to 36, while 32
        // stays. The tiny 2 is raised to 6.
        Assert.Equal(loaded, FontLibrary.LoadSize(px));
    }

    [Fact]
    public void TheDefaultCharactersIncludeTheGamesSigns()
    {
        var set = FontLibrary.DefaultCodepoints().ToHashSet();
        foreach (var ch in "A z 0 ~ × € ✓ → é ß")
        {
            // The set holds code points as integers, so the character is cast before the search.
            Assert.Contains((int)ch, set);
        }
    }
}
