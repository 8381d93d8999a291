using System.Globalization;
using System.Text;
using Popforge.Platform;
using Popforge.Platform.Services.Analytics;

namespace Popforge.Desktop.Commands;

/// <summary>
/// For testers: prints what the game sent to analytics (the events file of the data folder) as a table of
/// time, name and parameters, newest last; user-property changes are listed among them. With --follow it keeps
/// printing lines as the running game writes them, until interrupted.
/// </summary>
public sealed class EventsCommand : ICliCommand
{
    private const int NameWidth = 33;

    public string Name => "events";

    public string Usage => "events [--data-dir DIR] [--follow]   print the analytics events the game sent, newest last";

    public int Run(string[] args)
    {
        string? dataDir = null;
        bool follow = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--data-dir" when i + 1 < args.Length:
                    dataDir = args[++i];
                    break;
                case "--follow":
                    follow = true;
                    break;
                default:
                    Console.Error.WriteLine($"events: unknown option '{args[i]}' (use --data-dir DIR and --follow)");
                    return 2;
            }
        }
        var path = Path.Combine(AppPaths.FullPathOf(dataDir ?? AppPaths.DefaultDataDirectory()), LocalAnalyticsClient.RelativePath);
        if (!follow)
        {
            if (!File.Exists(path))
            {
                Console.Error.WriteLine($"events: no events yet: {path} does not exist");
                return 1;
            }
            return Print(path, Console.Out, CancellationToken.None, follow: false);
        }
        using var stop = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        return Print(path, Console.Out, stop.Token, follow: true);
    }

    /// <summary>
    /// Prints the file's records; following, waits for more complete lines (a file that does not exist yet or is
    /// started again from empty is waited for) until <paramref name="stop"/>. A malformed line is shown as such.
    /// </summary>
    public static int Print(string path, TextWriter output, CancellationToken stop, bool follow, int pollMilliseconds = 200)
    {
        output.WriteLine(Header());
        long offset = 0;
        var partial = new StringBuilder();
        int lineNumber = 0;
        while (true)
        {
            if (File.Exists(path))
            {
                using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (fs.Length < offset)
                {
                    // The file was started again (a fresh data folder): read it from the beginning.
                    offset = 0;
                    partial.Clear();
                }
                fs.Seek(offset, SeekOrigin.Begin);
                using var reader = new StreamReader(fs, Encoding.UTF8, detectEncodingFromByteOrderMarks: false, leaveOpen: true);
                var text = reader.ReadToEnd();
                offset = fs.Length;
                partial.Append(text);
                var all = partial.ToString();
                int end = all.LastIndexOf('\n');
                if (end >= 0)
                {
                    foreach (var line in all[..end].Split('\n'))
                    {
                        lineNumber++;
                        if (line.Trim().Length == 0) continue;
                        output.WriteLine(Row(line.TrimEnd('\r'), path, lineNumber));
                    }
                    partial.Clear().Append(all[(end + 1)..]);
                }
                output.Flush();
            }
            if (!follow || stop.IsCancellationRequested) return 0;
            try
            {
                Task.Delay(pollMilliseconds, stop).Wait(stop);
            }
            catch (OperationCanceledException)
            {
                return 0;
            }
        }
    }

    public static string Header() => $"{"TIME (UTC)",-23}  {"NAME".PadRight(NameWidth)}  PARAMETERS";

    /// <summary>One table row of a file line.</summary>
    public static string Row(string line, string file = "events file", int lineNumber = 0)
    {
        AnalyticsRecord record;
        try
        {
            record = AnalyticsRecord.Parse(line, file, lineNumber);
        }
        catch (FormatException e)
        {
            return $"{"?",-23}  {"(unreadable line)".PadRight(NameWidth)}  {e.Message}";
        }
        var time = record.Time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        string name, parameters;
        switch (record.Kind)
        {
            case AnalyticsRecord.EventKind:
                name = record.Name;
                parameters = string.Join("  ", record.Parameters.Select(p => p.Kind == AnalyticsParameterKind.String ? $"{p.Name}=\"{p.ValueText}\"" : $"{p.Name}={p.ValueText}"));
                break;
            case AnalyticsRecord.UserPropertyKind:
                name = "[property] " + record.Name;
                parameters = record.Value is null ? "(cleared)" : $"\"{record.Value}\"";
                break;
            default:
                name = "[" + record.Kind + "]";
                parameters = record.Value is null ? "(cleared)" : $"\"{record.Value}\"";
                break;
        }
        return $"{time,-23}  {name.PadRight(NameWidth)}  {parameters}".TrimEnd();
    }
}
