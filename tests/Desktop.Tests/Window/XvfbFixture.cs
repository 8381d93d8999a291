using System.Diagnostics;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// A virtual X display (Xvfb) of its own for the window tests, on the first free display number from :90,
/// 1280 × 1024 with no window manager. Started once and stopped when the tests are done.
/// </summary>
public sealed class XvfbFixture : IDisposable
{
    private readonly Process? server;

    public XvfbFixture()
    {
        var missing = MissingTools();
        if (missing.Count > 0)
        {
            throw new InvalidOperationException(
                $"the window tests cannot run: {string.Join(" and ", missing)} missing. Install them (Debian/Ubuntu: apt-get install xvfb xdotool); .ci/run does.");
        }
        for (int n = 90; n < 140 && server is null; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
            var psi = new ProcessStartInfo(FindOnPath("Xvfb")!)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.OutputDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var watch = Stopwatch.StartNew();
            while (!p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}") && watch.ElapsedMilliseconds < 10_000) Thread.Sleep(20);
            if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                // Taken meanwhile, or the server could not start there: try the next number.
                if (!p.HasExited) p.Kill();
                p.Dispose();
                continue;
            }
            server = p;
            Display = $":{n}";
        }
        if (server is null) throw new InvalidOperationException("no virtual display could be started on :90 to :139 (Xvfb exited each time)");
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

    public void Dispose()
    {
        if (server is null) return;
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        server.Dispose();
    }
}
