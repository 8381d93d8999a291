/*
 * Measures in two parts and prints a Markdown table for each. The first opens one window, shares
 * it across all balloon counts, and times every count twice through Time: headless, then drawn.
 * That window is closed before the second part, which runs the levelframe benchmark in a child
 * process per size and picks the figures out of its result line by text. A missing window ends the
 * run with 1; a failed size also gives 1, but the remaining sizes are still measured.
 */
using System.Diagnostics;
using System.Globalization;
using Popforge.Bench.Game;

namespace Popforge.Bench.Balloons;

/// <summary>
/// How the frame grows with the field and with the window: the field run (optimizer under the camera, balloons
/// with renderers) at 250 to 4,000 balloons, headless per physics step and drawn in a 540 × 960 window opened with
/// the game's own settings (scene and the game's panels); then the heaviest level during falls at 540 × 960,
/// 1080 × 1920 and 1440 × 2560 (each size in a process of its own). Without a display it starts itself again on
/// a virtual display.
/// Arguments: [--counts N,N,...] (250,500,1000,2000,4000) [--steps N] (300).
/// </summary>
public sealed class ScalingBenchmark : IBenchmark
{
    public string Name => "scaling";

    public string Description => "field run headless and drawn at 250–4,000 balloons, heaviest level at 540×960, 1080×1920, 1440×2560";

    public int Run(string[] args)
    {
        // A non-null result is the exit code of the copy started on the virtual display, which has
        // then done the whole run.
        if (WindowBench.RunOnVirtualDisplayIfNeeded(Name, args) is int child) return child;
        int[] counts = { 250, 500, 1000, 2000, 4000 };
        int at = Array.IndexOf(args, "--counts");
        // Entries must be whole numbers, since int.Parse throws on anything else. Without a value
        // after --counts the defaults stay.
        if (at >= 0 && at + 1 < args.Length) counts = args[at + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
        int steps = WindowBench.IntOption(args, "--steps", 300);

        Console.WriteLine($"scaling: load average {LevelFrameBenchmark.Loadavg()} at the start");
        Console.WriteLine();
        var rows = new List<string>();
        using (var window = GameWindowFrame.Open(Name, 540, 960))
        {
            if (window is null) return 1;
            Console.WriteLine($"field run, {steps} frames of one physics step each after 100 of warm-up; window 540×960 with {window.Describe()}");
            Console.WriteLine();
            Console.WriteLine("| balloons | headless ms/step: mean | p95 | window ms/frame: mean | p95 | p99 | balloons drawn (most) | load average |");
            Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|---|");
            foreach (int n in counts)
            {
                // Both calls build a new field of the same size. Only the windowed one adds the
                // game's panels, so the gap between the two columns covers the UI as well as the
                // drawing.
                var headless = Time(n, steps, window: null, out _);
                var drawn = Time(n, steps, window, out int spheres);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {n} | {headless.Average():0.000} | {P(headless, 0.95):0.000} | {drawn.Average():0.00} | {P(drawn, 0.95):0.00} | {P(drawn, 0.99):0.00} | {spheres} | {LevelFrameBenchmark.Loadavg()} |"));
            }
        }
        Console.WriteLine();
        Console.WriteLine("heaviest level during falls, scene and UI drawn, the game's own window settings:");
        Console.WriteLine();
        Console.WriteLine("| window | frames | mean ms | p95 | p99 | longest | load average |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---|");
        int status = 0;
        foreach (var (w, h) in new[] { (540, 960), (1080, 1920), (1440, 2560) })
        {
            // Passing --size makes the child measure that one size instead of starting children
            // for the goal sizes; the level stays at that benchmark's default.
            var line = LevelFrameBenchmark.RunChild(new[] { "--size", $"{w}x{h}", "--runs", "3" }, out string errors);
            if (line is null)
            {
                Console.Error.WriteLine($"scaling: the level at {w}×{h} failed:\n{errors}");
                status = 1;
                continue;
            }
            // The frame count and the figures depend on the wording of the child's line: "mean
            // 5.12 ms" yields 5.12 for "mean". A figure that is not found prints as NaN, so that
            // wording and these patterns must change together.
            var frames = System.Text.RegularExpressions.Regex.Match(line, @"(\d+) frames of falls").Groups[1].Value;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {w}×{h} | {frames} | {LevelFrameBenchmark.Figure(line, "mean"):0.00} | {LevelFrameBenchmark.Figure(line, "p95"):0.00} | {LevelFrameBenchmark.Figure(line, "p99"):0.00} | {LevelFrameBenchmark.Figure(line, "longest"):0.00} | {LevelFrameBenchmark.Loadavg()} |"));
        }
        return status;
    }

    /// <summary>
    /// Returns the frame times in run order, in milliseconds. The field run is disposed on return,
    /// while the window still belongs to the caller and serves the next count. Without a window
    /// mostDrawn stays 0.
    /// </summary>
    private static List<double> Time(int count, int steps, GameWindowFrame? window, out int mostDrawn)
    {
        using var run = new FieldRun(count, optimizer: true, look: true, ui: window is not null);
        // Attached before the warm-up, so the 100 untimed frames are drawn too and the first
        // drawing costs stay out of the figures.
        window?.DrawFramesOf(run.Engine);
        for (int i = 0; i < 100; i++) run.Frame();
        var times = new List<double>(steps);
        mostDrawn = 0;
        for (int i = 0; i < steps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            run.Frame();
            // The time is taken before the sphere count is read, so it covers only the frame,
            // including the pop on every fourth one.
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (window is not null) mostDrawn = Math.Max(mostDrawn, window.Scene.LastFrame.Spheres);
        }
        return times;
    }

    /// <summary>
    /// Sorts a copy and takes the value at the truncated index: 300 times at 0.95 give index 285,
    /// the 286th smallest. The Min keeps the index inside the list when p is 1.
    /// </summary>
    private static double P(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * p))];
    }
}
