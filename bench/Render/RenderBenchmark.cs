/*
 * Times drawn frames of one balloon scene under three drawing settings and prints a table to
 * compare them. Run opens a single window that all measurements share, calls Measure once per case
 * and round, and closes the window in a finally block even when a measurement throws. Measure
 * builds its own host, scene and renderer, steps and draws frame by frame, and returns a Sample.
 * Run then reports each case's round with the lowest mean.
 */
using System.Diagnostics;
using System.Globalization;
using Popforge.Desktop.Render;
using Popforge.Services;

namespace Popforge.Bench.Render;

/// <summary>
/// A drawn frame: the balloon picture (600 lit balloons in view, 10 trails, 200 particles) in a 540 × 960
/// window, timed from the engine step to the buffer swap. Without a display it starts itself again on a
/// virtual display of its own (Xvfb). Cases: sphere quads (the default), instanced meshes, and every balloon drawn by itself.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    public string Name => "render";

    public string Description => "ms per drawn frame, 600 balloons + 10 trails + 200 particles at 540×960 (options --count N --frames N --warmup N --rounds N)";

    public int Run(string[] args)
    {
        int count = WindowBench.IntOption(args, "--count", 600);
        int frames = WindowBench.IntOption(args, "--frames", 200);
        int warmup = WindowBench.IntOption(args, "--warmup", 30);
        int rounds = WindowBench.IntOption(args, "--rounds", 3);
        const int width = 540;
        const int height = 960;
        // A non-null result means the benchmark already ran in a child process, so its code is
        // returned before this process opens a window.
        if (WindowBench.RunOnVirtualDisplayIfNeeded(Name, args) is int child) return child;
        if (!RenderHarness.OpenWindow(width, height, hidden: false, title: "Popforge render benchmark"))
        {
            Console.Error.WriteLine("render: no window could be opened");
            return 1;
        }
        try
        {
            Console.WriteLine($"render: {count} balloons, 10 trails, 200 particles at {width}×{height}; per case and round {warmup} warm-up frames and {frames} timed, {rounds} interleaved rounds; load average {LoadAverage()}");
            Console.WriteLine();
            // Each row switches off more than the one above: first the sphere mark and the quads,
            // then instancing, so neighbouring rows show what each step saves.
            var cases = new (string Label, bool Sphere, bool Instancing, bool Quads)[]
            {
                ("sphere quads, instanced (default)", true, true, true),
                ("instanced 10-segment meshes", false, true, false),
                ("one draw call per balloon", false, false, false),
            };
            var results = cases.Select(_ => new List<Sample>()).ToArray();
            // A round goes through all cases before the next begins, so a slow change in machine
            // load falls on them alike instead of on one case.
            for (int r = 0; r < rounds; r++)
            {
                for (int c = 0; c < cases.Length; c++) results[c].Add(Measure(count, cases[c].Sphere, cases[c].Instancing, cases[c].Quads, frames, warmup, width, height));
            }
            Console.WriteLine("| case | best round: mean ms/frame | median | p95 | drawing (to the end of the swap) | issuing the scene's draws | all rounds: mean ms/frame | draw calls | spheres as quads |");
            Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|");
            for (int c = 0; c < cases.Length; c++)
            {
                var best = results[c].MinBy(x => x.Mean)!;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {cases[c].Label} | {best.Mean:F2} | {best.Median:F2} | {best.P95:F2} | {best.Drawing:F2} | {best.Submit:F2} | {results[c].Average(x => x.Mean):F2} | {best.Stats.DrawCalls} | {best.Stats.Spheres} |"));
            }
            Console.WriteLine();
            Console.WriteLine($"load average after: {LoadAverage()}");
        }
        finally
        {
            RenderHarness.CloseWindow();
        }
        return 0;
    }

    /// <summary>
    /// Times are in milliseconds. Drawing and Submit are means per timed frame, with Submit
    /// contained in Drawing; Stats describes the last frame only.
    /// </summary>
    private sealed record Sample(double Mean, double Median, double P95, double Drawing, double Submit, RenderStats Stats);

    private static Sample Measure(int count, bool sphereMarked, bool instancing, bool quads, int frames, int warmup, int width, int height)
    {
        // A fresh host each time keeps objects of an earlier case or round out of this scene.
        using var host = new HeadlessHost(width: width, height: height);
        LocalServices.Install(host.Engine);
        host.Load(() => BalloonScene.Build(host.Engine, count, sphereMarked));
        using var renderer = new SceneRenderer { UseInstancing = instancing, UseSphereQuads = quads };
        var total = new List<double>(frames);
        double drawing = 0;
        double submit = 0;
        var frameWatch = new Stopwatch();
        var drawWatch = new Stopwatch();
        for (int i = 0; i < warmup + frames; i++)
        {
            double issued = 0;
            frameWatch.Restart();
            host.Step();
            RenderHarness.DrawWindowFrame(() =>
            {
                // Restarting inside the callback leaves whatever precedes it to the frame time
                // alone. The watch runs on after the reading below: if that reads 2 ms and the
                // swap ends at 9 ms, Submit gets 2 and Drawing 9.
                drawWatch.Restart();
                renderer.DrawScene(host.Engine, 0, 0, width, height);
                issued = drawWatch.Elapsed.TotalMilliseconds;
            });
            drawWatch.Stop();
            frameWatch.Stop();
            if (i < warmup) continue;
            total.Add(frameWatch.Elapsed.TotalMilliseconds);
            // Drawing runs from the scene draw to the end of the swap, which waits for the GPU.
            drawing += drawWatch.Elapsed.TotalMilliseconds;
            submit += issued;
        }
        // Scene errors go to standard error, away from the table, and the sample still counts.
        foreach (var e in host.Errors) Console.Error.WriteLine("error: " + e.Message);
        var mean = total.Average();
        // The picks below need ascending order: of 200 frames they take index 100 as the median
        // and index 190 as p95.
        total.Sort();
        return new Sample(mean, total[total.Count / 2], total[(int)(total.Count * 0.95)], drawing / frames, submit / frames, renderer.LastFrame);
    }

    private static string LoadAverage()
    {
        try
        {
            // Keeps the 1, 5 and 15 minute averages. A missing file also raises an IOException,
            // hence "unknown".
            return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (IOException)
        {
            return "unknown";
        }
    }
}
