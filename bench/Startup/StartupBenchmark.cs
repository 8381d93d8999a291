using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Popforge.Bench.Proof;

namespace Popforge.Bench.Startup;

/// <summary>
/// Start-up as the player waits for it: from the process's start to the first picture on the screen (as the
/// window logs it), each run a fresh process with a fresh data folder. Cases, interleaved round by round so a
/// change of load hits them alike: the shipped executable (published for this platform as players install it:
/// self-contained, one file, precompiled with the .NET libraries), the same game as a plain build, the small demo
/// scene, and a bare Raylib-cs window opened with the game's own settings that draws one empty frame (the floor:
/// runtime, window, GL context); then the headless start (process start to exit after one frame). Without a display the window runs go under xvfb-run.
/// Goal: the shipped game's median at most twice the bare window's median of the same run.
/// Arguments: [--runs N] (5).
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    public string Name => "startup";

    public string Description => "ms from process start to the first frame on screen: shipped and plain game, demo scene, a bare window; a headless start (option --runs N)";

    /// <summary>The bare window's own entry: opens the window as the game does, draws one frame, logs like the game, exits.</summary>
    public const string BareWindowArgument = "--bare-window";

    public int Run(string[] args)
    {
        int runs = 5;
        int at = Array.IndexOf(args, "--runs");
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], out runs) || runs < 1))
        {
            Console.Error.WriteLine("startup: --runs takes a whole number of at least 1");
            return 2;
        }
        var plain = Path.Combine(AppContext.BaseDirectory, "Popforge.Desktop");
        if (!File.Exists(plain))
        {
            Console.Error.WriteLine($"startup: the executable is not beside the benchmark: {plain}");
            return 1;
        }
        var shipped = PublishShipped();
        if (shipped is null) return 1;
        bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        Console.WriteLine($"startup: {runs} runs each, interleaved, {(display ? "on DISPLAY " + Environment.GetEnvironmentVariable("DISPLAY") : "under xvfb-run")}, load average {LevelFrameLoad()} at the start");
        Console.WriteLine();

        var self = Environment.ProcessPath!;
        var bareCommand = Path.GetFileNameWithoutExtension(self) == "dotnet"
            ? (self, new[] { typeof(StartupBenchmark).Assembly.Location, BareWindowArgument })
            : (self, new[] { BareWindowArgument });
        var cases = new (string Label, string Exe, string[] Args)[]
        {
            ("window, scene game, shipped executable (self-contained, ReadyToRun): first frame shown", shipped, new[] { "--scene", "game", "--frames", "2" }),
            ("window, scene game, plain build: first frame shown", plain, new[] { "--scene", "game", "--frames", "2" }),
            ("window, scene demo, shipped executable: first frame shown", shipped, new[] { "--scene", "demo", "--frames", "2" }),
            ("bare Raylib-cs window, the game's window settings: first frame shown", bareCommand.Item1, bareCommand.Item2),
        };
        var times = cases.Select(_ => new List<double>()).ToArray();
        for (int round = 0; round < runs; round++)
        {
            for (int c = 0; c < cases.Length; c++)
            {
                var ms = FirstFrame(cases[c].Exe, cases[c].Args, display, cases[c].Label);
                if (ms is null) return 1;
                times[c].Add(ms.Value);
            }
        }
        var headless = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            var watch = Stopwatch.StartNew();
            var (code, output) = Start(shipped, new[] { "--headless", "--frames", "1" }, underXvfb: false);
            if (code != 0)
            {
                Console.Error.WriteLine($"startup: the headless run failed ({code}):\n{output}");
                return 1;
            }
            headless.Add(watch.Elapsed.TotalMilliseconds);
        }

        Console.WriteLine("| case | min ms | median ms | max ms |");
        Console.WriteLine("|---|---:|---:|---:|");
        for (int c = 0; c < cases.Length; c++) Row(cases[c].Label, times[c]);
        Row("headless, scene game, shipped executable: start to exit after 1 frame", headless);
        Console.WriteLine();
        double game = Median(times[0]), bare = Median(times[3]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"shipped game / bare window (medians): {game / bare:0.00}; load average {LevelFrameLoad()} at the end"));
        Goal.Print(Name, $"start-up to the first drawn frame, shipped game, median",
            string.Create(CultureInfo.InvariantCulture, $"{game:0} ms = {game / bare:0.00}× the bare window's {bare:0} ms"), "≤ 2× the bare window", game <= 2 * bare);
        return 0;
    }

    /// <summary>The bare window: what any Raylib-cs program pays before its first picture.</summary>
    public static int BareWindow()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(Popforge.Desktop.Window.WindowSettings.Flags);
        Raylib_cs.Raylib.InitWindow(540, 960, "Popforge bare window");
        if (!Raylib_cs.Raylib.IsWindowReady()) return 1;
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
        Raylib_cs.Raylib.EndDrawing();
        var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first frame shown {ms:F0} ms after start"));
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Publishes the game for this platform as a player gets it (the README's install line: one self-contained
    /// executable, the game and the .NET libraries precompiled into one image), into a folder beside the
    /// benchmark; the path of its executable, or null.
    /// </summary>
    private static string? PublishShipped()
    {
        var repo = RepositoryRoot();
        if (repo is null)
        {
            Console.Error.WriteLine("startup: the checkout (Popforge.slnx) is not above the benchmark; cannot publish the game");
            return null;
        }
        var rid = RuntimeInformation.RuntimeIdentifier;
        var outDir = Path.Combine(AppContext.BaseDirectory, "shipped");
        // A fresh folder: files an earlier publish of another kind left there are not part of what players get.
        if (Directory.Exists(outDir)) Directory.Delete(outDir, recursive: true);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", Path.Combine(repo, "src", "Desktop", "Desktop.csproj"), "-c", "Release", "-r", rid, "--self-contained", "-p:PublishSingleFile=true", "-o", outDir, "-v", "q", "-nologo" })
        {
            psi.ArgumentList.Add(a);
        }
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var exe = Path.Combine(outDir, OperatingSystem.IsWindows() ? "Popforge.Desktop.exe" : "Popforge.Desktop");
        if (p.ExitCode != 0 || !File.Exists(exe))
        {
            Console.Error.WriteLine($"startup: publishing the game failed ({p.ExitCode}):\n{stdout}{stderr.Result}");
            return null;
        }
        return exe;
    }

    private static string? RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Popforge.slnx"))) return dir.FullName;
        }
        return null;
    }

    private static double? FirstFrame(string exe, string[] args, bool display, string label)
    {
        var (code, output) = Start(exe, args, underXvfb: !display);
        var m = Regex.Match(output, @"first frame shown (\d+) ms after start");
        if (code != 0 || !m.Success)
        {
            Console.Error.WriteLine($"startup: the run of '{label}' failed ({code}):\n{output}");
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
        if (!args.Contains(BareWindowArgument))
        {
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(dataDir);
        }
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

    private static double Median(List<double> times)
    {
        var sorted = times.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static void Row(string label, List<double> times)
    {
        var sorted = times.Order().ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {label} | {sorted[0]:F0} | {Median(times):F0} | {sorted[^1]:F0} |"));
    }

    private static string LevelFrameLoad() => Game.LevelFrameBenchmark.Loadavg();
}
