using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Popforge.Bench.Proof;

/// <summary>
/// Start-up of the windowed game as a player meets it: the built executable started on the display, timed from
/// the process's start to the first picture it presents (the game logs "first frame shown N ms after start";
/// the launcher's own clock, from before the start to that line, is printed beside it). The first start of the
/// series is cold (nothing of the game in the file cache); the figure is the median of the others. The peak
/// working set of each windowed process (GPU driver included) is read from /proc while it runs.
/// Arguments: [--starts N] (6).
/// </summary>
public sealed partial class StartupBenchmark : IBenchmark
{
    public string Name => "startup";

    public string Description => "windowed game: process start to the first drawn frame under the display (goal ≤ 1 s), and its peak memory";

    public int Run(string[] args)
    {
        int starts = args.Length == 2 && args[0] == "--starts" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 6;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("startup: needs a display (bench/run starts Xvfb when there is none)");
            return 1;
        }
        var exe = Path.Combine(AppContext.BaseDirectory, "Popforge.Desktop");
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine("startup: the game was not built beside the benchmarks: " + exe);
            return 1;
        }
        Console.WriteLine("| start | first frame (game's clock) ms | first frame (launcher's clock) ms | peak working set MB |");
        Console.WriteLine("|---:|---:|---:|---:|");
        var warm = new List<double>();
        double peakMb = 0;
        for (int i = 0; i < starts; i++)
        {
            var sample = StartOnce(exe);
            if (sample is null)
            {
                Console.Error.WriteLine("startup: the game never reported its first frame");
                return 1;
            }
            var (game, launcher, peak) = sample.Value;
            if (i > 0) warm.Add(game);
            peakMb = Math.Max(peakMb, peak);
            Console.WriteLine($"| {(i == 0 ? "1 (cold)" : (i + 1).ToString(CultureInfo.InvariantCulture))} | {Goal.F(game, "0")} | {Goal.F(launcher, "0")} | {Goal.F(peak, "0.0")} |");
        }
        double median = warm.Count == 0 ? 0 : Goal.Percentile(warm, 0.5);
        Console.WriteLine();
        Goal.Print(Name, "start-up to the first drawn frame (median of warm starts)", Goal.F(median, "0") + " ms", "≤ 1000 ms", median <= 1000);
        Goal.Print(Name, "peak working set of the windowed game (first seconds)", Goal.F(peakMb, "0") + " MB", "≤ 200 MB", peakMb <= 200);
        return 0;
    }

    private static (double Game, double Launcher, double PeakMb)? StartOnce(string exe)
    {
        var dir = Path.Combine(Path.GetTempPath(), "popforge-startup-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo(exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Two seconds of frames: start-up, the SDK starting beside the game, then a clean exit.
        foreach (var a in new[] { "--frames", "120", "--data-dir", dir }) psi.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        double? game = null;
        double launcher = 0;
        var gate = new object();
        void OnLine(string? line)
        {
            if (line is null) return;
            var m = FirstFrame().Match(line);
            if (!m.Success) return;
            lock (gate)
            {
                if (game is not null) return;
                game = double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                launcher = watch.Elapsed.TotalMilliseconds;
            }
        }
        p.OutputDataReceived += (_, e) => OnLine(e.Data);
        p.ErrorDataReceived += (_, e) => OnLine(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        double peak = 0;
        while (!p.WaitForExit(50)) peak = Math.Max(peak, PeakMb(p.Id));
        if (watch.Elapsed > TimeSpan.FromSeconds(30)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
        lock (gate) return game is null ? null : (game.Value, launcher, peak);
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
                    var kb = double.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
                    return kb / 1024.0;
                }
            }
        }
        catch (IOException)
        {
        }
        return 0;
    }

    [GeneratedRegex(@"first frame shown (\d+(?:\.\d+)?) ms after start")]
    private static partial Regex FirstFrame();
}
