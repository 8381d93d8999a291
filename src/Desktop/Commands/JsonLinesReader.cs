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
        // Kept across reads: a character whose bytes were not all written yet is finished by the next read.
        var decoder = new UTF8Encoding(false).GetDecoder();
        int lineNumber = 0;
        while (true)
        {
            // Only a plain file is read: a FIFO or device in its place is never opened (it could block for ever).
            if (DataFiles.IsPlainFile(path))
            {
                using var fs = DataFiles.OpenRead(path);
                // The length once: what a writer adds while this reads is read next time, not skipped.
                long length = fs.Length;
                if (length < offset)
                {
                    offset = 0;
                    partial.Clear();
                    decoder.Reset();
                }
                fs.Seek(offset, SeekOrigin.Begin);
                var bytes = new byte[length - offset];
                fs.ReadExactly(bytes);
                var read = new ReadOnlySpan<byte>(bytes);
                // A byte-order mark at the file's start is not part of its first line.
                if (offset == 0 && read.StartsWith(Encoding.UTF8.Preamble)) read = read[Encoding.UTF8.Preamble.Length..];
                offset = length;
                var chars = new char[decoder.GetCharCount(read, flush: false)];
                decoder.GetChars(read, chars, flush: false);
                partial.Append(chars);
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
