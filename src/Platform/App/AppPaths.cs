namespace Popforge.Platform.App;

/// <summary>Where the game keeps the player's data.</summary>
public sealed class AppPaths : IEngineSystem
{
    string IEngineSystem.Name => "data folder";

    public const string DataDirVariable = "POPFORGE_DATA_DIR";

    /// <summary>
    /// Opens the data folder, creating it when absent, and removes the temporary files of writes that a kill
    /// cut short. A folder that cannot be used is a <see cref="DataFolderException"/> naming it and the reason,
    /// before anything is written in it.
    /// </summary>
    public AppPaths(string dataDirectory)
    {
        DataDirectory = Prepare(dataDirectory);
        int removed = AtomicFile.RemoveLeftovers(DataDirectory);
        if (removed > 0) Log.Info($"removed {removed} unfinished temporary file(s) from {DataDirectory}");
    }

    /// <summary>Longest data-folder path accepted; longer ones leave no room for the files inside it.</summary>
    public const int MaxPathLength = 3000;

    /// <summary>
    /// Checks that <paramref name="dataDirectory"/> can hold the player's data (creating it when absent) and
    /// returns its full path; otherwise throws a <see cref="DataFolderException"/> with the reason.
    /// </summary>
    public static string Prepare(string dataDirectory)
    {
        var full = FullPathOf(dataDirectory);
        var blocker = FirstNonFolder(full);
        if (blocker is not null) throw new DataFolderException(dataDirectory, $"'{blocker}' is a file, not a folder");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new DataFolderException(dataDirectory, "no permission to create it (" + e.Message + ")", e);
        }
        catch (PathTooLongException e)
        {
            throw new DataFolderException(Shorten(dataDirectory), "the path is too long for this system", e);
        }
        catch (IOException e)
        {
            throw new DataFolderException(dataDirectory, "it cannot be created (" + e.Message + ")", e);
        }
        // A folder the game can read but not write would lose every change: try a write before any is needed.
        var probe = AtomicFile.TemporaryNameFor(Path.Combine(full, "probe"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
            }
            File.Delete(probe);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            throw new DataFolderException(dataDirectory, "the game cannot write in it (" + e.Message + ")", e);
        }
        return full;
    }

    /// <summary>
    /// The full path of a data folder given by the player, without creating or opening anything; an empty, too
    /// long or malformed path is a <see cref="DataFolderException"/>.
    /// </summary>
    public static string FullPathOf(string dataDirectory)
    {
        if (dataDirectory is null || dataDirectory.Trim().Length == 0) throw new DataFolderException(dataDirectory ?? "", "the path is empty; name a folder");
        if (dataDirectory.Contains('\0')) throw new DataFolderException(dataDirectory, "the path contains a NUL character");
        if (dataDirectory.Length > MaxPathLength) throw new DataFolderException(Shorten(dataDirectory), $"the path is {dataDirectory.Length} characters long, more than the {MaxPathLength} allowed");
        try
        {
            return Path.GetFullPath(dataDirectory);
        }
        catch (Exception e) when (e is ArgumentException or PathTooLongException or NotSupportedException or IOException)
        {
            throw new DataFolderException(dataDirectory, "the path is not valid: " + e.Message, e);
        }
    }

    private static string? FirstNonFolder(string full)
    {
        for (var dir = full; !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (Directory.Exists(dir)) return null;
            if (File.Exists(dir)) return dir;
        }
        return null;
    }

    private static string Shorten(string path) => path.Length <= 80 ? path : path[..60] + "..." + path[^17..];

    /// <summary>The per-user data folder (stored settings, SDK files, the log, analytics files).</summary>
    public string DataDirectory { get; }

    /// <summary>
    /// POPFORGE_DATA_DIR when set; else the platform's usual place: XDG data home (or ~/.local/share) on Linux,
    /// Application Support on macOS, LocalApplicationData on Windows, each with a "popforge" folder.
    /// </summary>
    public static string DefaultDataDirectory()
    {
        var env = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(env)) return env;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
            {
                xdg = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            }
            return Path.Combine(xdg, "popforge");
        }
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Popforge");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Popforge");
    }
}
