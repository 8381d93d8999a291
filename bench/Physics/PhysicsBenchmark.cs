using System.Diagnostics;
using System.Globalization;

namespace Popforge.Bench.Physics;

/// <summary>
/// A walled column of balloons settled under gravity, stepped (a) all dynamic and (b) with everything more than
/// 10 units below the top frozen as the game's optimizer freezes it, each through our body components and
/// straight on the physics library with the same bodies. Prints ms per step and the overhead of our layer.
/// Arguments: [--count N[,M…]] (600 and 2000 by default) [--steps N] (timed steps, 200 by default) [--settle N] (1000).
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int FreezeSettleSteps = 250;
    private const float FrozenDepth = 10f;

    public string Name => "physics";

    public string Description => "balloon column: all dynamic and frozen below the top, our layer vs raw Aether.Physics2D (ms/step)";

    public int Run(string[] args)
    {
        var counts = new List<int> { 600, 2000 };
        int steps = 200;
        int settle = 1000;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--count" && i + 1 < args.Length)
            {
                counts = args[++i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToList();
            }
            else if (args[i] == "--steps" && i + 1 < args.Length)
            {
                steps = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else if (args[i] == "--settle" && i + 1 < args.Length)
            {
                settle = int.Parse(args[++i], CultureInfo.InvariantCulture);
            }
            else
            {
                Console.Error.WriteLine($"physics: unknown argument '{args[i]}' (use --count N[,M…], --steps N and --settle N)");
                return 2;
            }
        }

        Console.WriteLine($"settle {settle} steps, then {steps} timed steps of 0.02 s; frozen: kinematic with all constraints, deeper than {FrozenDepth} below the top");
        Console.WriteLine();
        Console.WriteLine("| balloons | case | ours ms/step | raw ms/step | ours/raw | awake (ours/raw) |");
        Console.WriteLine("|---:|---|---:|---:|---:|---:|");
        var ratios = new List<(string Case, double Ratio)>();
        foreach (int count in counts)
        {
            var column = new BalloonColumn(count);
            using var ours = new LayerColumnWorld(column);
            using var raw = new RawColumnWorld(column);
            for (int i = 0; i < settle; i++)
            {
                ours.Step();
                raw.Step();
            }
            float drift = MaxDifference(ours, raw, count);

            var (oursA, rawA) = TimeBoth(ours, raw, steps);
            Row(count, "(a) all dynamic", oursA, rawA, ours.AwakeCount, raw.AwakeCount);

            ours.FreezeBelow(ours.TopY - FrozenDepth);
            raw.FreezeBelow(raw.TopY - FrozenDepth);
            for (int i = 0; i < FreezeSettleSteps; i++)
            {
                ours.Step();
                raw.Step();
            }
            var (oursB, rawB) = TimeBoth(ours, raw, steps);
            Row(count, "(b) frozen below top", oursB, rawB, ours.AwakeCount, raw.AwakeCount);
            // The finger held over the field (boost): pointer picking runs every frame on top of the step.
            ours.HoldPointer();
            var (held, rawAgain) = TimeBoth(ours, raw, steps);
            Row(count, "(b) with the finger held", held, rawAgain, ours.AwakeCount, raw.AwakeCount);
            Console.WriteLine($"|  | frozen / all dynamic | {oursB / oursA:0.000} | {rawB / rawA:0.000} |  | settled positions differ by at most {drift:0.######} |");
            ratios.Add(($"{count}, all dynamic", oursA / rawA));
            ratios.Add(($"{count}, frozen field", oursB / rawB));
            ratios.Add(($"{count}, finger held", held / rawAgain));
        }
        Console.WriteLine();
        var worst = ratios.MaxBy(r => r.Ratio);
        Proof.Goal.Print(Name, $"our physics layer over raw Aether, worst case ({worst.Case})", $"{worst.Ratio:0.00}×", "≤ 1.10× in every case", worst.Ratio <= 1.10);
        return 0;
    }

    // Interleaved in rounds so both see the same machine load; JIT warm-up happened during settling.
    private static (double Ours, double Raw) TimeBoth(IColumnWorld ours, IColumnWorld raw, int steps)
    {
        const int rounds = 5;
        int per = Math.Max(1, steps / rounds);
        double oursBest = double.MaxValue, rawBest = double.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            oursBest = Math.Min(oursBest, Time(ours, per));
            rawBest = Math.Min(rawBest, Time(raw, per));
        }
        return (oursBest, rawBest);
    }

    private static double Time(IColumnWorld world, int steps)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++) world.Step();
        return sw.Elapsed.TotalMilliseconds / steps;
    }

    private static float MaxDifference(IColumnWorld a, IColumnWorld b, int count)
    {
        float worst = 0;
        for (int i = 0; i < count; i++)
        {
            var (ax, ay) = a.PositionOf(i);
            var (bx, by) = b.PositionOf(i);
            worst = MathF.Max(worst, MathF.Max(MathF.Abs(ax - bx), MathF.Abs(ay - by)));
        }
        return worst;
    }

    private static void Row(int count, string name, double ours, double raw, int awakeOurs, int awakeRaw)
        => Console.WriteLine($"| {count} | {name} | {ours:0.000} | {raw:0.000} | {ours / raw:0.00} | {awakeOurs}/{awakeRaw} |");
}
