/*
 * Checks text lookup against two small tables in a temporary content folder, then checks the
 * shipped English table against the keys used in the source. Resources.ContentRoot and the Texts
 * state are static, so the first class swaps them in its constructor and puts them back in
 * Dispose. Both classes join the process-wide collection because they read that shared state.
 */
using Xunit;

namespace Popforge.Platform.Tests.Core;

[Collection(ProcessWideCollection.Name)]
public sealed class TextsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the swap.
    /// </summary>
    private readonly string saved = Resources.ContentRoot;
    private readonly string root = Path.Combine(Path.GetTempPath(), "popforge-texts-" + Guid.NewGuid().ToString("N"));

    public TextsTests()
    {
        Directory.CreateDirectory(Path.Combine(root, "texts"));
        File.WriteAllText(Path.Combine(root, "services.json"), "{}");
        File.WriteAllText(Path.Combine(root, "texts", "en.json"), """{"pause.title":"Paused","panel.level":"Level {0}","pause.quit":"Quit"}""");
        File.WriteAllText(Path.Combine(root, "texts", "de.json"), """{"pause.title":"Pause","panel.level":"Stufe {0}"}""");
        Resources.ContentRoot = root;
        // Needed after the root changes, so that lookups read the tables just written; the German
        // one lacks pause.quit on purpose.
        Texts.Reload();
    }

    public void Dispose()
    {
        // The language and root go back before the reload, and the folder is deleted last, when
        // nothing points at it.
        Texts.Language = Texts.DefaultLanguage;
        Resources.ContentRoot = saved;
        Texts.Reload();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void ATranslationIsAFileAndWhatItLacksShowsInEnglish()
    {
        Assert.Equal("Paused", Texts.Get("pause.title"));
        Texts.Language = "de";
        Assert.Equal("Pause", Texts.Get("pause.title"));
        Assert.Equal("Stufe 7", Texts.Format("panel.level", 7));
        Assert.Equal("Quit", Texts.Get("pause.quit"));
        // There is no fr.json, so a language without a file falls back to English as a whole.
        Texts.Language = "fr";
        Assert.Equal("Paused", Texts.Get("pause.title"));
    }

    [Fact]
    public void AKeyEnglishLacksIsAnErrorNamingTheFileAndTheKey()
    {
        var e = Assert.Throws<ContentException>(() => Texts.Get("settings.nothing"));
        Assert.Contains("texts/en.json", e.Message);
        Assert.Contains("settings.nothing", e.Message);
    }

    [Fact]
    public void ABrokenTableNamesItsFile()
    {
        // The value is a number where a text is expected; the error appears at the first Get after
        // the reload.
        File.WriteAllText(Path.Combine(root, "texts", "en.json"), """{"pause.title": 3}""");
        Texts.Reload();
        var e = Assert.Throws<ContentException>(() => Texts.Get("pause.title"));
        Assert.Contains("texts/en.json", e.Message);
    }

    [Theory]
    [InlineData("../secrets")]
    [InlineData("a/b")]
    [InlineData("")]
    public void ALanguageIsAPlainFileName(string name)
    {
        Assert.Throws<ArgumentException>(() => Texts.Language = name);
    }
}

[Collection(ProcessWideCollection.Name)]
public sealed class ShippedTextsTests
{
    [Fact]
    public void EveryTextTheCodeAsksForIsInTheEnglishTable()
    {
        var content = Resources.ContentRoot;
        // The source folder is looked for beside the content folder, so this test needs the
        // repository layout.
        var src = Path.Combine(Path.GetDirectoryName(content)!, "src");
        Assert.True(Directory.Exists(src), src);
        var table = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(content, "texts", "en.json")))!;
        // Only keys written as a literal first argument are found; a key built at run time is not
        // checked here.
        var asked = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar))
            .SelectMany(f => System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(f), "Texts\\.(?:Get|Format)\\(\"([^\"]+)\"").Select(m => m.Groups[1].Value))
            .Distinct().ToList();
        // Guards against a pattern or path that matches nothing, which would let the check below
        // pass emptily.
        Assert.True(asked.Count > 20, $"only {asked.Count} texts found in the code");
        var missing = asked.Where(k => !table.ContainsKey(k)).ToList();
        Assert.True(missing.Count == 0, "not in content/texts/en.json: " + string.Join(", ", missing));
    }
}
