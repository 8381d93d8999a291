using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Popforge.Bench.Startup;

/// <summary>
/// Start-up as the player waits for it: the executable started afresh each run, from the process's start to the
/// first picture on the screen (as the window logs it), for the game and the small demo scene; and the headless
/// start (process start to exit after one frame). Without a display the window runs go under xvfb-run.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    public string Name => "startup";

    public string Description => "ms from process start to the first frame on screen, game and demo scene, and a headless start (option --runs N)";

    public int Run(string[] args)
    {
        int runs = 5;
        int at = Array.IndexOf(args, "--runs");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], out runs) || runs < 1))
        {
            Console.Error.WriteLine("startup: --runs takes a whole number of at least 1");
            return 2;
        }
        var exe = Path.Combine(AppContext.BaseDirectory, "Popforge.Desktop");
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"startup: the executable is not beside the benchmark: {exe}");
            return 1;
        }
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        Console.WriteLine($"startup: {runs} runs each, {(display ? "on DISPLAY " + Environment.GetEnvironmentVariable("DISPLAY") : "under xvfb-run")}, load average {LoadAverage()}");
        Console.WriteLine();
        Console.WriteLine("| case | min ms | median ms | max ms |");
        Console.WriteLine("|---|---:|---:|---:|");
        foreach (var scene in new[] { "game", "demo" })
        {
            var times = new List<double>();
            for (int i = 0; i < runs; i++)
            {
                var ms = FirstFrame(exe, scene, display);
                if (ms is null) return 1;
                times.Add(ms.Value);
            }
            Row($"window, scene {scene}: first frame shown", times);
        }
        var headless = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var watch = Stopwatch.StartNew();
            var (code, output) = Start(exe, new[] { "--headless", "--frames", "1" }, underXvfb: false);
            if (code != 0)
            {
                Console.Error.WriteLine($"startup: the headless run failed ({code}):\n{output}");
                return 1;
            }
            headless.Add(watch.Elapsed.TotalMilliseconds);
        }
        Row("headless, scene game: start to exit after 1 frame", headless);
        return 0;
    }

    private static double? FirstFrame(string exe, string scene, bool display)
    {
        var (code, output) = Start(exe, new[] { "--scene", scene, "--frames", "2" }, underXvfb: !display);
        var m = Regex.Match(output, @"first frame shown (\d+) ms after start");
        if (code != 0 || !m.Success)
        {
            Console.Error.WriteLine($"startup: the window run of scene {scene} failed ({code}):\n{output}");
            return null;
        }
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    private static (int Code, string Output) Start(string exe, string[] args, bool underXvfb)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "popforge-startup-" + Guid.NewGuid().ToString("N"));
        var psi = new ProcessStartInfo(underXvfb ? "xvfb-run" : exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (underXvfb)
        {
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24 -nolisten tcp", exe }) psi.ArgumentList.Add(a);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(dataDir);
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(120_000))
            {
                p.Kill(entireProcessTree: true);
                return (-1, "timed out after 120 s");
            }
            return (p.ExitCode, stdout.Result + stderr.Result);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, $"{psi.FileName} could not be started: {e.Message} (xvfb-run is in the package xvfb)");
        }
        finally
        {
            try
            {
                if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void Row(string label, List<double> times)
    {
        var sorted = times.Order().ToList();
        double median = sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {label} | {sorted[0]:F0} | {median:F0} | {sorted[^1]:F0} |"));
    }

    private static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "?";
        }
    }
}
