/*
 * Checks that loading the game's content accepts the real tables and rejects damaged ones with a
 * message that points at the fault. Each test case works on its own copy of the content folder:
 * the constructor copies the files and points the static Resources.ContentRoot at the copy, and
 * Dispose puts the old root back. The damage cases rewrite one file in that copy, then call
 * GameContent.Load and look for the file and field in the exception's message. Because the root is
 * shared by the whole process, nothing else may read content through it meanwhile.
 */
using System.Text.Json.Nodes;
using Popforge.Game.Tests.Fixtures;
using Xunit;

namespace Popforge.Game.Tests.Play;

/// <summary>
/// Every content file the scene reads is checked before anything is built: a missing file, bad JSON, a wrong
/// type, a missing field or a value out of range is refused with a message naming the file and the field.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class ContentFileTests : IDisposable
{
    /// <summary>
    /// Read by the field initialiser, before the constructor body redirects the root, so it still
    /// holds the path to copy from and to restore.
    /// </summary>
    private readonly string previousRoot = Resources.ContentRoot;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "popforge-content-" + Guid.NewGuid().ToString("N"));
    private readonly string content;

    /// <summary>
    /// xUnit builds a new instance for every test and every theory row, so damage done by one row
    /// never reaches the next.
    /// </summary>
    public ContentFileTests()
    {
        content = Path.Combine(dir, "content");
        CopyDirectory(previousRoot, content);
        Resources.ContentRoot = content;
    }

    public void Dispose()
    {
        // Restored before the delete, so the root is right again even if deleting the folder
        // throws.
        Resources.ContentRoot = previousRoot;
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void TheShippedContentLoads()
    {
        var c = GameContent.Load();
        Assert.True(c.Weapons.levels.Count >= 12);
        Assert.True(c.Levels.Count >= 15);
        Assert.All(c.Levels, l => Assert.InRange(l.chests.Count, 1, 3));
        Assert.All(c.Levels, l => Assert.InRange(l.gifts.Count, 0, 2));
        Assert.True(c.Levels[^1].balloons.Count >= 190);
    }

    /// <summary>
    /// Each row gives a file relative to the content folder, a change to its text, and a fragment
    /// the message must contain. Indexes count from zero, so levels[2] is the third entry. For text
    /// that isn't valid JSON the fragment is just the file, as no field can be named.
    /// </summary>
    public static TheoryData<string, Func<string, string>, string> Damage => new()
    {
        { "weapons.json", s => s[..(s.Length / 2)], "content/weapons.json" },
        { "weapons.json", s => Edit(s, j => j["levels"]![0]!["damage"] = "heavy"), "levels[0].damage" },
        { "weapons.json", s => Edit(s, j => j["levels"]![1]!.AsObject().Remove("health")), "health" },
        { "weapons.json", s => Edit(s, j => j["levels"]![2]!["model"] = "banana"), "levels[2].model" },
        { "weapons.json", s => Edit(s, j => j["levels"]![3]!["trail"] = "pink"), "levels[3].trail" },
        { "balloons.json", s => Edit(s, j => j["kinds"]![0]!["startHealth"] = new JsonArray()), "kinds[0].startHealth" },
        { "balloons.json", s => Edit(s, j => j["kinds"]![1]!["type"] = "Glass"), "kinds[1].type" },
        { "balloons.json", s => Edit(s, j => j["kinds"]!.AsArray().RemoveAt(6)), "BossGreen" },
        { "game.json", s => Edit(s, j => j["holders"]![1]!["startLevel"] = 99), "holders[1].startLevel" },
        { "game.json", s => Edit(s, j => j["holders"]![2]!["id"] = 0), "holders[2].id" },
        { "game.json", s => Edit(s, j => j.AsObject().Remove("boostGravity")), "boostGravity" },
        { "levels/level03.json", s => Edit(s, j => j["chests"] = new JsonArray()), "chests" },
        { "levels/level05.json", s => Edit(s, j => j["balloons"]![2]!["template"] = "Nope"), "balloons[2].template" },
        { "levels/level07.json", s => Edit(s, j => j["balloons"]![0]!["scale"] = "big"), "balloons[0].scale" },
        { "levels/level09.json", s => "{ \"generation\": ", "content/levels/level09.json" },
        { "feel.json", s => Edit(s, j => j["look"]!["skyTop"] = "sky blue"), "look.skyTop" },
        { "feel.json", s => Edit(s, j => j["look"]!["vignetteStrength"] = -0.5), "look.vignetteStrength" },
        { "feel.json", s => Edit(s, j => j.AsObject().Remove("look")), "look" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void ABrokenFileIsRefusedNamingTheFileAndTheField(string file, Func<string, string> damage, string named)
    {
        var path = Path.Combine(content, file);
        File.WriteAllText(path, damage(File.ReadAllText(path)));
        var e = Assert.Throws<ContentException>(() => GameContent.Load());
        Assert.Contains("content/" + file, e.Message);
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void AMissingFileIsRefused()
    {
        // The shipped set has at least 15 levels, so this leaves a gap in the middle, not a
        // shorter list.
        File.Delete(Path.Combine(content, "levels", "level12.json"));
        var e = Assert.Throws<ContentException>(() => GameContent.Load());
        Assert.Contains("content/levels/level12.json", e.Message);
        Assert.Contains("missing", e.Message);
    }

    /// <summary>
    /// The input must be valid JSON, since it is parsed, changed in place and written out again;
    /// broken syntax has to be made on the raw string.
    /// </summary>
    private static string Edit(string json, Action<JsonNode> change)
    {
        var node = JsonNode.Parse(json)!;
        change(node);
        return node.ToJsonString();
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        foreach (var d in Directory.GetDirectories(from)) CopyDirectory(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
