/*
 * Runs the generate command on a level file written for each test and checks the balloons it lays
 * out, or the message when it refuses. The constructor builds a small content folder and points
 * Resources.ContentRoot at it, so the command and LevelFile.Load both work there. WriteLevel fills
 * in the generation numbers, Generate calls Program.Main, and the test then reads the file back.
 * Dispose restores the content root and the console before it deletes the folder.
 */
using System.Globalization;
using Popforge.Game;
using Xunit;

namespace Popforge.Desktop.Tests.Commands;

[Collection(ProcessWideCollection.Name)]
public sealed class GenerateCommandTests : IDisposable
{
    /// <summary>
    /// The unique folder is the parent of "content", which is why Dispose deletes the directory
    /// above this path.
    /// </summary>
    private readonly string content = Path.Combine(Path.GetTempPath(), "popforge-generate-" + Guid.NewGuid().ToString("N"), "content");
    private readonly string savedRoot = Resources.ContentRoot;
    private readonly TextWriter savedError = Console.Error;
    private readonly TextWriter savedOut = Console.Out;
    private readonly StringWriter error = new();

    public GenerateCommandTests()
    {
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        File.WriteAllText(Path.Combine(content, "services.json"), "{}");
        Resources.ContentRoot = content;
        Console.SetError(error);
        Console.SetOut(new StringWriter());
    }

    public void Dispose()
    {
        Console.SetError(savedError);
        Console.SetOut(savedOut);
        Resources.ContentRoot = savedRoot;
        Directory.Delete(Path.GetDirectoryName(content)!, recursive: true);
    }

    private static int Generate(string[] args) => Program.Main(new[] { "generate" }.Concat(args).ToArray());

    private string LevelPath => Path.Combine(content, "levels", "level04.json");

    /// <summary>
    /// The first three arguments are pasted in as the inside of JSON arrays, so template names
    /// bring their own quotes and an empty string gives an empty array.
    /// </summary>
    private void WriteLevel(string templates, string counts, string ranges, float density)
    {
        // The invariant culture writes 2.5 with a point even where the system uses a comma, which
        // would break the JSON. With $$ only doubled braces are filled in, and single ones stay
        // JSON.
        string json = string.Create(CultureInfo.InvariantCulture, $$"""
            {
              "generation": {
                "templates": [{{templates}}],
                "count": [{{counts}}],
                "xRange": [{{ranges}}],
                "density": {{density}},
                "startX": 0.3, "startY": 0, "startZ": 0,
                "scales": [0.8, 1.2],
                "cameraZ": -20
              },
              "balloons": [],
              "walls": [],
              "chests": [{ "x": 0, "y": -1, "z": 0 }],
              "gifts": []
            }
            """);
        File.WriteAllText(LevelPath, json);
    }

    [Fact]
    public void Generate_writes_twelve_balloons_that_the_level_then_loads_as_its_own()
    {
        WriteLevel("\"Standart\", \"Ice\"", "6, 6", "1, 3", 2f);
        Assert.Equal(0, Generate(new[] { "4", "--seed", "11" }));

        var level = LevelFile.Load(4);
        Assert.Empty(level.Validate());
        Assert.Equal(12, level.balloons.Count);
        for (int i = 0; i < 12; i++)
        {
            var b = level.balloons[i];
            // The counts are used up in order: balloons 0 to 5 take the first template, 6 to 11
            // the second.
            Assert.Equal(i < 6 ? "Standart" : "Ice", b.template);
            // Balloons rise by 1 / density from startY, here 0.5 each, so the last one sits at
            // 5.5.
            Assert.Equal(i * 0.5f, b.y, 4);
            // Two ranges over twelve balloons give six balloons to each. A range is the reach to
            // either side of startX 0.3: -0.7 to 1.3 for the first six, -2.7 to 3.3 for the rest.
            // Ranges are not tied to templates, as the seed test passes three ranges with two
            // templates.
            float half = i < 6 ? 1f : 3f;
            Assert.InRange(b.x, 0.3f - half, 0.3f + half);
            Assert.Contains(b.scale, new[] { 0.8f, 1.2f });
        }
        // What else the file held is kept, and the seed is kept with the numbers.
        Assert.Single(level.chests);
        Assert.Equal(new[] { 6, 6 }, level.generation.count);
        Assert.Equal(11, level.generation.seed);
    }

