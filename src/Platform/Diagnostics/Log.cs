namespace Popforge.Platform.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, DateTime Time);

/// <summary>
/// The engine log: normal, warning and error lines to standard error and to the log file in the data folder.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    private static StreamWriter? file;
    private static string? filePath;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry>? Logged;

    /// <summary>Whether lines are echoed to standard error (on by default).</summary>
    public static bool EchoToConsole { get; set; } = true;

    /// <summary>Minimum level echoed to standard error.</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.UtcNow);
        var prefix = level switch
        {
            LogLevel.Warning => "[warn] ",
            LogLevel.Error => "[error] ",
            _ => "[info] ",
        };
        lock (gate)
        {
            if (EchoToConsole && level >= ConsoleLevel)
            {
                Console.Error.WriteLine(prefix + message);
            }
            if (file is not null)
            {
                try
                {
                    file.WriteLine($"{entry.Time:O} {prefix}{message}");
                    file.Flush();
                }
                catch (Exception e) when (e is IOException or ArgumentOutOfRangeException)
                {
                    // A full disk (or a log past the file system's size limit) must not stop the game; the console
                    // still has the line.
                }
            }
        }
        Logged?.Invoke(entry);
    }

    /// <summary>Sends the log also to a file (appending); null stops writing to a file.</summary>
    public static void SetFile(string? path)
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
            filePath = null;
            if (path is null) return;
            try
            {
                // Never through a link or into a FIFO: what stands in the log's place is set aside.
                file = new StreamWriter(AppendFile.Open(path, out var repaired));
                filePath = Path.GetFullPath(path);
                if (repaired is not null) Console.Error.WriteLine($"[warn] the log file was damaged: {repaired}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[warn] cannot write the log file {path}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Stops writing to the log file if it lies inside <paramref name="folder"/> (a data folder about to be let
    /// go); a log file elsewhere, set by someone else, is left alone.
    /// </summary>
    public static void StopFileUnder(string folder)
    {
        lock (gate)
        {
            if (filePath is null) return;
            var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
            if (!filePath.StartsWith(root, StringComparison.Ordinal)) return;
            file?.Dispose();
            file = null;
            filePath = null;
        }
    }
}
