/*
 * Breaks one entry of the shipped sounds file in memory and checks that parsing names the file and
 * the entry. Each row of Breakages is a small edit command, which the test takes apart, applies to
 * the JSON tree and parses again as text; the file on disk stays untouched.
 */
using System.Text.Json.Nodes;
using Xunit;

namespace Popforge.Game.Tests.Sound;

/// <summary>A broken sounds file stops the game with a message naming the file and the field.</summary>
public sealed class SoundTableTests
{
    private static readonly string shipped = File.ReadAllText(Resources.PathOf(SoundTable.ResourceName, ".json"));

    public static TheoryData<string, string> Breakages() => new()
    {
        { "remove sounds.popIce", "sounds.popIce" },
        { "set sounds.hit.layers[0].wave=buzz", "sounds.hit.layers[0].wave" },
        { "set sounds.merge.layers[1].startHz=5", "sounds.merge.layers[1].startHz" },
        { "set sounds.buy.pitchJitterPercent=-3", "sounds.buy.pitchJitterPercent" },
        { "set music.voices[0].notes[2].note=200", "music.voices[0].notes[2].note" },
        { "set musicLevelDb=6", "musicLevelDb" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_entry_is_reported_with_its_file_and_field(string change, string field)
    {
        var root = JsonNode.Parse(shipped)!;
        var words = change.Split(' ', 2);
        var (path, value) = words[0] == "set" ? (words[1].Split('=')[0], words[1].Split('=')[1]) : (words[1], null);
        // The path "sounds.hit.layers[0].wave" becomes sounds, hit, layers, 0, wave. A numeric
        // step indexes an array, any other names a property, and the loop stops one short so that
        // the last step can be replaced or removed in its parent.
        var steps = path.Replace("]", "").Split('.', '[');
        JsonNode node = root;
        for (int i = 0; i < steps.Length - 1; i++) node = int.TryParse(steps[i], out var n) ? node[n]! : node[steps[i]]!;
        string last = steps[^1];
        // Values starting with a digit or a minus go in as JSON numbers, others such as buzz as
        // quoted strings.
        if (value is null) node.AsObject().Remove(last);
        else if (int.TryParse(last, out var n)) node[n] = JsonNode.Parse(value.StartsWith('-') || char.IsDigit(value[0]) ? value : $"\"{value}\"");
        else node[last] = JsonNode.Parse(value.StartsWith('-') || char.IsDigit(value[0]) ? value : $"\"{value}\"");

        var e = Assert.Throws<ContentException>(() => Resources.ParseJson<SoundTable>(root.ToJsonString(), "content/sounds.json"));
        Assert.Contains("content/sounds.json", e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void The_shipped_file_is_sound()
    {
        var table = Resources.ParseJson<SoundTable>(shipped, "content/sounds.json");
        Assert.All(GameSounds.Names, n => Assert.Contains(n, table.sounds.Keys));
    }
}
