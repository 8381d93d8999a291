using System.Numerics;
using Popforge.Desktop.Ui;
using Xunit;

namespace Popforge.Desktop.Tests.Ui;

public sealed class TextLayoutTests
{
    // Every character is as wide as half its pixel size; bold adds a pixel per character.
    private static float Measure(string text, TextRun run, float px) => text.Length * (px / 2f + (run.Bold ? 1f : 0f));

    private static List<TextLine> Lay(string rich, float maxWidth, float scale = 1f) =>
        TextLayout.Lay(RichText.Parse(rich, 20, Color.White), scale, maxWidth, 20 * scale, 1f, Measure);

    private static string Lines(List<TextLine> lines) => string.Join("|", lines.Select(l => string.Concat(l.Pieces.Select(p => p.Text))));

    [Theory]
    [InlineData("one two three", 0, "one two three")]
    // 10 px a character: "one two" is 70 px, "one two three" 130.
    [InlineData("one two three", 100, "one two|three")]
    [InlineData("one two three", 70, "one two|three")]
    [InlineData("one two three", 69, "one|two|three")]
    // A word wider than the box stays whole on its own line.
    [InlineData("a unbreakable b", 50, "a|unbreakable|b")]
    [InlineData("first\nsecond", 0, "first|second")]
    [InlineData("first\r\n\nthird", 0, "first||third")]
    // Spaces where a line breaks are dropped; spaces inside a line stay.
    [InlineData("aa   bb cc", 70, "aa   bb|cc")]
    public void LinesBreakAtSpacesToFitTheWidth(string text, float width, string expected)
    {
        Assert.Equal(expected, Lines(Lay(text, width)));
    }

    [Fact]
    public void StyledRunsKeepTheirStyleAndSitSideBySide()
    {
        var line = Assert.Single(Lay("plain <b>bold</b> <size=40>big</size>", 0));
        Assert.Equal(new[] { "plain ", "bold", " ", "big" }, line.Pieces.Select(p => p.Text));
        Assert.True(line.Pieces[1].Run.Bold);
        Assert.Equal(40f, line.Pieces[3].PixelSize);
        // 6 × 10 + 4 × 11 + 1 × 10 = 114 px before "big".
        Assert.Equal(114f, line.Pieces[3].X);
        Assert.Equal(114f + 3 * 20f, line.Width);
        // The tallest run sets the line's height.
        Assert.Equal(40f, line.Height);
    }

    [Fact]
    public void TheScaleTurnsCanvasSizesIntoPixels()
    {
        var line = Assert.Single(Lay("ab", 0, scale: 0.5f));
        Assert.Equal(10f, line.Pieces[0].PixelSize);
        Assert.Equal(10f, line.Width);
    }

    [Fact]
    public void AnEmptyLineIsAsTallAsTheLabelsSize()
    {
        var lines = Lay("a\n\nb", 0);
        Assert.Equal(new[] { 20f, 20f, 20f }, lines.Select(l => l.Height));
    }

    /// <summary>Lines "abc" (30 px wide) and "abcde" (50 px), 20 px tall each, in a 100 × 80 box.</summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0, 0, 0)]
    [InlineData(TextAlignment.MiddleCenter, 35, 25, 20)]
    [InlineData(TextAlignment.LowerRight, 70, 50, 40)]
    [InlineData(TextAlignment.LowerCenter, 35, 25, 40)]
    [InlineData(TextAlignment.MiddleLeft, 0, 0, 20)]
    [InlineData(TextAlignment.UpperRight, 70, 50, 0)]
    public void AlignmentPlacesEachLineAndTheBlockInTheBox(TextAlignment alignment, float x0, float x1, float top)
    {
        var origins = TextLayout.Place(Lay("abc\nabcde", 0), new Vector2(100, 80), alignment);
        Assert.Equal(new[] { new Vector2(x0, top), new Vector2(x1, top + 20) }, origins);
    }
}
