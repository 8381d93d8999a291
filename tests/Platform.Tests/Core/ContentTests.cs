/*
 * Tests reading JSON resources, opening links and basic application information.
 * Resources.ContentRoot is static, so the constructor saves it and points it at a folder inside
 * the host's data directory, and Dispose puts it back; the shared collection keeps other users of
 * such state from running at the same time. Level and Inner are sample content types whose
 * attributes, defaults and Validate method supply the failures the tests provoke.
 */
using Xunit;

namespace Popforge.Platform.Tests.Core;

[Collection(ProcessWideCollection.Name)]
public sealed class ContentTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string saved = Resources.ContentRoot;
    private readonly string dir;

    public ContentTests()
    {
        dir = Path.Combine(host.DataDirectory, "content");
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        File.WriteAllText(Path.Combine(dir, "services.json"), "{}");
        Resources.ContentRoot = dir;
    }

    public void Dispose()
    {
        // The old root returns before the host goes, since the temporary one lies in the host's
        // data directory.
        Resources.ContentRoot = saved;
        host.Dispose();
    }

    public sealed class Level : IValidated
    {
        /// <summary>
        /// Without this, JSON lacking a name would load with the default "", as a missing Count
        /// loads as 0.
        /// </summary>
        [System.Text.Json.Serialization.JsonRequired]
        public string Name = "";
        public int Count;
        public float[] Ranges = Array.Empty<float>();
        public Inner Spawn = new();

        public IEnumerable<(string Field, string Problem)> Validate()
        {
            // This rule applies to a value that parsed well: -1 is a valid int but still has to be
            // reported under "Count". Yielding nothing means the object is valid.
            if (Count < 0) yield return ("Count", "must be 0 or more");
        }
    }

    public sealed class Inner
    {
        public float Y;
    }

    [Fact]
    public void JsonIsCompactInDeclarationOrderAndReadsLeniently()
    {
        var json = Json.ToJson(new Level { Name = "a", Count = 2, Ranges = new[] { 1f, 3f }, Spawn = new Inner { Y = 0.5f } });
        Assert.Equal("{\"Name\":\"a\",\"Count\":2,\"Ranges\":[1,3],\"Spawn\":{\"Y\":0.5}}", json);
        // The unknown "Extra" is skipped, and members absent from the text keep their initial
        // values.
        var back = Json.FromJson<Level>("{\"Extra\":true,\"Name\":\"b\"}");
        Assert.Equal("b", back.Name);
        Assert.Equal(0, back.Count);
    }

    [Theory]
    [InlineData("{\"Name\":\"x\",\"Count\":\"two\"}", "Count")]
    [InlineData("{\"Name\":\"x\",\"Spawn\":{\"Y\":true}}", "Spawn.Y")]
    [InlineData("{\"Count\":1}", null)]
    [InlineData("{\"Name\":\"x\",\"Count\":-1}", "Count")]
    [InlineData("{\"Name\":\"x\",", null)]
    public void AMalformedResourceNamesTheFileAndTheField(string text, string? field)
    {
        // A wrong type or a failed rule gives the path of the field, nested ones with a dot as in
        // "Spawn.Y". The null cases, a missing member and cut-off text, promise only the file
        // name.
        File.WriteAllText(Path.Combine(dir, "levels", "bad.json"), text);
        var e = Assert.Throws<ContentException>(() => Resources.LoadJson<Level>("levels/bad"));
        Assert.Contains("levels/bad.json", e.Message);
        if (field is not null)
        {
            Assert.Equal(field, e.Field);
            Assert.Contains($"'{field}'", e.Message);
        }
        // For a missing required member the Field property is left unchecked, but the message must
        // still mention the member.
        if (text == "{\"Count\":1}") Assert.Contains("Name", e.Message);
    }

    [Fact]
    public void AMissingResourceIsAnErrorNamingTheFile()
    {
        var e = Assert.Throws<ContentException>(() => Resources.LoadJson<Level>("levels/none"));
        Assert.Contains("levels/none.json", e.Message);
        Assert.Contains("missing", e.Message);
        // A path that climbs out of the content root is refused before any file is read.
        Assert.Throws<ContentException>(() => Resources.PathOf("../outside"));
    }

    [Fact]
    public void OnlyWebLinksAreOpened()
    {
        var opened = new List<string>();
        // The replacement records links instead of starting a browser. It is static, so the
        // finally block resets it even when an assertion fails.
        AppInfo.UrlOpener = link =>
        {
            opened.Add(link);
            return true;
        };
        try
        {
            Assert.True(AppInfo.OpenUrl("https://example.org/privacy"));
            Assert.False(AppInfo.OpenUrl("file:///etc/passwd"));
            Assert.False(AppInfo.OpenUrl("javascript:alert(1)"));
            Assert.False(AppInfo.OpenUrl("not a link"));
        }
        finally
        {
            AppInfo.UrlOpener = null;
        }
        Assert.Equal(new[] { "https://example.org/privacy" }, opened);
        // The file link, the script link and the plain text log one refusal each and do not reach
        // the opener.
        Assert.Equal(3, host.LogLines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("refused")));
    }

    [Fact]
    public void AppInformationIsStable()
    {
        Assert.Equal(AppInfo.DeviceId, AppInfo.DeviceId);
        Assert.Matches("^[0-9a-f]{32}$", AppInfo.DeviceId);
        Assert.True(AppInfo.SystemMemoryMB > 0);
        Assert.False(string.IsNullOrEmpty(AppInfo.ProcessorType));
    }
}
