using System.CommandLine;
using System.Globalization;

namespace Popforge.Desktop.Commands;

/// <summary>
/// For testers: prints what the game sent to analytics (the events file of the data folder) as a table of
/// time, name and parameters, newest last; user-property changes are listed among them. --name and --since
/// choose records, --json prints each as one JSON object a line (for jq), --follow keeps printing lines as the
/// running game writes them, until interrupted. What the file holds is printed with its control characters
/// escaped, so a damaged file cannot act on the terminal or forge lines.
/// </summary>
public sealed class EventsCommand : ICliCommand
{
    private const int NameWidth = 33;

    private readonly RecordFileOptions options = new("only records whose name matches PATTERN (* and ? as wildcards), e.g. level_*");

    public string Name => "events";

    public string Description => "print the analytics events the game sent, newest last";

    public IReadOnlyCollection<string> SharedOptions { get; } = new[] { "data-dir" };

    public void Configure(Command command) => options.AddTo(command);

    public int Run(ParseResult result) => options.Run(result, LocalAnalyticsClient.RelativePath, "events: no events yet", Print);

    /// <summary>Prints the file's records (see <see cref="JsonLinesReader"/>); a malformed line is shown as such.</summary>
    public static int Print(string path, TextWriter output, CancellationToken stop, bool follow, int pollMilliseconds = 200, RecordFilter? filter = null, bool json = false)
    {
        if (!json) output.WriteLine(Header());
        return JsonLinesReader.Print(path, output, stop, follow, (line, number) => Format(line, path, number, filter, json), pollMilliseconds);
    }

    private static string? Format(string line, string path, int number, RecordFilter? filter, bool json)
    {
        if (!AnalyticsRecord.TryParse(line, out var record))
        {
            // Filters cannot judge a line they cannot read; with --json it is skipped (jq would stop on it).
            return json || filter is { Since: not null } ? null : Row(line, path, number);
        }
        if (filter is not null && !filter.Matches(record.Name, record.Time)) return null;
        return json ? RecordFilter.CompactJson(line) : Row(line, path, number);
    }

    public static string Header() => $"{"TIME (UTC)",-23}  {"NAME".PadRight(NameWidth)}  PARAMETERS";

    /// <summary>One table row of a file line, every stored text escaped.</summary>
    public static string Row(string line, string file = "events file", int lineNumber = 0)
    {
        AnalyticsRecord record;
        try
        {
            record = AnalyticsRecord.Parse(line, file, lineNumber);
        }
        catch (FormatException e)
        {
            return $"{"?",-23}  {"(unreadable line)".PadRight(NameWidth)}  {TextEscape.Escape(e.Message)}";
        }
        var time = record.Time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        string name, parameters;
        switch (record.Kind)
        {
            case AnalyticsRecord.EventKind:
                name = TextEscape.Escape(record.Name);
                parameters = string.Join("  ", record.Parameters.Select(p =>
                    p.Kind == AnalyticsParameterKind.String ? $"{TextEscape.Escape(p.Name)}=\"{TextEscape.Escape(p.ValueText)}\"" : $"{TextEscape.Escape(p.Name)}={TextEscape.Escape(p.ValueText)}"));
                break;
            case AnalyticsRecord.UserPropertyKind:
                name = "[property] " + TextEscape.Escape(record.Name);
                parameters = record.Value is null ? "(cleared)" : $"\"{TextEscape.Escape(record.Value)}\"";
                break;
            default:
                name = "[" + TextEscape.Escape(record.Kind) + "]";
                parameters = record.Value is null ? "(cleared)" : $"\"{TextEscape.Escape(record.Value)}\"";
                break;
        }
        return $"{time,-23}  {name.PadRight(NameWidth)}  {parameters}".TrimEnd();
    }
}
