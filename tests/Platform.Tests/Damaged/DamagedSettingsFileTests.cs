/*
 * Writes exact bytes as a settings file, opens a PrefsStore on them and compares what survived.
 * Open gives each case its own numbered folder, CheckDamaged holds the checks shared by the
 * damaged cases, and Values turns a store into one comparable string. The host is shared by all
 * cases of a test and its error list keeps growing, so checks either look for the case's own path
 * or compare the count before and after a step.
 */
using Xunit;

namespace Popforge.Platform.Tests.Damaged;

/// <summary>
/// A damaged stored-settings file never stops the game and costs only what no longer reads: it is logged with
/// its path and kept aside byte for byte, every value that still reads is kept (and written back at once as a
/// sound file), and the rest take their defaults. A sound file, however unusual its layout, is read as it stands.
/// </summary>
public sealed class DamagedSettingsFileTests : IDisposable
{
    /// <summary>
    /// Sound and All describe the same values. All must keep the order of KnownKeys, because it is
    /// compared as a string with the output of Values.
    /// </summary>
    private const string Sound = "{\"int\":{\"CoinsCount\":130,\"CurrentLevel\":2,\"WeaponHolder0\":3},\"float\":{\"volume\":0.25},\"string\":{\"UUID\":\"abc\"}}";
    private const string All = "CoinsCount=130 CurrentLevel=2 WeaponHolder0=3 volume=0.25 UUID=abc";

    private readonly HeadlessHost host = new(dataDirectory: MemoryFolder.Make("settings"));
    /// <summary>
    /// Numbers the case folders, so files kept aside by one case are not counted in the next.
    /// </summary>
    private int folders;

    public void Dispose()
    {
        host.Dispose();
        // The host is disposed first, so that it is done with the folder before the folder goes.
        Directory.Delete(host.DataDirectory, recursive: true);
    }

    // What each damage leaves of the values, as "key=value" in the order of the file.
    public static TheoryData<string, string, string> Damaged => new()
    {
        { "a key given twice", "{\"int\":{\"CoinsCount\":1,\"CoinsCount\":2,\"CurrentLevel\":4}}", "CurrentLevel=4" },
        { "an integer past 32 bits", "{\"int\":{\"CoinsCount\":2147483648,\"CurrentLevel\":2}}", "CurrentLevel=2" },
        { "a fraction for an integer", "{\"int\":{\"CoinsCount\":1.5},\"string\":{\"UUID\":\"abc\"}}", "UUID=abc" },
        { "text for a float", "{\"float\":{\"volume\":\"loud\"},\"int\":{\"CoinsCount\":81}}", "CoinsCount=81" },
        { "text for an integer, the rest sound", "{\"int\":{\"CoinsCount\":\"lots\",\"CurrentLevel\":4,\"VisualCurrentLevel\":5,\"WeaponHolder0\":3},\"string\":{\"UUID\":\"abc\"}}", "CurrentLevel=4 VisualCurrentLevel=5 WeaponHolder0=3 UUID=abc" },
        { "a number for a string", "{\"string\":{\"UUID\":5}}", "" },
        { "a float past its range", "{\"float\":{\"volume\":1e39},\"int\":{\"CoinsCount\":1}}", "CoinsCount=1" },
        { "null for an integer", "{\"int\":{\"CoinsCount\":null}}", "" },
        { "an object for an integer", "{\"int\":{\"CoinsCount\":{\"a\":1},\"CurrentLevel\":2}}", "CurrentLevel=2" },
        { "a section that is a list", "{\"int\":[1,2],\"string\":{\"UUID\":\"abc\"}}", "UUID=abc" },
        { "a section that is a number", "{\"float\":3}", "" },
        { "nested past any sane depth", "{\"int\":" + new string('[', 2000) + new string(']', 2000) + "}", "" },
        { "text after the object", Sound + "}", All },
        { "two objects", Sound + Sound, All },
        { "a comment", "/* saved */" + Sound, "" },
        { "zero bytes of text", "\u0000\u0000\u0000", "" },
        { "a lone string", "\"settings\"", "" },
        { "null", "null", "" },
    };

