using System.Diagnostics;

namespace Popforge.Bench.Proof;

/// <summary>
/// Peak working set of this process (the headless game, no window, no GPU driver) after building the scene on
/// the heaviest level and playing it for a while, beside the managed heap. The windowed game's peak is measured
/// by the start-up benchmark.
/// Arguments: [--runs N] (20).
/// </summary>
public sealed class MemoryBenchmark : IBenchmark
{
    public string Name => "memory";

    public string Description => "peak working set while the heaviest level is played headless (goal ≤ 200 MB)";

    public int Run(string[] args)
    {
        int runs = args.Length == 2 && args[0] == "--runs" ? int.Parse(args[1]) : 20;
        using var bench = new GameBench(seed: 3, inMemory: false);
        bench.Host.RunFor(1f);
        bench.Player.Play(runs);
        var me = Process.GetCurrentProcess();
        me.Refresh();
        double peak = me.PeakWorkingSet64 / (1024.0 * 1024.0);
        double now = me.WorkingSet64 / (1024.0 * 1024.0);
        double heap = GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
        Console.WriteLine("| case | runs | peak working set MB | working set now MB | managed heap MB (after a full collection) |");
        Console.WriteLine("|---|---:|---:|---:|---:|");
        Console.WriteLine($"| headless, level {bench.LevelIndex + 1} ({bench.Balloons} balloons) | {bench.Player.Runs} | {Goal.F(peak, "0.0")} | {Goal.F(now, "0.0")} | {Goal.F(heap, "0.0")} |");
        Console.WriteLine();
        Goal.Print(Name, "peak working set, heaviest level played headless", Goal.F(peak, "0") + " MB", "≤ 200 MB", peak <= 200);
        return 0;
    }
}
