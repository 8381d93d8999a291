/*
 * Shows a file of JSON lines either as an aligned table or as compact JSON. Run passes the file's
 * relative path and the Print callback to the shared options object; Print writes the header and
 * gives JsonLinesReader a formatter to apply to each line. Format parses and filters one line,
 * then builds its row through Field and Pair, answering null when the line has nothing to show.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;

namespace Popforge.Desktop.Commands;

/// <summary>
/// For testers: prints the attribution records of the data folder (the start of the attribution client and
/// every ad revenue forwarded to it) as a table, newest last, or with --json as one object a line; --name
/// (matched against the record's kind, e.g. ad_revenue) and --since choose records. Stored text is printed
/// with its control characters escaped.
/// </summary>
public sealed class AttributionCommand : ICliCommand
{
    /// <summary>
    /// Exactly the length of "(unreadable)", the marker for bad lines; a longer kind is not cut, it
    /// pushes its fields to the right.
    /// </summary>
    private const int KindWidth = 12;

    private readonly RecordFileOptions options = new("only records whose kind matches PATTERN (* and ? as wildcards), e.g. ad_revenue");

    public string Name => "attribution";

    public string Description => "print the attribution records (ad revenue forwarded by the SDK), newest last";

    public IReadOnlyCollection<string> SharedOptions { get; } = new[] { "data-dir" };

    public void Configure(Command command) => options.AddTo(command);

    public int Run(ParseResult result) => options.Run(result, LocalAttributionClient.RelativePath, "attribution: no records yet", Print);

    public static int Print(string path, TextWriter output, CancellationToken stop, bool follow, int pollMilliseconds = 200, RecordFilter? filter = null, bool json = false)
    {
        // The header is left out with JSON so that a program reading the output meets no table
        // text.
        if (!json) output.WriteLine($"{"TIME (UTC)",-23}  {"KIND".PadRight(KindWidth)}  FIELDS");
        return JsonLinesReader.Print(path, output, stop, follow, (line, number) => Format(line, number, filter, json), pollMilliseconds);
    }

    private static string? Format(string line, int number, RecordFilter? filter, bool json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(line);
        }
        catch (JsonException e)
        {
            // A broken line has no time to compare, so a since filter drops it; a filter on kind
            // alone still lets it show.
            return json || filter is { Since: not null } ? null : $"{"?",-23}  {"(unreadable)".PadRight(KindWidth)}  line {number}: {TextEscape.Escape(e.Message)}";
        }
        using (doc)
        {
            var root = doc.RootElement;
            // TryGetProperty throws on anything but an object, so arrays and bare values must
            // leave here.
            if (root.ValueKind != JsonValueKind.Object) return json ? null : $"{"?",-23}  {"(unreadable)".PadRight(KindWidth)}  line {number}: not a JSON object";
            var kind = root.TryGetProperty("kind", out var k) && k.ValueKind == JsonValueKind.String ? k.GetString() ?? "" : "";
            DateTime time = default;
            // A time without an offset is read as UTC and one with an offset is converted:
            // 12:00+02:00 shows as 10:00.
            bool hasTime = root.TryGetProperty("time", out var t) && t.ValueKind == JsonValueKind.String
                && DateTime.TryParse(t.GetString(), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out time);
            // Without a readable time, a since filter rejects the record before Matches sees the
            // default time.
            if (filter is not null && (!hasTime && filter.Since is not null || !filter.Matches(kind, time))) return null;
            if (json) return RecordFilter.CompactJson(line);
            var fields = new List<string>();
            foreach (var p in root.EnumerateObject())
            {
                if (p.Name is "time" or "kind") continue;
                fields.Add(Field(p.Name, p.Value));
            }
            var shownTime = hasTime ? time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) : "?";
            // Escaping comes before padding, so the width counts the characters printed.
            return $"{shownTime,-23}  {TextEscape.Escape(kind).PadRight(KindWidth)}  {string.Join("  ", fields)}".TrimEnd();
        }
    }

    private static string Field(string name, JsonElement value)
    {
        var key = TextEscape.Escape(name);
        return value.ValueKind switch
        {
            JsonValueKind.String => $"{key}=\"{TextEscape.Escape(value.GetString())}\"",
            JsonValueKind.Array when name == "callback_params" => $"{key}=[{string.Join(", ", value.EnumerateArray().Select(Pair))}]",
            _ => $"{key}={TextEscape.Escape(value.GetRawText())}",
        };
    }

    /// <summary>
    /// {"key":"a","value":1} becomes a="1"; an element of another shape keeps its raw JSON,
    /// escaped.
    /// </summary>
    private static string Pair(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty("key", out var k) && e.TryGetProperty("value", out var v)
            ? $"{TextEscape.Escape(k.ToString())}=\"{TextEscape.Escape(v.ToString())}\""
            : TextEscape.Escape(e.GetRawText());
}