    /// <summary>
    /// In each row, kept must list its values in the order of KnownKeys, since CheckDamaged
    /// compares whole strings. An empty kept means that no known key survived.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileKeepsEveryValueThatStillReadsAndSetsTheOriginalAside(string what, string text, string kept)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        var (store, path, dir) = Open(bytes);
        CheckDamaged(store, path, dir, bytes, kept, what);
    }

    [Fact]
    public void AFileCutAtAnyPointKeepsTheValuesBeforeTheCutAndTheWholeOneIsRead()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(Sound);
        var keys = All.Split(' ');
        // Starts at 0, so an empty file counts as damaged too. The full length is left out because
        // it is the sound file, checked after the loop.
        for (int cut = 0; cut < bytes.Length; cut++)
        {
            var (store, path, dir) = Open(bytes[..cut]);
            // The text is plain ASCII, so a byte position is also a character position and both
            // slices end at the same place.
            var text = Sound[..cut];
            // A value counts once the text after it has been read: "13" of a cut "130" is not taken.
            var expected = keys.Where(k => text.Contains(Json(k) + ",") || text.Contains(Json(k) + "}")).ToArray();
            // For example, a cut right after "CoinsCount":130 expects nothing, while one character
            // more brings in the comma and expects CoinsCount=130.
            CheckDamaged(store, path, dir, bytes[..cut], string.Join(' ', expected), $"cut at {cut} of {bytes.Length}");
        }
        var (whole, _, _) = Open(bytes);
        Assert.Equal(All, Values(whole));
    }

    [Fact]
    public void RandomBitFlipsNeverStopTheStoreAndNeverLeaveAFileItCannotReadBack()
    {
        // The fixed seed makes the same 400 cases each run, so a failing case can be repeated from
        // its label.
        var random = new Random(5);
        var bytes = System.Text.Encoding.UTF8.GetBytes(Sound);
        for (int n = 0; n < 400; n++)
        {
            // A copy for each case, since flipping in place would pile up the damage of earlier
            // cases.
            var flipped = (byte[])bytes.Clone();
            // Flips one to three bits, as the upper bound of Next is exclusive. Two flips may hit
            // the same bit and cancel out.
            for (int k = random.Next(1, 4); k > 0; k--) flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
            int errorsBefore = host.Errors.Count();
            var (store, path, dir) = Open(flipped);
            // A flip may change only a digit or a letter of a key and leave the file readable, so
            // the store's own error decides which branch applies.
            bool damaged = host.Errors.Count() > errorsBefore;
            var label = $"flip case {n}: {Convert.ToHexString(flipped)}";
            if (damaged)
            {
                Assert.True(host.Errors.Any(e => e.Message.Contains(path) && e.Message.Contains("damaged")), "no error names the damaged file: " + label);
                // Single also fails when more than one copy was put aside.
                Assert.Equal(flipped, File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir, PrefsStore.FileName + ".damaged-*"))));
                // What was kept is on disk at once, as a sound file.
                int errors = host.Errors.Count();
                // A second store on the same path sees only what is on disk, which proves that the
                // first one wrote back what it kept.
                Assert.Equal(Values(store), Values(new PrefsStore(path)));
                Assert.Equal(errors, host.Errors.Count());
            }
            else
            {
                // With no damage reported, opening must leave the file untouched, byte for byte.
                Assert.Equal(flipped, File.ReadAllBytes(path));
            }
            // Whatever was read, the next change leaves a file that reads back with no error.
            store.SetInt("CoinsCount", n);
            // Counted after the write, so only errors from reading the file back would show.
            int before = host.Errors.Count();
            Assert.Equal(n, new PrefsStore(path).GetInt("CoinsCount"));
            Assert.Equal(before, host.Errors.Count());
        }
    }

    [Theory]
    [InlineData("white space and another order", "{ \"string\" : { \"UUID\" : \"abc\" } ,\n \"float\":{\"volume\":0.25}, \"int\":{\"CoinsCount\":130} }")]
    [InlineData("a byte-order mark", "\uFEFF" + Sound)]
    [InlineData("a section left out and an unknown one", "{\"int\":{\"CoinsCount\":130},\"colour\":{\"sky\":\"blue\"},\"float\":{\"volume\":0.25},\"string\":{\"UUID\":\"abc\"}}")]
    [InlineData("a null section", "{\"int\":{\"CoinsCount\":130},\"float\":{\"volume\":0.25},\"string\":{\"UUID\":\"abc\"},\"more\":null}")]
    public void AnUnusualButSoundFileIsRead(string what, string text)
    {
        var (store, path, _) = Open(System.Text.Encoding.UTF8.GetBytes(text));
        // Compared as one tuple so that a failure carries the name of the case.
        Assert.True((130, 0.25f, "abc") == (store.GetInt("CoinsCount"), store.GetFloat("volume"), store.GetString("UUID")), what);
        Assert.Empty(host.Errors);
        Assert.True(File.Exists(path));
    }

    private (PrefsStore Store, string Path, string Dir) Open(byte[] content)
    {
        // Opening happens as soon as the file is written, so any repair is already done when the
        // tuple is returned.
        var dir = Path.Combine(host.DataDirectory, "case" + folders++);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, PrefsStore.FileName);
        File.WriteAllBytes(path, content);
        return (new PrefsStore(path), path, dir);
    }

    private void CheckDamaged(PrefsStore store, string path, string dir, byte[] content, string kept, string what)
    {
        // The path is unique to the case, so errors logged by earlier cases cannot satisfy this.
        Assert.True(host.Errors.Any(e => e.Message.Contains(path) && e.Message.Contains("damaged")), "no error names the damaged file: " + what);
        var aside = Directory.GetFiles(dir, PrefsStore.FileName + ".damaged-*");
        Assert.True(aside.Length == 1, "the damaged file was not kept aside: " + what);
        // The copy must hold the original bytes, not the repaired text.
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        Assert.True(Values(store) == kept, $"{what}: kept [{Values(store)}] instead of [{kept}]");
        Assert.NotNull(store.DamageNotice);
        // The values kept are already on disk, in a sound file; every other key has its default.
        int errors = host.Errors.Count();
        // Reopening must be quiet: same values, no new error, and no DamageNotice, which only the
        // store that met the damage carries.
        var again = new PrefsStore(path);
        Assert.Equal(kept, Values(again));
        Assert.Equal(errors, host.Errors.Count());
        Assert.Null(again.DamageNotice);
        Assert.Equal(7, store.GetInt("Missing", 7));
        // A store that recovered from damage must still take and save changes, even for a key
        // whose old value was lost.
        store.SetInt("CoinsCount", 5);
        Assert.Equal(5, new PrefsStore(path).GetInt("CoinsCount"));
    }

    /// <summary>
    /// Sets the order of the output of Values. A key missing from this list is invisible to the
    /// comparisons, so a new test key must be added here.
    /// </summary>
    private static readonly string[] KnownKeys = { "CoinsCount", "CurrentLevel", "VisualCurrentLevel", "WeaponHolder0", "volume", "UUID" };

    // "key=value" for each known key the store holds, in a fixed order.
    private static string Values(PrefsStore store) => string.Join(' ', KnownKeys.Where(store.HasKey).Select(k => k switch
    {
        "volume" => "volume=" + store.GetFloat(k).ToString(System.Globalization.CultureInfo.InvariantCulture),
        "UUID" => "UUID=" + store.GetString(k),
        _ => k + "=" + store.GetInt(k),
    }));

    // "CoinsCount=130" as it stands in the file: "CoinsCount":130.
    private static string Json(string keyValue)
    {
        // Splits at the equals sign, so test values must not contain one. Only UUID is a string
        // and gets quotes: volume=0.25 becomes "volume":0.25.
        var (key, value) = (keyValue.Split('=')[0], keyValue.Split('=')[1]);
        return "\"" + key + "\":" + (key == "UUID" ? "\"" + value + "\"" : value);
    }
}
