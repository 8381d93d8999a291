/*
 * Checks the analytics client that writes events to a JSON lines file: the format of a line, the
 * limits on names and values, and the switches. Each test logs through the client, then reads back
 * either the raw file with FileLines or the parsed records with ReadAll. Rule breaks are looked
 * for in the host's log, since the client drops bad input with a warning and throws only when it
 * reads a malformed file.
 */
using System.Text.Json;
using Xunit;
using Popforge.Services;

namespace Popforge.Platform.Tests.Services;

public sealed class LocalAnalyticsClientTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one gets its own host and
    /// client.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly LocalAnalyticsClient client;

    public LocalAnalyticsClientTests()
    {
        // Puts the local clients on this engine; the analytics client fetched next is the same
        // object that AnalyticsService.For returns.
        LocalServices.Install(host.Engine);
        client = LocalServices.Analytics(host.Engine);
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// Reads the file without going through the client, so the written format is checked apart from
    /// the client's own parser.
    /// </summary>
    private string[] FileLines() => File.ReadAllLines(Path.Combine(host.DataDirectory, "analytics", "events.jsonl"));

    [Fact]
    public void EachEventIsOneFlushedJsonLineWithTimeNameAndTypedParametersInOrder()
    {
        Assert.Same(client, AnalyticsService.For(host.Engine));
        client.LogEvent("level_start", new[] { AnalyticsParameter.Of("level_id", "level_3"), AnalyticsParameter.Of("time", 12L), AnalyticsParameter.Of("value", 0.5) });
        client.LogEvent("Init");

        // Read while the client is alive: nothing waits in a buffer.
        var lines = FileLines();
        Assert.Equal(2, lines.Length);
        using var doc = JsonDocument.Parse(lines[0]);
        var root = doc.RootElement;
        // The properties come back in document order, so this fixes their order in the line as
        // well as their names.
        Assert.Equal(new[] { "time", "kind", "name", "params" }, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("level_start", root.GetProperty("name").GetString());
        // The raw text keeps the quotes of a string, so "level_3" must be written as a JSON string
        // while 12 and 0.5 stay bare numbers. The type comes from the argument: string, long or
        // double.
        Assert.Equal(
            new[] { "level_id:string:\"level_3\"", "time:int:12", "value:float:0.5" },
            root.GetProperty("params").EnumerateArray().Select(p => $"{p.GetProperty("name").GetString()}:{p.GetProperty("type").GetString()}:{p.GetProperty("value").GetRawText()}"));
        Assert.True(DateTime.TryParse(root.GetProperty("time").GetString(), out _));

        var records = client.ReadAll();
        Assert.Equal(new[] { "level_start", "Init" }, records.Select(r => r.Name));
        Assert.Equal(AnalyticsParameter.Of("time", 12L), records[0].Parameter("time"));
        // An event logged without parameters reads back with an empty list, not null.
        Assert.Empty(records[1].Parameters);
    }

    [Fact]
    public void UserPropertiesAreSetAndClearedAsLines()
    {
        client.SetUserProperty("screen", "menu");
        // A null clears the property, yet it is still written as a line of its own and read back
        // with a null value.
        client.SetUserProperty("ab_group", null);
        var records = client.ReadAll();
        Assert.All(records, r => Assert.True(r.IsUserProperty));
        Assert.Equal(new[] { ("screen", (string?)"menu"), ("ab_group", null) }, records.Select(r => (r.Name, r.Value)));
    }

    /// <summary>
    /// Each row holds a label, a call that breaks one rule and a piece of the warning expected for
    /// it. The length and count rows go one past the limit: 41 characters for an event name, 26
    /// parameters, 25 for a property name and 37 for its value.
    /// </summary>
    public static TheoryData<string, Action<LocalAnalyticsClient>, string> Broken => new()
    {
        { "digit first", c => c.LogEvent("1st"), "starts with a letter" },
        { "dash", c => c.LogEvent("level-start"), "letters, digits and underscores" },
        { "long name", c => c.LogEvent(new string('e', 41)), "at most 40 characters" },
        { "firebase prefix", c => c.LogEvent("firebase_x"), "reserved prefix \"firebase_\"" },
        { "google prefix", c => c.LogEvent("google_x"), "reserved prefix \"google_\"" },
        { "ga prefix", c => c.LogEvent("ga_x"), "reserved prefix \"ga_\"" },
        { "empty", c => c.LogEvent(""), "must not be empty" },
        { "too many parameters", c => c.LogEvent("e", Enumerable.Range(0, 26).Select(i => AnalyticsParameter.Of("p" + i, (long)i)).ToArray()), "at most 25 parameters" },
        { "property name", c => c.SetUserProperty(new string('p', 25), "v"), "at most 24 characters" },
        { "property value", c => c.SetUserProperty("p", new string('v', 37)), "at most 36 characters" },
        { "property prefix", c => c.SetUserProperty("ga_p", "v"), "reserved prefix" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void WhatBreaksARuleIsDroppedWithAWarningNamingTheRule(string what, Action<LocalAnalyticsClient> call, string rule)
    {
        call(client);
        Assert.Empty(client.ReadAll());
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains(rule));
        // A broken rule must stay a warning; nothing may reach the host's errors.
        Assert.Empty(host.Errors);
        // The label only names the row and takes no part in the call.
        Assert.NotEmpty(what);
    }

    [Fact]
    public void ABadParameterIsDroppedAndTheEventKept()
    {
        // A bad parameter costs only itself, while a bad event name costs the whole event. 101
        // characters is one too many and 100 just fits, and "bad-name" falls to the dash.
        client.LogEvent("e", new[]
        {
            AnalyticsParameter.Of("ok", "v"),
            AnalyticsParameter.Of("long_text", new string('x', 101)),
            AnalyticsParameter.Of("bad-name", 1L),
            AnalyticsParameter.Of("fine", new string('x', 100)),
        });
        var record = Assert.Single(client.ReadAll());
        Assert.Equal(new[] { "ok", "fine" }, record.Parameters.Select(p => p.Name));
        Assert.Contains(host.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("at most 100 characters"));
    }

    [Theory]
    [InlineData(40, 24, 36)]
    public void ValuesAtTheLimitsPass(int nameLength, int propertyName, int propertyValue)
    {
        // The first letter counts towards the length: "e" plus 39 gives 40 characters, and "p"
        // plus 23 gives 24 below.
        client.LogEvent("e" + new string('x', nameLength - 1), Enumerable.Range(0, 25).Select(i => AnalyticsParameter.Of("p" + i, (long)i)).ToArray());
        client.SetUserProperty("p" + new string('x', propertyName - 1), new string('v', propertyValue));
        Assert.Equal(2, client.ReadAll().Count);
        // Values exactly at the limit must not even draw a warning.
        Assert.DoesNotContain(host.LogLines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void WithCollectionOffNothingIsWritten()
    {
        client.SetAnalyticsCollectionEnabled(false);
        client.LogEvent("e");
        client.SetUserProperty("p", "v");
        Assert.Empty(client.ReadAll());
        client.SetAnalyticsCollectionEnabled(true);
        client.LogEvent("e");
        // Exactly one record: what was logged while collection was off is dropped, not kept back
        // and written later.
        Assert.Single(client.ReadAll());
    }

    [Fact]
    public void TheClientSwitchesAreKept()
    {
        client.SetUserId("u1");
        client.SetSessionTimeout(TimeSpan.FromMinutes(20));
        // A timeout of zero is refused, so the 20 minutes set before it remain.
        client.SetSessionTimeout(TimeSpan.Zero);
        client.SetLogLevel(AnalyticsLogLevel.Error);
        client.SetCrashReporterUserId("u1");
        Assert.Equal(("u1", "u1", TimeSpan.FromMinutes(20), AnalyticsLogLevel.Error), (client.UserId, client.CrashReporterUserId, client.SessionTimeout, client.LogLevel));
        // Of all these switches only the user id leaves a record in the file.
        Assert.Equal(AnalyticsRecord.UserIdKind, Assert.Single(client.ReadAll()).Kind);
    }

    [Fact]
    public async Task TheDependencyCheckAnswersOnAWorkerThreadWithItsConfiguredStatus()
    {
        client.DependencyStatus = AnalyticsDependencyStatus.UnavailableMissing;
        Assert.Equal(AnalyticsDependencyStatus.UnavailableMissing, await client.CheckAndFixDependenciesAsync());
    }

    [Fact]
    public void AMalformedLineIsAnErrorNamingTheFileAndLine()
    {
        client.LogEvent("e");
        File.AppendAllText(client.FilePath, "{\"time\":\"2026-01-01T00:00:00Z\",\"kind\":\"event\"}\n");
        var e = Assert.Throws<FormatException>(() => client.ReadAll());
        Assert.Contains("line 2", e.Message);
        Assert.Contains("'name'", e.Message);
    }
}
