using Xunit;

namespace Popforge.Platform.Tests.Damaged;

/// <summary>
/// A damaged stored-settings file never stops the game: it is logged with its path, kept aside byte for byte,
/// and the store starts from defaults and writes a sound file at the next change. A sound file, however
/// unusual its layout, is read as it stands.
/// </summary>
public sealed class DamagedSettingsFileTests : IDisposable
{
    private const string Sound = "{\"int\":{\"CoinsCount\":130,\"CurrentLevel\":2,\"WeaponHolder0\":3},\"float\":{\"volume\":0.25},\"string\":{\"UUID\":\"abc\"}}";

    private readonly HeadlessHost host = new(dataDirectory: MemoryFolder.Make("settings"));
    private int folders;

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(host.DataDirectory, recursive: true);
    }

    public static TheoryData<string, string> Damaged => new()
    {
        { "a key given twice", "{\"int\":{\"CoinsCount\":1,\"CoinsCount\":2}}" },
        { "an integer past 32 bits", "{\"int\":{\"CoinsCount\":2147483648}}" },
        { "a fraction for an integer", "{\"int\":{\"CoinsCount\":1.5}}" },
        { "text for a float", "{\"float\":{\"volume\":\"loud\"}}" },
        { "a number for a string", "{\"string\":{\"UUID\":5}}" },
        { "null for an integer", "{\"int\":{\"CoinsCount\":null}}" },
        { "an object for an integer", "{\"int\":{\"CoinsCount\":{}}}" },
        { "a section that is a list", "{\"int\":[1,2]}" },
        { "a section that is a number", "{\"float\":3}" },
        { "nested past any sane depth", "{\"int\":" + new string('[', 2000) + new string(']', 2000) + "}" },
        { "text after the object", Sound + "}" },
        { "two objects", Sound + Sound },
        { "a comment", "/* saved */" + Sound },
        { "zero bytes of text", "\u0000\u0000\u0000" },
        { "a lone string", "\"settings\"" },
        { "null", "null" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileIsLoggedKeptAsideAndDefaultsServe(string what, string text)
    {
        var (store, path, dir) = Open(System.Text.Encoding.UTF8.GetBytes(text));
        CheckDamaged(store, path, dir, System.Text.Encoding.UTF8.GetBytes(text), what);
    }

    [Fact]
    public void AFileCutAtAnyPointIsDamagedAndTheWholeOneIsRead()
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(Sound);
        for (int cut = 0; cut < bytes.Length; cut++)
        {
            var (store, path, dir) = Open(bytes[..cut]);
            CheckDamaged(store, path, dir, bytes[..cut], $"cut at {cut} of {bytes.Length}");
        }
        var (whole, _, _) = Open(bytes);
        Assert.Equal((130, 0.25f, "abc"), (whole.GetInt("CoinsCount"), whole.GetFloat("volume"), whole.GetString("UUID")));
    }

    [Fact]
    public void RandomBitFlipsNeverStopTheStoreAndNeverLeaveAFileItCannotReadBack()
    {
        var random = new Random(5);
        var bytes = System.Text.Encoding.UTF8.GetBytes(Sound);
        for (int n = 0; n < 400; n++)
        {
            var flipped = (byte[])bytes.Clone();
            for (int k = random.Next(1, 4); k > 0; k--) flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
            int errorsBefore = host.Errors.Count();
            var (store, path, dir) = Open(flipped);
            bool damaged = host.Errors.Count() > errorsBefore;
            if (damaged) CheckDamaged(store, path, dir, flipped, $"flip case {n}: {Convert.ToHexString(flipped)}");
            else Assert.Equal(flipped, File.ReadAllBytes(path));
            // Whatever was read, the next change leaves a file that reads back with no error.
            store.SetInt("CoinsCount", n);
            int errors = host.Errors.Count();
            Assert.Equal(n, new PrefsStore(path).GetInt("CoinsCount"));
            Assert.Equal(errors, host.Errors.Count());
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
        Assert.True((130, 0.25f, "abc") == (store.GetInt("CoinsCount"), store.GetFloat("volume"), store.GetString("UUID")), what);
        Assert.Empty(host.Errors);
        Assert.True(File.Exists(path));
    }

    private (PrefsStore Store, string Path, string Dir) Open(byte[] content)
    {
        var dir = Path.Combine(host.DataDirectory, "case" + folders++);
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, PrefsStore.FileName);
        File.WriteAllBytes(path, content);
        return (new PrefsStore(path), path, dir);
    }

    private void CheckDamaged(PrefsStore store, string path, string dir, byte[] content, string what)
    {
        Assert.True(host.Errors.Any(e => e.Message.Contains(path) && e.Message.Contains("damaged")), "no error names the damaged file: " + what);
        var aside = Directory.GetFiles(dir, PrefsStore.FileName + ".damaged-*");
        Assert.True(aside.Length == 1, "the damaged file was not kept aside: " + what);
        Assert.Equal(content, File.ReadAllBytes(aside[0]));
        Assert.False(File.Exists(path), "the damaged file is still read as the settings: " + what);
        Assert.Equal((0, 0f, "", 7), (store.GetInt("CoinsCount"), store.GetFloat("volume"), store.GetString("UUID"), store.GetInt("WeaponHolder0", 7)));
        store.SetInt("CoinsCount", 5);
        Assert.Equal(5, new PrefsStore(path).GetInt("CoinsCount"));
    }
}