    [Fact]
    public void The_same_seed_lays_out_the_same_field()
    {
        WriteLevel("\"Standart\", \"Coin\"", "10, 2", "2, 3, 1", 3f);
        Assert.Equal(0, Generate(new[] { "level04", "--seed", "5" }));
        var first = File.ReadAllText(LevelPath);
        // Starts from the file the first run has already filled, and names it by number instead of
        // by file name. Equal text shows that the old balloons are replaced, not added to.
        Assert.Equal(0, Generate(new[] { "4", "--seed", "5" }));
        Assert.Equal(first, File.ReadAllText(LevelPath));
        Assert.Equal(0, Generate(new[] { "4", "--seed", "6" }));
        Assert.NotEqual(first, File.ReadAllText(LevelPath));
    }

    /// <summary>
    /// With two ranges, 11 balloons and 1 balloon are refused, while 12 pass in the other tests. A
    /// second count without a template, and a template name that is not known, both point to
    /// templates[1]. 600 balloons at density 2.5 would reach about 240 high and are refused for the
    /// density, while 1200 at density 8 reach only about 150 and are refused for their number.
    /// </summary>
    [Theory]
    // templates, counts, ranges, density, the field the message must name
    [InlineData("\"Standart\", \"Ice\"", "5, 6", "1, 3", 2f, "generation.xRange")]
    [InlineData("\"Standart\"", "1", "1, 3", 2f, "generation.xRange")]
    [InlineData("\"Standart\", \"Ice\"", "6, 6", "1, 3", 0f, "generation.density")]
    [InlineData("\"Standart\"", "6, 6", "1, 3", 2f, "generation.templates[1]")]
    [InlineData("\"Standart\", \"Cloud\"", "6, 6", "1, 3", 2f, "generation.templates[1]")]
    [InlineData("\"Standart\"", "", "1", 2f, "generation.count")]
    // Numbers that would place balloons outside the field: below the floor, past the walls, above its top.
    [InlineData("\"Standart\", \"Ice\"", "6, 6", "1, 3", -1f, "generation.density")]
    [InlineData("\"Standart\", \"Ice\"", "6, 6", "1, 9", 2f, "generation.xRange[1]")]
    [InlineData("\"Standart\", \"Ice\"", "300, 300", "1, 3", 2.5f, "generation.density")]
    [InlineData("\"Standart\", \"Ice\"", "600, 600", "1, 3", 8f, "generation.count")]
    [InlineData("\"Standart\", \"Ice\"", "6, 6", "1, 3", 20f, "generation.density")]
    public void Bad_generation_numbers_name_the_file_and_the_field_exit_2_and_leave_the_file_alone(string templates, string counts, string ranges, float density, string field)
    {
        WriteLevel(templates, counts, ranges, density);
        // Compared as bytes, so even a rewrite that only changed the formatting would fail.
        var before = File.ReadAllBytes(LevelPath);
        Assert.Equal(2, Generate(new[] { "4" }));
        var message = error.ToString();
        Assert.Contains("level04.json", message);
        Assert.Contains(field, message);
        Assert.Equal(before, File.ReadAllBytes(LevelPath));
    }

    [Fact]
    public void A_dry_run_prints_the_layout_and_writes_nothing()
    {
        WriteLevel("\"Standart\", \"Ice\"", "6, 6", "1, 3", 2f);
        var before = File.ReadAllBytes(LevelPath);
        var output = new StringWriter();
        // Replaces the writer set by the constructor, which no test can read.
        Console.SetOut(output);
        Assert.Equal(0, Generate(new[] { "4", "--dry-run", "--seed=3" }));
        Assert.Equal(before, File.ReadAllBytes(LevelPath));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A header, one line per balloon, the summary.
        Assert.Equal(14, lines.Length);
        Assert.Contains("Ice", lines[12]);
        Assert.Contains("placed 12 balloons", lines[13]);
        Assert.Contains("seed 3", lines[13]);
    }

    /// <summary>
    /// Text that is a path must not be joined to the levels folder, and level numbers start at 1,
    /// so 0 is refused as well.
    /// </summary>
    [Theory]
    [InlineData("../secrets")]
    [InlineData("/etc/passwd")]
    [InlineData("0")]
    public void A_level_is_named_only_by_its_number(string argument)
    {
        Assert.Equal(2, Generate(new[] { argument }));
        Assert.Contains("generate", error.ToString());
    }

    [Fact]
    public void A_missing_level_file_is_named()
    {
        // A valid number, but no level file has been written. The name is padded to two digits.
        Assert.Equal(2, Generate(new[] { "9" }));
        Assert.Contains("level09.json", error.ToString());
    }
}
