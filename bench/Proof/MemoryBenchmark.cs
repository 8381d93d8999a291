using System.Diagnostics;

namespace Popforge.Bench.Proof;

/// <summary>
/// Peak working set of this process (the headless game, no window, no GPU driver) after building the scene on
/// the heaviest level and playing it for a while, beside the managed heap; then the windowed game's peak over its
/// first two seconds on the display (start-up, the SDK starting, the first level drawn).
/// Arguments: [--runs N] (20).
/// </summary>
public sealed class MemoryBenchmark : IBenchmark
{
    public string Name => "memory";

    public string Description => "peak working set: heaviest level played headless, and the windowed game (goal ≤ 200 MB)";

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
        var windowed = WindowedPeak.Measure(out var why);
        if (windowed is not null) Console.WriteLine($"| window, level 1, first 120 frames | - | {Goal.F(windowed.Value, "0.0")} | - | - |");
        if (why.Length > 0) Console.WriteLine("window: " + why);
        Console.WriteLine();
        Goal.Print(Name, "peak working set, heaviest level played headless", Goal.F(peak, "0") + " MB", "≤ 200 MB", peak <= 200);
        if (windowed is not null) Goal.Print(Name, "peak working set, windowed game", Goal.F(windowed.Value, "0") + " MB", "≤ 200 MB", windowed.Value <= 200);
        return 0;
    }
}
