using System.Text;

namespace Popforge.Desktop.Commands;

/// <summary>
/// Reads a file of one record a line, as the game appends it, and hands each complete line to a formatter.
/// Following, it waits for more complete lines (a file that does not exist yet, or is started again from empty,
/// is waited for) until stopped; half a line is held back until its end arrives.
/// </summary>
public static class JsonLinesReader
{
    /// <summary>
    /// <paramref name="format"/> gets the line and its 1-based number and answers the text to print, or null to skip it.
    /// Answers 0.
    /// </summary>
    public static int Print(string path, TextWriter output, CancellationToken stop, bool follow, Func<string, int, string?> format, int pollMilliseconds = 200)
    {
        long offset = 0;
        var partial = new StringBuilder();
        int lineNumber = 0;
        while (true)
        {
            // Only a plain file is read: a FIFO or device in its place is never opened (it could block for ever).
            if (DataFiles.IsPlainFile(path))
            {
                using var fs = DataFiles.OpenRead(path);
                if (fs.Length < offset)
                {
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
                        var shown = format(line.TrimEnd('\r'), lineNumber);
                        if (shown is not null) output.WriteLine(shown);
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

    /// <summary>Runs <paramref name="print"/> until it ends or, following, until Ctrl+C.</summary>
    public static int UntilInterrupted(Func<CancellationToken, int> print)
    {
        using var stop = new CancellationTokenSource();
        ConsoleCancelEventHandler handler = (_, e) =>
        {
            e.Cancel = true;
            stop.Cancel();
        };
        Console.CancelKeyPress += handler;
        try
        {
            return print(stop.Token);
        }
        finally
        {
            Console.CancelKeyPress -= handler;
        }
    }
}
