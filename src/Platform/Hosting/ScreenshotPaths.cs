using System.Globalization;

namespace Popforge.Platform.Hosting;

/// <summary>Where the host saves the screenshots the player asks for (F12): the data folder, one file per press.</summary>
public static class ScreenshotPaths
{
    /// <summary>A new file name in the data folder for a screenshot taken now, e.g. screenshot-20250101-120000-123.png.</summary>
    public static string NextPath(string dataDirectory, DateTime utcNow)
    {
        var name = "screenshot-" + utcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(dataDirectory, name + ".png");
        // Two presses in the same millisecond still make two files.
        for (int i = 2; DataFiles.Exists(path); i++) path = Path.Combine(dataDirectory, $"{name}-{i}.png");
        return path;
    }
}
