using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Popforge.Platform.App;

/// <summary>What the game knows of the machine and the app.</summary>
public static class AppInfo
{
    private static string? deviceId;

    public static string Version => "1.0.0";

    public static string Identifier => "com.popforge.game";

    /// <summary>The running platform, e.g. "Linux", "Windows", "OSX".</summary>
    public static string Platform =>
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "OSX" : RuntimeInformation.OSDescription;

    /// <summary>A stable anonymous identifier of this machine and user (a hash, never the raw machine id).</summary>
    public static string DeviceId => deviceId ??= MakeDeviceId();

    /// <summary>Processor type, e.g. "X64 AMD EPYC 7B13".</summary>
    public static string ProcessorType
    {
        get
        {
            var arch = RuntimeInformation.ProcessArchitecture.ToString();
            try
            {
                if (File.Exists("/proc/cpuinfo"))
                {
                    var line = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
                    if (line is not null) return arch + " " + line[(line.IndexOf(':') + 1)..].Trim();
                }
            }
            catch (IOException)
            {
            }
            return arch;
        }
    }

    public static int ProcessorCount => Environment.ProcessorCount;

    /// <summary>Name of the graphics device, set by a rendering backend ("none" when headless).</summary>
    public static string GraphicsDeviceName { get; set; } = "none";

    /// <summary>Memory of the machine in megabytes.</summary>
    public static int SystemMemoryMB => (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>Opens a link in the system browser; only http and https addresses, anything else is refused.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"refused to open '{url}': only http and https links are opened");
            return false;
        }
        if (UrlOpener is not null) return UrlOpener(uri.AbsoluteUri);
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            if (p is null) return false;
            // An opener that finds no browser says so at once with a failing exit code; one still running has
            // handed the link on.
            if (p.WaitForExit(OpenerAnswerMs) && p.ExitCode != 0)
            {
                Log.Warning($"could not open {uri.AbsoluteUri}: {opener} ended with exit code {p.ExitCode}");
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    /// <summary>How long a link opener is given to report that it failed, in milliseconds.</summary>
    public const int OpenerAnswerMs = 1500;

    /// <summary>Replaces the system browser (tests record the links instead); answers whether the link was opened.</summary>
    public static Func<string, bool>? UrlOpener { get; set; }

    private static string MakeDeviceId()
    {
        string seed = "";
        foreach (var p in new[] { "/etc/machine-id", "/var/lib/dbus/machine-id" })
        {
            try
            {
                if (File.Exists(p))
                {
                    seed = File.ReadAllText(p).Trim();
                    break;
                }
            }
            catch (IOException)
            {
            }
        }
        if (seed.Length == 0) seed = Environment.MachineName;
        seed += "|" + Environment.UserName + "|popforge";
        var hash = Sha256.HashData(Encoding.UTF8.GetBytes(seed));
        return Convert.ToHexString(hash, 0, 16).ToLowerInvariant();
    }
}
