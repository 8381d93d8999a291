using System.CommandLine;

namespace Popforge.Desktop.Commands;

/// <summary>
/// What the printers of the data folder's record files (events, attribution) share: the options that choose
/// records (--name, --since) and how they are shown (--json, --follow), and the run that finds the file in the
/// data folder and prints it until it ends or the tester interrupts.
/// </summary>
public sealed class RecordFileOptions
{
    /// <summary>Prints a record file; the signature of the commands' own <c>Print</c>.</summary>
    public delegate int Printer(string path, TextWriter output, CancellationToken stop, bool follow, int pollMilliseconds, RecordFilter? filter, bool json);

    private const int PollMilliseconds = 200;

    private readonly Option<string?> name;
    private readonly Option<DateTimeOffset?> since = CliOptions.Since("--since", "only records from TIME on: 2026-12-24T18:00:00Z, or an age such as 10m, 2h, 3d");
    private readonly Option<bool> json = CliOptions.Switch("--json", "one JSON object a line instead of the table");
    private readonly Option<bool> follow = CliOptions.Switch("--follow", "keep printing records as the game writes them, until Ctrl+C");

    /// <param name="nameHelp">What --name is matched against, with an example.</param>
    public RecordFileOptions(string nameHelp) => name = CliOptions.Text("--name", "PATTERN", nameHelp);

    public void AddTo(Command command)
    {
        command.Add(name);
        command.Add(since);
        command.Add(json);
        command.Add(follow);
    }

    /// <param name="relativePath">The record file inside the data folder.</param>
    /// <param name="missing">The message for a file that is not there yet, e.g. "events: no events yet".</param>
    public int Run(ParseResult result, string relativePath, string missing, Printer print)
    {
        var path = Path.Combine(AppPaths.FullPathOf(CommandLine.Get("data-dir") ?? AppPaths.DefaultDataDirectory()), relativePath);
        var filter = new RecordFilter(result.GetValue(name), result.GetValue(since));
        bool asJson = result.GetValue(json);
        bool keepFollowing = result.GetValue(follow);
        if (!keepFollowing && !File.Exists(path))
        {
            Console.Error.WriteLine($"{missing}: {path} does not exist");
            return 1;
        }
        return JsonLinesReader.UntilInterrupted(stop => print(path, Console.Out, stop, keepFollowing, PollMilliseconds, filter, asJson));
    }
}
