using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Popforge.Game;

namespace Popforge.Bench.Balloons;

/// <summary>
/// A level run on a tall generated field: the camera follows the highest balloon, the optimizer rides under
/// the camera and freezes everything below its line, and a popper takes the highest balloon every few frames as
/// the falling weapons would, so the simulated band moves down the field. Each frame holds exactly one physics
/// step of 0.02 s; the figure is the whole frame (physics, optimizer passes, pops, camera) per step. The same run
/// with balloons that carry renderers adds the render preparation a window pays each frame; the run with the
/// optimizer switched off is the reference.
/// Arguments: [--count N] (2000) [--steps N] (600 with the optimizer) [--reference-steps N] (60, 0 to skip).
/// </summary>
public sealed class FieldRunBenchmark : IBenchmark
{
    public string Name => "field-run";

    public string Description => "level run on a generated field with the optimizer under the camera (ms per physics step)";

    public int Run(string[] args)
    {
        int count = 2000;
        int steps = 600;
        int referenceSteps = 60;
        for (int i = 0; i < args.Length; i++)
        {
            if (i + 1 < args.Length && args[i] is "--count" or "--steps" or "--reference-steps"
                && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= 0)
            {
                if (args[i] == "--count") count = n;
                else if (args[i] == "--steps") steps = n;
                else referenceSteps = n;
                i++;
            }
            else
            {
                Console.Error.WriteLine($"field-run: unknown argument '{args[i]}' (use --count N, --steps N, --reference-steps N)");
                return 2;
            }
        }
        if (count < 1 || steps < 1)
        {
            Console.Error.WriteLine("field-run: --count and --steps must be at least 1");
            return 2;
        }

        Console.WriteLine($"{count} balloons generated at density {FieldRun.Density} per unit over ±{FieldRun.HalfWidth}; one physics step of 0.02 s per frame; a pop every {FieldRun.PopEvery} frames; freeze line {FieldRun.LineBelowCamera} below the camera, a pass every {FieldRun.PassInterval} s");
        Console.WriteLine();
        Console.WriteLine("| balloons | case | steps | mean ms/step | p95 ms/step | max ms/step | simulated balloons (mean) |");
        Console.WriteLine("|---:|---|---:|---:|---:|---:|---:|");
        Report(count, "optimizer under the camera", steps, optimizer: true, look: false);
        Report(count, "optimizer, balloons with renderers", steps, optimizer: true, look: true);
        if (referenceSteps > 0) Report(count, "no optimizer (all dynamic)", referenceSteps, optimizer: false, look: false);
        return 0;
    }

    private static void Report(int count, string name, int steps, bool optimizer, bool look)
    {
        using var run = new FieldRun(count, optimizer, look);
        // Warm-up: JIT, the first passes and the first settling of the top of the field.
        for (int i = 0; i < 100; i++) run.Frame();
        var times = new double[steps];
        long dynamicSum = 0;
        for (int i = 0; i < steps; i++)
        {
            long start = Stopwatch.GetTimestamp();
            run.Frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (i % 10 == 0) dynamicSum += run.DynamicCount();
        }
        Array.Sort(times);
        double mean = times.Average();
        double p95 = times[Math.Min(times.Length - 1, (int)(times.Length * 0.95))];
        double dynamicMean = dynamicSum / (double)((steps + 9) / 10);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {count} | {name} | {steps} | {mean:0.000} | {p95:0.000} | {times[^1]:0.000} | {dynamicMean:0} |"));
    }
}
