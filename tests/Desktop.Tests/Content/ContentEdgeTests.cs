/*
 * Rewrites level 1 in a copy of the content so that its layout sits at the limits in
 * ContentBounds, then takes it through the whole chain. The generate command fills in the
 * balloons, validate must accept them, and an AutoPlayer plays two runs on the real scene. The
 * constructor points the process-wide content root at the copy and captures the error output, and
 * Dispose restores both. The order matters, since generate reads the edited file and the scene
 * loads what generate wrote.
 */
using System.Text.Json.Nodes;
using Popforge.Game;
using Popforge.Services;
using Xunit;

namespace Popforge.Desktop.Tests.Content;

/// <summary>
/// What validate accepts plays: a level laid out at the edges of the bounds (800 balloons, the deepest floor,
/// the smallest and largest scales, the nearest and farthest camera) passes validate and runs level runs with no
/// error logged.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class ContentEdgeTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "popforge-edge-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Read before the constructor changes the root; it is both the source of the copy and the
    /// value Dispose restores.
    /// </summary>
    private readonly string savedRoot = Resources.ContentRoot;
    private readonly TextWriter savedOut = Console.Out;
    private readonly TextWriter savedErr = Console.Error;
    private readonly StringWriter errors = new();

    public ContentEdgeTests()
    {
        Copy(savedRoot, Path.Combine(dir, "content"));
        Resources.ContentRoot = Path.Combine(dir, "content");
        Console.SetOut(new StringWriter());
        Console.SetError(errors);
    }

    public void Dispose()
    {
        Console.SetOut(savedOut);
        Console.SetError(savedErr);
        Resources.ContentRoot = savedRoot;
        CommandLine.ClearValues();
        LevelManager.LaunchLevel = null;
        Directory.Delete(dir, recursive: true);
    }

    [Theory]
    [InlineData(ContentBounds.MinCameraZ)]
    [InlineData(ContentBounds.MaxCameraZ)]
    public void ALevelAtTheEdgesOfTheBoundsValidatesAndPlays(float cameraZ)
    {
        var path = Path.Combine(dir, "content", "levels", "level01.json");
        var level = JsonNode.Parse(File.ReadAllText(path))!;
        // Lies 0.2 above the deepest allowed point, and the chests, walls and first balloons are
        // all placed relative to it.
        float floor = ContentBounds.FieldTop - ContentBounds.MaxFieldHeight + 0.2f;
        foreach (var chest in level["chests"]!.AsArray()) chest!["y"] = floor + 0.5f;
        foreach (var wall in level["walls"]!.AsArray())
        {
            wall!["height"] = ContentBounds.FieldTop + 0.5f - floor;
            // The y is the midpoint between the floor and a top edge 0.5 above the field, and the
            // height is their distance. With a top edge at 5.5 and a floor at -10 that gives
            // height 15.5 and y -2.25.
            wall["y"] = (ContentBounds.FieldTop + 0.5f + floor) / 2f;
        }
        var g = level["generation"]!;
        g["templates"] = new JsonArray("Standart", "Rock");
        // One count for each template above, so 700 and 100 add up to the 800 balloons checked
        // after generation.
        g["count"] = new JsonArray(700, 100);
        g["xRange"] = new JsonArray(3.1f, 3.1f);
        g["density"] = 4.1f;
        g["startY"] = floor + 0.3f;
        g["scales"] = new JsonArray(ContentBounds.MinBalloonScale, ContentBounds.MaxBalloonScale);
        g["cameraZ"] = cameraZ;
        File.WriteAllText(path, level.ToJsonString());

        Assert.Equal(0, Program.Main(new[] { "generate", "1", "--seed", "3" }));
        Assert.Equal(0, Program.Main(new[] { "validate", "1" }));
        // Confirms that the generator really placed the full number; with fewer, the level would
        // no longer test the limit.
        Assert.Equal(ContentBounds.MaxBalloonsPerLevel, LevelFile.Load(1).balloons.Count);

        using var host = new HeadlessHost(seed: 2);
        LocalServices.Install(host.Engine);
        host.Load(() => GameScene.Build(host.Engine, GameContent.Load()));
        host.RunFor(1f);
        var player = new AutoPlayer(host, 2);
        player.Play(2);
        Assert.Equal(2, player.Runs);
        Assert.Empty(host.Errors);
        // This writer has collected since the constructor, so generate and validate must have been
        // silent on the error stream too, not just the play-through.
        Assert.Equal("", errors.ToString());
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) Copy(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
