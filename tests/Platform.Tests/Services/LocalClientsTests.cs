/*
 * Checks the local remote config and attribution clients. Remote config tests start fetches as
 * tasks that move on only while the host runs frames, then look at the values, the exceptions or
 * the number of server fetches. The attribution test calls its client directly and reads the JSON
 * lines it wrote. Temporary value files and output go to the host's data directory.
 */
using System.Text.Json;
using Xunit;

namespace Popforge.Platform.Tests.Services;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class LocalClientsTests
{
    [Fact]
    public void RemoteConfigServesDefaultsUntilAFetchIsActivatedThenTheFileValues()
    {
        using var host = new HeadlessHost();
        var file = Path.Combine(host.DataDirectory, "values.json");
        // 5000000000 does not fit in 32 bits, so the number must be read as a long all the way
        // through.
        File.WriteAllText(file, "{ \"ab_test\": 5000000000, \"ab_group\": \"blue\", \"flag\": true }");
        var client = new LocalRemoteConfigClient(host.Engine, new RemoteConfigOptions { DelaySeconds = 1 }, file);
        var done = new List<string>();

        // Each finished await adds to the list, so the list tells how far the sequence has come
        // when the host stops.
        async GameTask Run()
        {
            await client.SetDefaultsAsync(new Dictionary<string, object> { ["ab_test"] = 0L, ["ab_group"] = "" });
            done.Add("defaults " + client.GetValue("ab_test").LongValue + " " + client.GetValue("ab_test").Source);
            await client.FetchAsync(TimeSpan.Zero);
            // Still the default: fetched values stay out of sight until ActivateAsync.
            done.Add("fetched " + client.GetValue("ab_group").StringValue);
            done.Add("activated " + await client.ActivateAsync());
            // "missing" is in neither the defaults nor the file, which gives the source Static.
            done.Add($"values {client.GetValue("ab_group").StringValue} {client.GetValue("ab_test").LongValue} {client.GetValue("flag").BooleanValue} {client.GetValue("missing").Source}");
        }

        _ = Run();
        // 0.9 s is short of the 1 s delay, so only the defaults are done; the 0.2 s that follow
        // bring the total to 1.1 and let the fetch finish.
        host.RunFor(0.9f);
        Assert.Equal(new[] { "defaults 0 Default" }, done);
        host.RunFor(0.2f);
        Assert.Equal(new[] { "defaults 0 Default", "fetched ", "activated True", "values blue 5000000000 True Static" }, done);
    }

    [Fact]
    public void AFailingRemoteConfigFaultsTheFetchAndAMalformedFileNamesItself()
    {
        using var host = new HeadlessHost();
        var failing = new LocalRemoteConfigClient(host.Engine, new RemoteConfigOptions { Fail = true });
        var bad = Path.Combine(host.DataDirectory, "bad.json");
        // An array is no valid value for a key, and the error must carry that key as its field.
        File.WriteAllText(bad, "{ \"ab_test\": [1, 2] }");
        var malformed = new LocalRemoteConfigClient(host.Engine, new RemoteConfigOptions(), bad);
        var fetchFail = failing.FetchAsync(TimeSpan.Zero);
        var fileFail = malformed.FetchAsync(TimeSpan.Zero);
        // The fetches are not awaited, so their failures do not throw here; they are read from the
        // tasks once the frames have run.
        host.Frames(3);
        Assert.IsType<RemoteConfigFetchException>(fetchFail.Exception);
        var e = Assert.IsType<ContentException>(fileFail.Exception);
        Assert.Equal("ab_test", e.Field);
        Assert.Contains("bad.json", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFetchWithinTheCacheTimeIsAnsweredWithoutTheServer()
    {
        using var host = new HeadlessHost();
        var client = new LocalRemoteConfigClient(host.Engine, new RemoteConfigOptions());
        var now = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // The client reads its time through this delegate, which captures the variable, so
        // assigning now moves the client's clock without waiting.
        client.UtcNow = () => now;
        _ = client.FetchAsync(TimeSpan.FromMinutes(10));
        host.Frames(2);
        now = now.AddMinutes(5);
        // The last fetch is 5 minutes old and up to 10 are allowed, so this one is answered from
        // the cache.
        _ = client.FetchAsync(TimeSpan.FromMinutes(10));
        host.Frames(2);
        _ = client.FetchAsync(TimeSpan.Zero);
        host.Frames(2);
        // The first fetch and the last one: a cache time of zero accepts no stored answer.
        Assert.Equal(2, client.ServerFetchCount);
    }

    [Fact]
    public void AttributionWritesItsStartAndRevenueAsJsonLinesAndDropsBadRecords()
    {
        using var host = new HeadlessHost();
        var client = new LocalAttributionClient(host.DataDirectory);
        client.AddGlobalCallbackParameter("user_id", "u1");
        client.Start(new AttributionConfig("token", AttributionEnvironment.Sandbox, AllowSuppressLogLevel: false) { LogLevel = AttributionConfig.LogSuppress });
        // A second start is ignored with a warning, so the file keeps the "sandbox" of the first.
        client.Start(new AttributionConfig("other", AttributionEnvironment.Production, true));
        var revenue = new AttributionAdRevenue("applovin_max_sdk") { AdRevenueNetwork = "Net", AdRevenueUnit = "unit", AdRevenuePlacement = "game" };
        revenue.SetRevenue(0.5, "USD");
        revenue.AddCallbackParameter("user_id", "u1");
        client.TrackAdRevenue(revenue);
        var broken = new AttributionAdRevenue("applovin_max_sdk");
        // NaN is no usable amount: the record is dropped with a warning that names the revenue
        // field.
        broken.SetRevenue(double.NaN, "USD");
        client.TrackAdRevenue(broken);

        var lines = File.ReadAllLines(Path.Combine(host.DataDirectory, LocalAttributionClient.RelativePath));
        // One line for the start and one for the good revenue; neither the second start nor the
        // NaN record wrote anything.
        Assert.Equal(2, lines.Length);
        using var start = JsonDocument.Parse(lines[0]);
        Assert.Equal("start", start.RootElement.GetProperty("kind").GetString());
        Assert.Equal("sandbox", start.RootElement.GetProperty("environment").GetString());
        // Suppress is only honoured when allowed; otherwise the client stays at Assert.
        Assert.Equal(6, start.RootElement.GetProperty("log_level").GetInt32());
        using var paid = JsonDocument.Parse(lines[1]);
        Assert.Equal(0.5, paid.RootElement.GetProperty("revenue").GetDouble());
        Assert.Equal("USD", paid.RootElement.GetProperty("currency").GetString());
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("field 'revenue'", StringComparison.Ordinal));
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("already started", StringComparison.Ordinal));
    }
}
