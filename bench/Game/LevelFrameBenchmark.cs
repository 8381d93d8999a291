using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Popforge.Bench.Proof;
using Popforge.Game;

namespace Popforge.Bench.Game;

/// <summary>
/// The heaviest level of the real scene drawn during falls in a window opened with the game's own settings,
/// the scene and the UI every frame: each frame timed from the engine step to the end of the buffer swap, as the
/// player's window runs it. The holders are filled with mid-level weapons so that many fall at once; boost is
/// held for half of each run. Without --size it measures the two goal sizes, 540 × 960 and 1080 × 1920, each in
/// a process of its own; without a display it starts itself again on a virtual display.
/// Arguments: [--size WxH] [--level N] (15) [--runs N] (4) [--msaa on|off] (the game's own setting)
/// [--sky every-pixel] (the sky's whole formula shaded on every pixel instead of the game's grid and cloud boxes,
/// to compare).
/// </summary>
public sealed class LevelFrameBenchmark : IBenchmark
{
    public string Name => "levelframe";

    public string Description => "ms per drawn frame (scene and UI) of the heaviest level during falls at 540×960 and 1080×1920 (options --size WxH --level N --runs N --msaa on|off --sky every-pixel)";

    /// <summary>The sizes with goals, and the goals: p95 and p99 in ms (null: no goal on that figure).</summary>
    private static readonly (int W, int H, double? P95, double? P99)[] GoalSizes =
    {
        (540, 960, null, 8),
        (1080, 1920, 8, 12),
    };

    public int Run(string[] args)
    {
        int sizeAt = Array.IndexOf(args, "--size");
        if (sizeAt < 0) return RunGoalSizes(args);
        if (sizeAt + 1 >= args.Length || ParseSize(args[sizeAt + 1]) is not var (width, height))
        {
            Console.Error.WriteLine("levelframe: --size takes WIDTHxHEIGHT, e.g. 1080x1920");
            return 2;
        }
        if (WindowBench.RunOnVirtualDisplayIfNeeded(Name, args) is int child) return child;
        if (SkyOption(args) is not bool everyPixel)
        {
            Console.Error.WriteLine("levelframe: --sky takes every-pixel");
            return 2;
        }
        var result = Measure(width, height, WindowBench.IntOption(args, "--level", 15), WindowBench.IntOption(args, "--runs", 4), GameWindowFrame.MultisamplingOption(args), everyPixel);
        if (result is null) return 1;
        Console.WriteLine(result.Line());
        return 0;
    }

    /// <summary>Both goal sizes, each measured in a child process (one window per process).</summary>
    private int RunGoalSizes(string[] args)
    {
        Console.WriteLine($"levelframe: load average {Loadavg()} at the start");
        int status = 0;
        foreach (var (w, h, p95Goal, p99Goal) in GoalSizes)
        {
            var line = RunChild(args.Concat(new[] { "--size", $"{w}x{h}" }).ToArray(), out string errors);
            if (line is null)
            {
                Console.Error.WriteLine($"levelframe {w}×{h} failed:\n{errors}");
                status = 1;
                continue;
            }
            Console.WriteLine(line);
            var p95 = Figure(line, "p95");
            var p99 = Figure(line, "p99");
            if (p95Goal is double g95) Goal.Print(Name, $"heaviest level during a fall, window {w}×{h}, p95", Goal.F(p95, "0.00") + " ms", $"≤ {g95} ms", p95 <= g95);
            if (p99Goal is double g99) Goal.Print(Name, $"heaviest level during a fall, window {w}×{h}, p99", Goal.F(p99, "0.00") + " ms", $"≤ {g99} ms", p99 <= g99);
        }
        return status;
    }

