using System.Diagnostics;

namespace Popforge.Bench.Proof;

/// <summary>
/// Peak working set of this process (the headless game, no window, no GPU driver) after building the scene on
/// the heaviest level and playing it for a while, beside the managed heap; then the windowed game's peak over its
/// first two seconds on the display (start-up, the SDK starting, the first level drawn), beside the demo scene's
/// window measured the same way in the same run (the floor of a window with the runtime and the GL driver).
/// Arguments: [--runs N] (20).
/// </summary>
public sealed class MemoryBenchmark : IBenchmark
{
    public string Name => "memory";

    public string Description => "peak working set: heaviest level played headless, the windowed game beside the demo scene's window (goal ≤ 1.1× the demo and ≤ 180 MB)";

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
        // Demo and game in turn, three times each; the highest of each (a peak is a peak).
        double? game = null, demo = null;
        string why = "";
        for (int round = 0; round < 3; round++)
        {
            var d = WindowedPeak.Measure(out var whyDemo, "demo");
            var g = WindowedPeak.Measure(out var whyGame, "game");
            if (d is not null) demo = Math.Max(demo ?? 0, d.Value);
            if (g is not null) game = Math.Max(game ?? 0, g.Value);
            if (whyGame.Length > 0) why = whyGame;
            else if (whyDemo.Length > 0) why = whyDemo;
        }
        if (game is not null) Console.WriteLine($"| window, scene game (level 1), first 120 frames, highest of 3 | - | {Goal.F(game.Value, "0.0")} | - | - |");
        if (demo is not null) Console.WriteLine($"| window, scene demo, first 120 frames, highest of 3 | - | {Goal.F(demo.Value, "0.0")} | - | - |");
        if (why.Length > 0) Console.WriteLine("window: " + why);
        Console.WriteLine();
        Goal.Print(Name, "peak working set, heaviest level played headless", Goal.F(peak, "0") + " MB", "≤ 200 MB", peak <= 200);
        if (game is double gw && demo is double dw)
        {
            Goal.Print(Name, "peak working set, windowed game, against the demo window", $"{Goal.F(gw, "0")} MB = {Goal.F(gw / dw, "0.00")}× the demo's {Goal.F(dw, "0")} MB", "≤ 1.1×", gw <= 1.1 * dw);
            Goal.Print(Name, "peak working set, windowed game", Goal.F(gw, "0") + " MB", "≤ 180 MB", gw <= 180);
        }
        return 0;
    }
}
