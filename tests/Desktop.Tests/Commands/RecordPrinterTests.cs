/*
 * Prints hand-written event and attribution files through Program.Main and checks which records
 * come out and how their text is escaped. The constructor writes both files with fixed times, so a
 * test can tell records apart by hour. Lines splits the captured output into rows, the first of
 * which is a header in table form but not in JSON form. The same data folder serves both commands,
 * which take the same --name, --since and --json options.
 */
using System.Text.Json;
using Popforge.Desktop.Commands;
using Xunit;

namespace Popforge.Desktop.Tests.Commands;

/// <summary>`events` and `attribution`: choosing records by name and time, one JSON object a line, and stored text that cannot act on the terminal.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class RecordPrinterTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "popforge-printer-" + Guid.NewGuid().ToString("N"));
    private readonly TextWriter savedOut = Console.Out;
    private readonly StringWriter output = new();

    public RecordPrinterTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "analytics"));
        Directory.CreateDirectory(Path.Combine(dir, "attribution"));
        // Three events an hour apart; the last one's text carries a terminal escape, a line break and a direction override.
        File.WriteAllText(Path.Combine(dir, "analytics", "events.jsonl"),
            "{\"time\":\"2026-12-24T10:00:00.000Z\",\"kind\":\"event\",\"name\":\"level_start\",\"params\":[{\"name\":\"level_id\",\"type\":\"string\",\"value\":\"level_1\"}]}\n" +
            "{\"time\":\"2026-12-24T11:00:00.000Z\",\"kind\":\"event\",\"name\":\"level_end\",\"params\":[{\"name\":\"result\",\"type\":\"string\",\"value\":\"win\"}]}\n" +
            "{\"time\":\"2026-12-24T12:00:00.000Z\",\"kind\":\"event\",\"name\":\"level_start\",\"params\":[{\"name\":\"level_id\",\"type\":\"string\",\"value\":\"\\u001b]0;owned\\u0007\\nFAKE LINE\\u202e\"}]}\n");
        File.WriteAllText(Path.Combine(dir, "attribution", "records.jsonl"),
            "{\"time\":\"2026-12-24T10:00:00.000Z\",\"kind\":\"start\",\"environment\":\"production\",\"callback_params\":[]}\n" +
            "{\"time\":\"2026-12-24T10:30:00.000Z\",\"kind\":\"ad_revenue\",\"source\":\"applovin_max_sdk\",\"revenue\":0.012,\"currency\":\"USD\",\"network\":\"Net\\u001b[2J\",\"callback_params\":[{\"key\":\"k\",\"value\":\"v\\r\"}]}\n");
        Console.SetOut(output);
    }

    public void Dispose()
    {
        Console.SetOut(savedOut);
        // Option values parsed by Main outlive the call, so they are cleared before another test
        // starts.
        CommandLine.ClearValues();
        Directory.Delete(dir, recursive: true);
    }

    private string[] Lines() => output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();

    /// <summary>
    /// A star stands for any run of characters, so level_* finds both starts and ends. The --since
    /// time is inclusive: 11:00 keeps the record made at 11:00 sharp. Given together, both
    /// conditions must hold, which leaves only the 12:00 record in the sixth row.
    /// </summary>
    [Theory]
    // arguments, the records (by their hour) that are printed
    [InlineData("", "10 11 12")]
    [InlineData("--name level_start", "10 12")]
    [InlineData("--name level_*", "10 11 12")]
    [InlineData("--name=*_end", "11")]
    [InlineData("--since 2026-12-24T11:00:00Z", "11 12")]
    [InlineData("--since=2026-12-24T11:30:00Z --name level_start", "12")]
    [InlineData("--name nothing", "")]
    public void EventsAreChosenByNameAndTime(string args, string hours)
    {
        var line = new[] { "events", "--data-dir", dir }.Concat(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        Assert.Equal(0, Program.Main(line));
        var rows = Lines().Skip(1).ToArray();
        // A row starts with a time such as "2026-12-24 10:00", where the date and the space take
        // 11 characters, so the two after them are the hour.
        Assert.Equal(hours.Split(' ', StringSplitOptions.RemoveEmptyEntries), rows.Select(r => r.Substring(11, 2)).ToArray());
    }

    [Fact]
    public void JsonIsOneParsableObjectALineWithEveryControlCharacterEscaped()
    {
        Assert.Equal(0, Program.Main(new[] { "events", "--data-dir", dir, "--json" }));
        var lines = Lines();
        // Three records give three lines, with no header, so that each line can be parsed on its
        // own.
        Assert.Equal(3, lines.Length);
        foreach (var l in lines)
        {
            Assert.DoesNotContain(l, TextEscape.NeedsEscape);
            using var doc = JsonDocument.Parse(l);
            Assert.Equal("event", doc.RootElement.GetProperty("kind").GetString());
        }
        using var last = JsonDocument.Parse(lines[2]);
        // Parsing gives back the stored text in full, so escaping changes how the value is written
        // but loses none of it.
        Assert.Equal("\u001b]0;owned\u0007\nFAKE LINE\u202e", last.RootElement.GetProperty("params")[0].GetProperty("value").GetString());
    }

    [Fact]
    public void TheTableShowsControlCharactersAsEscapesAndForgesNoLine()
    {
        Assert.Equal(0, Program.Main(new[] { "events", "--data-dir", dir }));
        var text = output.ToString();
        // Line ends are let through because the table needs them between rows. A break that came
        // from stored text would show up as an extra row in the count below.
        Assert.DoesNotContain(text, c => TextEscape.NeedsEscape(c) && c != '\n' && c != '\r');
        Assert.Equal(4, Lines().Length);
        // The file has the escape in lower case and the table in upper case, so the printer
        // decodes the value and escapes it anew. The line break appears as a backslash and an n.
        Assert.Contains("level_id=\"\\u001B]0;owned\\u0007\\nFAKE LINE\\u202E\"", text);
    }

    [Theory]
    [InlineData("", 2)]
    [InlineData("--name ad_revenue", 1)]
    [InlineData("--since 2026-12-24T10:15:00Z", 1)]
    public void AttributionRecordsPrintTheSameWay(string args, int rows)
    {
        var line = new[] { "attribution", "--data-dir", dir }.Concat(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();
        Assert.Equal(0, Program.Main(line));
        var lines = Lines();
        // The header is taken off before counting.
        Assert.Equal(rows, lines.Length - 1);
        var text = output.ToString();
        Assert.DoesNotContain(text, c => TextEscape.NeedsEscape(c) && c != '\n' && c != '\r');
        // Both cases with one row select the ad_revenue record, the only one with these fields.
        // Callback parameters are listed in brackets as key="value", with their values escaped
        // like the rest.
        if (rows == 1) Assert.Contains("ad_revenue    source=\"applovin_max_sdk\"  revenue=0.012  currency=\"USD\"  network=\"Net\\u001B[2J\"  callback_params=[k=\"v\\r\"]", text);

        // Without this, Lines would count the table's rows together with the JSON ones.
        output.GetStringBuilder().Clear();
        Assert.Equal(0, Program.Main(line.Append("--json").ToArray()));
        Assert.Equal(rows, Lines().Length);
        // Parse throws on a line that is not valid JSON, which is the whole check. Dispose gives
        // back the document's pooled memory.
        foreach (var l in Lines()) JsonDocument.Parse(l).Dispose();
    }
}
