/*
 * Checks how marked-up text becomes styled runs, first by calling RichText.Parse directly and then
 * through UiText labels. The parser cases turn the runs into one string, so a row of data covers
 * text, style, colour and size together. The label tests create their scene objects while a
 * HeadlessHost is alive, and check that the parsed results follow later changes to the label.
 */
using Xunit;

namespace Popforge.Platform.Tests.Ui;

public sealed class RichTextTests
{
    private static readonly Color Base = Color.White;

    /// <summary>
    /// A run reads as text:flags:colour:size, so bold italic red text of size 10 gives
    /// "x:bi:ff0000:10". No runs at all join to an empty string, which is what the
    /// "&lt;b&gt;&lt;/b&gt;" row expects.
    /// </summary>
    private static string Describe(IEnumerable<TextRun> runs) => string.Join(" | ", runs.Select(r =>
        $"{r.Text}:{(r.Bold ? "b" : "")}{(r.Italic ? "i" : "")}:{ToHex(r.Color)}:{r.Size}"));

    /// <summary>
    /// Alpha is left out, so #00ff0080 and #00ff00 read the same here; the alpha has its own test
    /// below.
    /// </summary>
    private static string ToHex(Color c) => $"{(int)MathF.Round(c.R * 255):x2}{(int)MathF.Round(c.G * 255):x2}{(int)MathF.Round(c.B * 255):x2}";

    public static TheoryData<string, string> Cases => new()
    {
        { "plain", "plain::ffffff:20" },
        { "a <b>bold</b> word", "a ::ffffff:20 | bold:b:ffffff:20 |  word::ffffff:20" },
        { "<b><i>both</i> b</b>", "both:bi:ffffff:20 |  b:b:ffffff:20" },
        { "<color=#ff8000>45</color> $", "45::ff8000:20 |  $::ffffff:20" },
        { "<color=#00ff0080>half</color>", "half::00ff00:20" },
        { "<size=40>Level</size> 3", "Level::ffffff:40 |  3::ffffff:20" },
        { "<color=red><size=10>x</size>y</color>", "x::ff0000:10 | y::ff0000:20" },
        // Tags that are not well formed, or close nothing, are text.
        { "1 < 2 and <u>u</u>", "1 < 2 and <u>u</u>::ffffff:20" },
        { "</b>x<color=#zzz>y", "</b>x<color=#zzz>y::ffffff:20" },
        { "<size=-3>n</size>", "<size=-3>n</size>::ffffff:20" },
        // Left open to the end: the style runs to the end.
        { "<i>open", "open:i:ffffff:20" },
        // Line breaks stay inside runs.
        { "a\n<b>b</b>", "a\n::ffffff:20 | b:b:ffffff:20" },
        { "<b></b>", "" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Text_is_split_into_styled_runs(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(text, 20, Base)));
    }

    [Fact]
    public void Half_transparent_colour_tags_keep_their_alpha()
    {
        // The last two hex digits are the alpha: 80 is 128, and 128 / 255 is about 0.502, compared
        // to three decimals.
        var run = Assert.Single(RichText.Parse("<color=#00ff0080>half</color>", 20, Base));
        Assert.Equal(128 / 255f, run.Color.A, 3);
    }

    [Fact]
    public void Label_reparses_when_its_text_or_style_changes_and_can_show_tags_as_written()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("label");
        var label = obj.AddComponent<UiText>();
        label.FontSize = 30;
        label.Text = "<b>Level</b> 2";
        Assert.Equal("Level 2", label.PlainText);
        Assert.True(label.Runs[0].Bold);

        label.Text = "Level 3";
        Assert.Equal("Level 3", label.PlainText);
        Assert.False(label.Runs[0].Bold);

        // Just the style changes here, not the text, so the next read of Runs must not return the
        // runs built before.
        label.FontStyle = FontStyle.Italic;
        label.Color = Color.Red;
        Assert.True(label.Runs[0].Italic);
        Assert.Equal(Color.Red, label.Runs[0].Color);

        label.RichText = false;
        label.Text = "<b>x</b>";
        Assert.Equal("<b>x</b>", label.PlainText);
        Assert.Equal("x", RichText.StripTags("<b>x</b>"));
    }

    [Fact]
    public void A_label_set_from_characters_reads_and_parses_as_one_set_from_a_string()
    {
        using var host = new HeadlessHost();
        var fromString = new SceneObject("a").AddComponent<UiText>();
        var fromChars = new SceneObject("b").AddComponent<UiText>();
        // The same two labels are reused for each sample, so the empty one must also clear what
        // "<b>+7</b>" left behind.
        foreach (var text in new[] { "12 balloons left", "<b>+7</b>", "", "1.50K", "<color=red>x</color> y" })
        {
            fromString.Text = text;
            fromChars.SetText(text.AsSpan());
            Assert.Equal(text, fromChars.Text);
            Assert.Equal(fromString.PlainText, fromChars.PlainText);
            Assert.Equal(fromString.Runs, fromChars.Runs);
            Assert.True(fromString.PlainChars.SequenceEqual(fromChars.PlainChars));
        }
    }

    [Fact]
    public void The_same_characters_again_change_nothing_and_new_ones_are_parsed_again()
    {
        using var host = new HeadlessHost();
        var label = new SceneObject("label").AddComponent<UiText>();
        label.SetText("143 balloons left");
        // Equal characters must leave this number alone, whether they come through SetText or
        // through Text.
        int version = label.ParseVersion;
        label.SetText("143 balloons left");
        label.Text = "143 balloons left";
        Assert.Equal(version, label.ParseVersion);
        label.SetText("142 balloons left");
        Assert.NotEqual(version, label.ParseVersion);
        Assert.Equal("142 balloons left", label.PlainText);
        label.FontSize = 50;
        Assert.Equal(50, label.StyledSpans[0].Size);
    }

    [Fact]
    public void A_copy_of_a_label_keeps_its_own_text_when_the_original_changes()
    {
        using var host = new HeadlessHost();
        var original = new SceneObject("counter");
        var label = original.AddComponent<UiText>();
        label.SetText("120");
        // Reading PlainText makes sure the label has been parsed before it is copied, so the copy
        // is taken from a label already in use and must still not follow the change to 999.
        _ = label.PlainText;
        var copy = original.CopyTemplate(null).GetComponent<UiText>()!;
        label.SetText("999");
        Assert.Equal("120", copy.Text);
        Assert.Equal("120", copy.PlainText);
        Assert.Equal("999", label.PlainText);
    }
}
