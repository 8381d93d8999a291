using System.Diagnostics;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// A virtual X display (Xvfb) of its own for the window tests, on a display number the server finds free,
/// 1280 × 1024 with no window manager. Started once and stopped when the tests are done.
/// </summary>
public sealed class XvfbFixture : IDisposable
{
    private readonly Process server;

    public XvfbFixture()
    {
        var missing = MissingTools();
        if (missing.Count > 0)
        {
            throw new InvalidOperationException(
                $"the window tests cannot run: {string.Join(" and ", missing)} missing. Install them (Debian/Ubuntu: apt-get install xvfb xdotool); .ci/run does.");
        }
        // The server picks a free display number itself and writes it to its output: no race with other
        // displays starting at the same time.
        var psi = new ProcessStartInfo(FindOnPath("Xvfb")!)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
        server = Process.Start(psi)!;
        var errors = new System.Text.StringBuilder();
        server.ErrorDataReceived += (_, e) =>
        {
            lock (errors) errors.AppendLine(e.Data);
        };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || line.Result is null || !int.TryParse(line.Result.Trim(), out var number))
        {
            Stop();
            string said;
            lock (errors) said = errors.ToString();
            throw new InvalidOperationException($"Xvfb did not start a display within 15 s: {said}");
        }
        Display = $":{number}";
    }

    /// <summary>The display name, e.g. ":90".</summary>
    public string Display { get; } = "";

    public static bool IsCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    /// <summary>The programs the window tests need that this machine lacks.</summary>
    public static List<string> MissingTools()
    {
        var missing = new List<string>();
        if (!OperatingSystem.IsLinux())
        {
            missing.Add("Linux with Xvfb");
            return missing;
        }
        if (FindOnPath("Xvfb") is null) missing.Add("Xvfb (package xvfb)");
        if (FindOnPath("xdotool") is null) missing.Add("xdotool (package xdotool)");
        return missing;
    }

    public static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(':', StringSplitOptions.RemoveEmptyEntries).Append("/usr/bin").Append("/usr/local/bin"))
        {
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose() => Stop();

    // Asked to stop, the server removes its lock file and socket; killed outright it would leave them behind.
    private void Stop()
    {
        if (server is null) return;
        try
        {
            if (!server.HasExited)
            {
                _ = kill(server.Id, SigTerm);
                if (!server.WaitForExit(5000)) server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        server.Dispose();
    }

    private const int SigTerm = 15;

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
