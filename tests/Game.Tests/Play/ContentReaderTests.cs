/*
 * Runs the same JSON text through both overloads of Resources.ParseJson, the one that takes only a
 * name and the one given type information from ContentJson, and requires equal outcomes. Good
 * files are compared by the objects they produce, broken ones by the text of the ContentException.
 */
using Xunit;

namespace Popforge.Game.Tests.Play;

/// <summary>
/// The content tables are read with readers made at compile time; they must read every shipped file exactly as
/// the reflection reader does, and refuse a broken file with the same file, field and message.
/// </summary>
public sealed class ContentReaderTests
{
    /// <summary>
    /// The two results are separate objects, so they are compared by serialising both with the same
    /// writer; a member read differently shows up as a difference in the text.
    /// </summary>
    private static void Same<T>(string name, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> info)
    {
        var text = File.ReadAllText(Resources.PathOf(name));
        var byReflection = Resources.ParseJson<T>(text, name);
        var compiled = Resources.ParseJson(text, name, info);
        Assert.Equal(Json.ToJson(byReflection), Json.ToJson(compiled));
    }

    [Fact]
    public void EveryShippedTableReadsAlikeBothWays()
    {
        Same(GameTable.ResourceName, ContentJson.Default.GameTable);
        Same(WeaponTable.ResourceName, ContentJson.Default.WeaponTable);
        Same(BalloonTable.ResourceName, ContentJson.Default.BalloonTable);
        // The count comes from the loaded content, so added levels are covered too; files are
        // numbered from 1, hence the inclusive bound.
        int levels = GameContent.Load().Levels.Count;
        for (int n = 1; n <= levels; n++) Same(LevelFile.ResourceName(n), ContentJson.Default.LevelFile);
    }

    /// <summary>
    /// In order: a string where startLevel needs a number, boostGravity left out, a trailing comma,
    /// an empty holders list, and an array in place of the root object.
    /// </summary>
    public static TheoryData<string> Broken => new()
    {
        "{ \"holders\": [ { \"id\": 0, \"startLevel\": \"one\" } ], \"boostGravity\": 10, \"normalGravity\": 6, \"optimizerInterval\": 0.5, \"levelCount\": 1 }",
        "{ \"holders\": [ { \"id\": 0, \"startLevel\": 1 } ], \"normalGravity\": 6, \"optimizerInterval\": 0.5, \"levelCount\": 1 }",
        "{ \"holders\": [ { \"id\": 0, \"startLevel\": 1 } ], \"boostGravity\": 10, \"normalGravity\": 6, \"optimizerInterval\": 0.5, \"levelCount\": 1, }",
        "{ \"holders\": [], \"boostGravity\": 10, \"normalGravity\": 6, \"optimizerInterval\": 0.5, \"levelCount\": 1 }",
        "[1, 2]",
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenTableIsRefusedAlikeBothWays(string text)
    {
        var byReflection = Assert.Throws<ContentException>(() => Resources.ParseJson<GameTable>(text, "content/game.json"));
        var compiled = Assert.Throws<ContentException>(() => Resources.ParseJson(text, "content/game.json", ContentJson.Default.GameTable));
        Assert.Equal(byReflection.Message, compiled.Message);
    }
}
