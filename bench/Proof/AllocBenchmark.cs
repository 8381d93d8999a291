using Popforge.Game;

namespace Popforge.Bench.Proof;

/// <summary>
/// Managed bytes allocated by the main thread per frame while weapons fall through the heaviest level (after
/// the first frames of the fall, so pools and caches are warm), the collections of generation 0 meanwhile, then
/// the sampled types that allocate most over several falls. Twice: headless, and in a window opened with the
/// game's own settings that draws the scene and the UI every frame (without a display, on a virtual one).
/// Arguments: [--falls N] (6), [--window] (the window case only).
/// </summary>
public sealed class AllocBenchmark : IBenchmark
{
    public string Name => "alloc";

    public string Description => "managed bytes allocated per steady-state frame during a fall, headless and in the game's window with its UI (goal 0), and the top allocating types";

    public int Run(string[] args)
    {
        int falls = WindowBench.IntOption(args, "--falls", 6);
        bool windowOnly = args.Contains("--window");
        if (!windowOnly)
        {
            using var bench = new GameBench(seed: 8, inMemory: true);
            var result = Measure(bench, falls);
            if (result is null) return 1;
            Report("headless", bench, result, falls);
            Goal.Print(Name, "managed bytes per steady frame of a fall, headless", Goal.F(result.Mean, "0") + " B (mean)", "0 B", result.Mean == 0);
            Goal.Print(Name, "collections of generation 0 during the falls, headless", result.Collections.ToString(), "0", result.Collections == 0);
            Console.WriteLine();
        }
        if (!windowOnly && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return WindowBench.RunOnVirtualDisplayIfNeeded(Name, new[] { "--falls", falls.ToString(), "--window" }) ?? 1;
        }
        return RunWindow(falls);
    }

    private int RunWindow(int falls)
    {
        using var window = GameWindowFrame.Open(Name, 540, 960);
        if (window is null) return 1;
        using var bench = new GameBench(seed: 8, inMemory: true);
        window.DrawFramesOf(bench.Host.Engine);
        var result = Measure(bench, falls);
        if (result is null) return 1;
        Report($"window 540×960 ({window.Describe()}, scene and UI drawn every frame)", bench, result, falls);
        Goal.Print(Name, "managed bytes per steady frame of a fall, window with its UI", Goal.F(result.Mean, "0") + " B (mean)", "0 B", result.Mean == 0);
        Goal.Print(Name, "collections of generation 0 during the falls, window", result.Collections.ToString(), "0", result.Collections == 0);
        return 0;
    }

    private sealed record Result(List<long> PerFrame, Dictionary<string, long> Sampled, int Collections)
    {
        public double Mean => PerFrame.Average();
    }

    private static Result? Measure(GameBench bench, int falls)
    {
        bench.Host.RunFor(1f);
        // Two runs first: JIT, pools, the first merges.
        bench.Player.Play(2);

        var perFrame = new List<long>(4096);
        int collections = 0;
        using var sampler = new AllocationSampler();
        for (int fall = 0; fall < falls; fall++)
        {
            bench.Host.RunUntil(() => GameManager.Instance._buttons?.ActiveInHierarchy == true && !GameManager.Instance.isFinished, 10f);
            bench.Player.PrepareHolders();
            bench.Player.ClickButton("Drop button");
            // Past the release: the copies are made, the camera is on its way.
            bench.Host.Frames(20);
            bool counted = fall < falls / 2;
            sampler.Enabled = !counted;
            int gen0 = GC.CollectionCount(0);
            for (int frame = 0; frame < 600 && GameManager.Instance.weapons.Count > 0 && !GameManager.Instance.isFinished; frame++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                bench.Host.Step();
                long after = GC.GetAllocatedBytesForCurrentThread();
                // Only frames of the fall itself: not the frame that ends it.
                if (GameManager.Instance.weapons.Count > 0 && counted) perFrame.Add(after - before);
            }
            if (counted) collections += GC.CollectionCount(0) - gen0;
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
        foreach (var e in bench.Host.Errors) Console.Error.WriteLine("error: " + e.Message);
        if (perFrame.Count == 0)
        {
            Console.Error.WriteLine("alloc: no frame of a fall was measured");
            return null;
        }
        return new Result(perFrame, new Dictionary<string, long>(sampler.BytesByType), collections);
    }

    private static void Report(string what, GameBench bench, Result r, int falls)
    {
        var sorted = r.PerFrame.OrderBy(v => v).ToArray();
        Console.WriteLine($"{what}: level {bench.LevelIndex + 1} ({bench.Balloons} balloons), {r.PerFrame.Count} frames of {falls / 2} falls measured; load average {File.ReadAllText("/proc/loadavg").Trim()}");
        Console.WriteLine();
        Console.WriteLine("| bytes per frame: mean | median | p95 | max | frames with 0 bytes | gen-0 collections |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|");
        Console.WriteLine($"| {Goal.F(r.Mean, "0")} | {sorted[sorted.Length / 2]} | {sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))]} | {sorted[^1]} | {r.PerFrame.Count(v => v == 0)} of {r.PerFrame.Count} | {r.Collections} |");
        Console.WriteLine();
        long total = r.Sampled.Values.Sum();
        if (total == 0)
        {
            Console.WriteLine($"no allocation tick over the other {falls - falls / 2} falls (one is raised about every 100 KB).");
            Console.WriteLine();
            return;
        }
        Console.WriteLine($"top allocating types over the other {falls - falls / 2} falls (sampled about every 100 KB; {total / 1024} KiB sampled):");
        Console.WriteLine();
        Console.WriteLine("| type | sampled KiB | share |");
        Console.WriteLine("|---|---:|---:|");
        foreach (var (type, bytes) in r.Sampled.OrderByDescending(p => p.Value).Take(10))
        {
            Console.WriteLine($"| {type.Replace("|", "/")} | {bytes / 1024} | {Goal.F(100.0 * bytes / Math.Max(1, total), "0")}% |");
        }
        Console.WriteLine();
    }
}
