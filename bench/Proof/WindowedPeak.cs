using System.Diagnostics;
using System.Globalization;

namespace Popforge.Bench.Proof;

/// <summary>
/// The windowed game started on the display for a couple of seconds (start-up, the SDK starting, a clean exit
/// after 120 frames), its resident high-water mark (VmHWM, GPU driver included) read from /proc while it runs.
/// </summary>
public static class WindowedPeak
{
    /// <summary>
    /// Peak MB of the game's window (or of the demo scene's, <paramref name="scene"/> "demo"), or null when there
    /// is no display or the game is not built beside the benchmarks.
    /// </summary>
    public static double? Measure(out string why, string scene = "game")
    {
        why = "";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            why = "no display (bench/run starts Xvfb when there is none)";
            return null;
        }
        var exe = Path.Combine(AppContext.BaseDirectory, "Popforge.Desktop");
        if (!File.Exists(exe))
        {
            why = "the game was not built beside the benchmarks: " + exe;
            return null;
        }
        var dir = Path.Combine(Path.GetTempPath(), "popforge-peak-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "--scene", scene, "--frames", "120", "--data-dir", dir }) psi.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        double peak = 0;
        while (!p.WaitForExit(50))
        {
            peak = Math.Max(peak, PeakMb(p.Id));
            if (watch.Elapsed > TimeSpan.FromSeconds(30)) p.Kill(entireProcessTree: true);
        }
        p.WaitForExit();
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
        if (p.ExitCode != 0) why = $"the windowed game exited with code {p.ExitCode}";
        return peak;
    }

    /// <summary>The process's high-water mark of resident memory (VmHWM), in MB; 0 once it is gone.</summary>
    private static double PeakMb(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    return double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
                }
            }
        }
        catch (IOException)
        {
        }
        return 0;
    }
}
