namespace Popforge.Platform;

/// <summary>Where the game keeps the player's data.</summary>
public sealed class AppPaths
{
    public const string DataDirVariable = "POPFORGE_DATA_DIR";

    public AppPaths(string dataDirectory)
    {
        DataDirectory = Path.GetFullPath(dataDirectory);
        Directory.CreateDirectory(DataDirectory);
    }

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
