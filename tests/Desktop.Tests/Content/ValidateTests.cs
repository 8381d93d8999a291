/*
 * Damages single JSON values in a copy of the shipped content and checks that the validate command
 * and the started game both refuse it. Break edits the copy by a small path syntax, and the tests
 * then call Program.Main in this process or start the executable on the same folder. The
 * in-process tests read their results from the two captured console writers, which keep growing
 * until a test clears them. The content root and the console belong to the process, so the
 * constructor redirects them and Dispose restores them.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Xunit;

namespace Popforge.Desktop.Tests.Content;

/// <summary>
/// The shipped content with one broken value: `validate` refuses it with exit code 2 and a line naming the file
/// and the field, and the game started on the same content stops the same way before it opens any stored data.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class ValidateTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "popforge-validate-" + Guid.NewGuid().ToString("N"));
    private readonly string content;
    /// <summary>
    /// Field initialisers run before the constructor body, so this is the root from before the
    /// redirect and can serve as the source of the copy.
    /// </summary>
    private readonly string savedRoot = Resources.ContentRoot;
    private readonly TextWriter savedOut = Console.Out;
    private readonly TextWriter savedErr = Console.Error;
    private readonly StringWriter output = new();
    private readonly StringWriter errors = new();

    public ValidateTests()
    {
        content = Path.Combine(dir, "content");
        Copy(savedRoot, content);
        Resources.ContentRoot = content;
        Console.SetOut(output);
        Console.SetError(errors);
    }

    public void Dispose()
    {
        Console.SetOut(savedOut);
        Console.SetError(savedErr);
        Resources.ContentRoot = savedRoot;
        CommandLine.ClearValues();
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
    }

    /// <summary>file, JSON path of the value (dots and [i]), the new value as JSON, the field the message must name.</summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "levels/level02.json", "generation.templates[0]", "\"Glass\"", "generation.templates[0]" },
        { "levels/level02.json", "chests[0].x", "99", "chests[0].x" },
        { "levels/level02.json", "balloons[0].y", "-100", "balloons[0].y" },
        { "levels/level02.json", "generation.density", "-1", "generation.density" },
        { "levels/level02.json", "balloons", "MANY", "balloons" },
        { "levels/level02.json", "balloons[3].x", "-9", "balloons[3].x" },
        { "levels/level02.json", "balloons[0].scale", "1e30", "balloons[0].scale" },
        { "levels/level02.json", "balloons[0].template", "\"Glass\"", "balloons[0].template" },
        { "levels/level02.json", "walls[0].height", "1e30", "walls[0].height" },
        { "levels/level02.json", "generation.cameraZ", "50", "generation.cameraZ" },
        { "levels/level02.json", "gifts[0].y", "-50", "gifts[0].y" },
        { "game.json", "normalGravity", "1e39", "normalGravity" },
        { "game.json", "holders[0].startLevel", "13", "holders[0].startLevel" },
        { "balloons.json", "kinds[0].radius", "1e30", "kinds[0].radius" },
        { "weapons.json", "levels[0].size", "1e39", "levels[0].size" },
        { "weapons.json", "levels[0].health", "-5", "levels[0].health" },
        { "services.json", "adMediation.fillRate", "2", "adMediation.fillRate" },
        { "OrvantoSettings_General.json", "m_fpsMeasureIntervals", "-1", "m_fpsMeasureIntervals" },
    };

    /// <summary>
    /// Each row damages one value. The numbers cover different failures: 1e39 is too large for a
    /// float, whose maximum is about 3.4e38, while 1e30 fits and must be refused by a bound.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void ValidateRefusesABrokenValueNamingTheFileAndTheField(string file, string path, string value, string field)
    {
        Break(file, path, value);
        Assert.Equal(2, Program.Main(new[] { "validate" }));
        var text = errors.ToString();
        Assert.Contains($"content/{file}: field '{field}'", text);
        // One broken value must give exactly one field message, so a follow-up error caused by the
        // same value would fail here.
        Assert.Equal(1, text.Split('\n').Count(l => l.Contains("field '", StringComparison.Ordinal)));
        Assert.Equal("", output.ToString());
    }

    [Fact]
    public void TheShippedContentPassesAndEveryProblemIsListedNotJustTheFirst()
    {
        // The undamaged copy is checked first, so the failures below can come only from the two
        // edits.
        Assert.Equal(0, Program.Main(new[] { "validate" }));
        Assert.Contains("no problems (15 levels", output.ToString());

        Break("levels/level03.json", "chests[0].x", "99");
        Break("levels/level05.json", "generation.density", "-1");
        // The two faults are in different files, so a check that stopped at the first bad file
        // would miss one of them.
        Assert.Equal(2, Program.Main(new[] { "validate" }));
        Assert.Contains("content/levels/level03.json: field 'chests[0].x'", errors.ToString());
        Assert.Contains("content/levels/level05.json: field 'generation.density'", errors.ToString());

        // Only the levels named are checked (the tables always are).
        errors.GetStringBuilder().Clear();
        output.GetStringBuilder().Clear();
        // Levels 3 and 5 are still broken at this point, so a pass shows that they were left out.
        // A level can be given by number or by file name.
        Assert.Equal(0, Program.Main(new[] { "validate", "2", "level04" }));
        Assert.Contains("no problems (2 levels", output.ToString());
    }

    [Fact]
    public void AContentFolderOfAnotherNameIsNamedInFull()
    {
        // A designer's copy of the content: "content/weapons.json" would point at the shipped file instead.
        Break("weapons.json", "levels[0].health", "-5");
        var copy = Path.Combine(dir, "designer-copy");
        // Break writes to the old path, so the edit has to come before the move, and the content
        // root must follow the folder afterwards.
        Directory.Move(content, copy);
        Resources.ContentRoot = copy;
        Assert.Equal(2, Program.Main(new[] { "validate" }));
        Assert.Contains($"{Path.Combine(copy, "weapons.json")}: field 'levels[0].health': is -5; it must be above 0", errors.ToString());
    }

    [Theory]
    [InlineData("levels/level02.json", "generation.templates[0]", "\"Glass\"", "generation.templates[0]")]
    [InlineData("levels/level02.json", "chests[0].x", "99", "chests[0].x")]
    [InlineData("levels/level02.json", "generation.density", "-1", "generation.density")]
    [InlineData("game.json", "normalGravity", "1e39", "normalGravity")]
    [InlineData("OrvantoSettings_General.json", "m_fpsMeasureIntervals", "-1", "m_fpsMeasureIntervals")]
    public async Task TheGameStartedOnTheSameContentExitsWith2TheSameWay(string file, string path, string value, string field)
    {
        Break(file, path, value);
        // Only the path is made here. The folder is not created, so its absence at the end shows
        // that the game stopped before opening stored data.
        var data = Path.Combine(dir, "data");
        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Popforge.Desktop"))
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "--headless", "--frames", "5", "--data-dir", data }) psi.ArgumentList.Add(a);
        psi.Environment["POPFORGE_CONTENT_DIR"] = content;
        using var p = Process.Start(psi)!;
        // Reading starts before standard output is awaited, so that a child writing much error
        // text does not block on a full pipe.
        var errTask = p.StandardError.ReadToEndAsync();
        var outText = await p.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await p.WaitForExitAsync(timeout.Token);
        var err = await errTask;
        Assert.Equal(2, p.ExitCode);
        Assert.Contains($"content/{file}: field '{field}'", err);
        Assert.DoesNotContain("ran ", outText);
        Assert.False(Directory.Exists(data));
    }

    /// <summary>
    /// Replaces one value in a content file and writes the whole file back. The path must lead to
    /// an existing parent; a missing step on the way ends in an exception, so a wrong path cannot
    /// pass as a broken value.
    /// </summary>
    private void Break(string file, string path, string value)
    {
        var full = Path.Combine(content, file);
        var root = JsonNode.Parse(File.ReadAllText(full))!;
        // A dot is put before each bracket so that one split handles names and indexes:
        // "balloons[3].x" becomes "balloons", "[3]" and "x".
        var parts = path.Replace("[", ".[", StringComparison.Ordinal).Split('.');
        JsonNode parent = root;
        // Stops one part early, because a replacement is assigned through the parent. For
        // "balloons[3].x" the parent is the fourth balloon and the last part is "x".
        for (int i = 0; i < parts.Length - 1; i++) parent = Step(parent, parts[i])!;
        var last = parts[^1];
        JsonNode? replacement;
        // MANY is a marker of this test and not JSON, so it has to be caught before the parse.
        if (value == "MANY")
        {
            // Far more balloons than a level may hold: the first one copied over and over.
            var many = new JsonArray();
            var first = root["balloons"]![0]!;
            // A JsonNode can have only one parent, so each entry needs its own clone. The 900
            // entries exceed the limit of 800.
            for (int i = 0; i < 900; i++) many.Add(first.DeepClone());
            replacement = many;
        }
        else
        {
            // The parsed number keeps its written form, so 1e39 reaches the file unchanged even
            // though no float can hold it.
            replacement = JsonNode.Parse(value);
        }
        // The last part can be an index as well: "generation.templates[0]" ends in "[0]" and
        // replaces the first array element, while a name sets a property of an object.
        if (last.StartsWith('[')) parent.AsArray()[int.Parse(last.Trim('[', ']'))] = replacement;
        else parent.AsObject()[last] = replacement;
        File.WriteAllText(full, root.ToJsonString());
    }

    /// <summary>
    /// Follows one path part: "[3]" loses its brackets and indexes an array, and any other part is
    /// looked up as a property, giving null if it is absent.
    /// </summary>
    private static JsonNode? Step(JsonNode node, string part) =>
        part.StartsWith('[') ? node.AsArray()[int.Parse(part.Trim('[', ']'))] : node[part];

    /// <summary>
    /// Works down through the subfolders by calling itself; the tests may then damage the copy
    /// without touching the shipped files.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
