using Popforge.Game;

namespace Popforge.Bench.Proof;

/// <summary>
/// Managed bytes allocated by the main thread per frame while weapons fall through the heaviest level (after
/// the first frames of the fall, so pools and caches are warm), then the sampled types that allocate most over
/// several falls.
/// Arguments: [--falls N] (6).
/// </summary>
public sealed class AllocBenchmark : IBenchmark
{
    public string Name => "alloc";

    public string Description => "managed bytes allocated per steady-state frame during a fall (goal 0) and the top allocating types";

    public int Run(string[] args)
    {
        int falls = args.Length == 2 && args[0] == "--falls" ? int.Parse(args[1]) : 6;
        using var bench = new GameBench(seed: 8, inMemory: true);
        bench.Host.RunFor(1f);
        // Two runs first: JIT, pools, the first merges.
        bench.Player.Play(2);

        var perFrame = new List<long>();
        using var sampler = new AllocationSampler();
        for (int fall = 0; fall < falls; fall++)
        {
            bench.Host.RunUntil(() => GameManager.Instance._buttons?.ActiveInHierarchy == true && !GameManager.Instance.isFinished, 10f);
            bench.Player.PrepareHolders();
            bench.Player.ClickButton("Drop button");
            // Past the release: the copies are made, the camera is on its way.
            bench.Host.Frames(20);
            sampler.Enabled = fall >= falls / 2;
            for (int frame = 0; frame < 600 && GameManager.Instance.weapons.Count > 0 && !GameManager.Instance.isFinished; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                bench.Host.Step();
                long after = GC.GetAllocatedBytesForCurrentThread();
                // Only frames of the fall itself: not the frame that ends it.
                if (GameManager.Instance.weapons.Count > 0 && fall < falls / 2) perFrame.Add(after - before);
            }
            sampler.Enabled = false;
            // Let the run end: the holders come back, or the win screen shows and is closed.
            var game = GameManager.Instance;
            bench.Host.RunUntil(() => game._winPanel?.ActiveInHierarchy == true || (game._buttons?.ActiveInHierarchy == true && game.weapons.Count == 0), 10f);
            if (game.isFinished)
            {
                bench.Host.RunUntil(() => game._winPanel?.ActiveInHierarchy == true, 5f);
                bench.Host.RunFor(0.3f);
                bench.Player.ClickButton("Next button");
            }
        }
        // Ticks reach the listener on its own thread, a moment later.
        Thread.Sleep(500);

        if (perFrame.Count == 0)
        {
            Console.Error.WriteLine("alloc: no frame of a fall was measured");
            return 1;
        }
        var sorted = perFrame.OrderBy(v => v).ToArray();
        double mean = perFrame.Average();
        Console.WriteLine($"level {bench.LevelIndex + 1} ({bench.Balloons} balloons), {perFrame.Count} frames of {falls / 2} falls measured");
        Console.WriteLine();
        Console.WriteLine("| bytes per frame: mean | median | p95 | max | frames with 0 bytes |");
        Console.WriteLine("|---:|---:|---:|---:|---:|");
        Console.WriteLine($"| {Goal.F(mean, "0")} | {sorted[sorted.Length / 2]} | {sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))]} | {sorted[^1]} | {perFrame.Count(v => v == 0)} of {perFrame.Count} |");
        Console.WriteLine();
        long total = sampler.BytesByType.Values.Sum();
        Console.WriteLine($"top allocating types over the other {falls - falls / 2} falls (sampled about every 100 KB; {total / 1024} KiB sampled):");
        Console.WriteLine();
        Console.WriteLine("| type | sampled KiB | share |");
        Console.WriteLine("|---|---:|---:|");
        foreach (var (type, bytes) in sampler.BytesByType.OrderByDescending(p => p.Value).Take(10))
        {
            Console.WriteLine($"| {type.Replace("|", "/")} | {bytes / 1024} | {Goal.F(100.0 * bytes / Math.Max(1, total), "0")}% |");
        }
        Console.WriteLine();
        Goal.Print(Name, "managed bytes per steady-state frame of a fall", Goal.F(mean, "0") + " B (mean)", "0 B", mean == 0);
        return 0;
    }
}