    /// <summary>This benchmark with <paramref name="args"/> in a child process; its result line, or null.</summary>
    internal static string? RunChild(string[] args, out string errors)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(LevelFrameBenchmark).Assembly.Location);
        psi.ArgumentList.Add("levelframe");
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        errors = stderr.Result;
        return p.ExitCode == 0 ? output.Split('\n').FirstOrDefault(l => l.StartsWith("levelframe: level", StringComparison.Ordinal))?.Trim() : null;
    }

    internal static double Figure(string line, string name)
    {
        var m = Regex.Match(line, name + @" (\d+(\.\d+)?)");
        return m.Success ? double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) : double.NaN;
    }

    internal static (int, int)? ParseSize(string s)
    {
        var parts = s.Split('x', '×');
        return parts.Length == 2 && int.TryParse(parts[0], out int w) && int.TryParse(parts[1], out int h) && w > 0 && h > 0 ? (w, h) : null;
    }

    internal static string Loadavg() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "?";

    /// <param name="CpuPerFrame">The process's processor time per timed frame, every thread (the renderer's included): the work, which a busy machine stretches less than the wall clock.</param>
    private sealed record Result(int Width, int Height, string Window, int Level, int Balloons, List<double> Times, int MaxDrawn, double CpuPerFrame)
    {
        public string Line()
        {
            var sorted = Times.OrderBy(t => t).ToList();
            double mean = Times.Average();
            double p95 = sorted[(int)(sorted.Count * 0.95)];
            double p99 = sorted[(int)(sorted.Count * 0.99)];
            return string.Create(CultureInfo.InvariantCulture,
                $"levelframe: level {Level}, {Balloons} balloons, {Width}×{Height}, {Window}, scene and UI: {Times.Count} frames of falls: mean {mean:F2} ms, median {sorted[sorted.Count / 2]:F2}, p95 {p95:F2}, p99 {p99:F2}, longest {sorted[^1]:F2} ms; processor time {CpuPerFrame:F2} ms a frame; up to {MaxDrawn} balloons drawn in a frame; load average {Loadavg()}");
        }
    }

    /// <summary>True after --sky every-pixel, false without --sky, null for anything else after it.</summary>
    private static bool? SkyOption(string[] args)
    {
        int i = Array.IndexOf(args, "--sky");
        if (i < 0) return false;
        return i + 1 < args.Length && args[i + 1] == "every-pixel" ? true : null;
    }

    private static Result? Measure(int width, int height, int level, int runs, bool? multisampling, bool skyEveryPixel)
    {
        using var window = GameWindowFrame.Open("levelframe", width, height, multisampling);
        if (window is null) return null;
        using var host = new HeadlessHost(seed: 3, width: width, height: height);
        Popforge.Services.LocalServices.Install(host.Engine);
        host.Engine.Prefs.SetInt("CurrentLevel", level - 1);
        host.Engine.Prefs.SetInt("VisualCurrentLevel", level);
        host.Engine.Prefs.SetInt("TutorIndex", 5);
        int[] start = { 6, 6, 5, 5, 4, 4, 3, 3 };
        for (int i = 0; i < start.Length; i++) host.Engine.Prefs.SetInt("WeaponHolder" + i, start[i]);
        host.Load(() => GameScene.Build(host.Engine));
        if (skyEveryPixel) Backdrop.ShadeEveryPixel(host.Engine.Scene.FindObjectOfType<BackdropScroll>()!.SceneObject);
        window.DrawFramesOf(host.Engine);
        // Let the field settle before the first run, drawn like any frame.
        host.Frames(120);
        int balloons = BalloonSpawner.Instance!.Balloons.Count;
        var player = new AutoPlayer(host, 3);
        var times = new List<double>();
        var watch = new Stopwatch();
        int maxBalloonsDrawn = 0;
        using var self = Process.GetCurrentProcess();
        var cpu = TimeSpan.Zero;
        for (int r = 0; r < runs; r++)
        {
            player.ClickButton("Drop button");
            int frame = 0;
            while (GameManager.Instance.weapons.Count > 0 && frame < 3600)
            {
                host.Pointer.Position = new System.Numerics.Vector2(width / 2f, height / 2f);
                host.Pointer.IsDown = frame % 120 < 60;
                self.Refresh();
                var cpuBefore = self.TotalProcessorTime;
                watch.Restart();
                host.Step();
                watch.Stop();
                self.Refresh();
                cpu += self.TotalProcessorTime - cpuBefore;
                times.Add(watch.Elapsed.TotalMilliseconds);
                maxBalloonsDrawn = Math.Max(maxBalloonsDrawn, window.Scene.LastFrame.Spheres);
                frame++;
            }
            host.Pointer.IsDown = false;
            // Back to the holders (or on from a win) without timing.
            for (int i = 0; i < 150 && !(GameManager.Instance._buttons?.ActiveInHierarchy ?? false); i++) host.Step();
            if (GameManager.Instance.isFinished) break;
            host.Frames(30);
        }
        foreach (var e in host.Errors) Console.Error.WriteLine("error: " + e.Message);
        if (times.Count == 0)
        {
            Console.Error.WriteLine("levelframe: no frame of a fall was timed");
            return null;
        }
        return new Result(width, height, window.Describe() + (skyEveryPixel ? ", sky shaded on every pixel" : ""), level, balloons, times, maxBalloonsDrawn, cpu.TotalMilliseconds / times.Count);
    }
}
