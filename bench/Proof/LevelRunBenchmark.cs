using System.Diagnostics;
using Popforge.Game;

namespace Popforge.Bench.Proof;

/// <summary>
/// Level runs on the level with the most balloons, played headless by the tester's automation (buy, merge,
/// drop, hold for boost at random, close the win screen), every frame 1/60 s of game time. The figure is game
/// time over wall time; once with the data folder on the disk (every stored change flushed to it, as on a
/// player's machine) and once in memory, which shows what the flushes cost.
/// Arguments: [--runs N] (12).
/// </summary>
public sealed class LevelRunBenchmark : IBenchmark
{
    public string Name => "levelrun";

    public string Description => "heaviest level played headless by the automation, as a multiple of real time (goal ≥ 60×)";

    public int Run(string[] args)
    {
        int runs = args.Length == 2 && args[0] == "--runs" ? int.Parse(args[1]) : 12;
        // Warm-up: JIT and first loads, not timed.
        using (var warm = new GameBench(seed: 99, inMemory: true))
        {
            warm.Host.RunFor(1f);
            warm.Player.Play(2);
        }
        Console.WriteLine("| data folder | level | balloons | runs | levels won | game time s | wall s | × real time | mean ms/frame | p99 ms/frame | max ms/frame |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        double onDisk = 0;
        foreach (var inMemory in new[] { false, true })
        {
            using var bench = new GameBench(seed: 5, inMemory);
            bench.Host.RunFor(1f);
            bench.Clock.Frames.Clear();
            double gameStart = bench.Host.Engine.GameTime;
            var watch = Stopwatch.StartNew();
            bench.Player.Play(runs);
            double wall = watch.Elapsed.TotalSeconds;
            double game = bench.Host.Engine.GameTime - gameStart;
            var frames = bench.Clock.Frames;
            double multiple = game / wall;
            if (!inMemory) onDisk = multiple;
            Console.WriteLine($"| {(inMemory ? "in memory" : "on disk")} | {bench.LevelIndex + 1} | {bench.Balloons} | {bench.Player.Runs} | {bench.Player.LevelsWon} | {Goal.F(game, "0.0")} | {Goal.F(wall, "0.00")} | {Goal.F(multiple, "0.0")} | {Goal.F(frames.Average(), "0.000")} | {Goal.F(Goal.Percentile(frames, 0.99), "0.00")} | {Goal.F(frames.Max(), "0.00")} |");
            if (bench.Host.Errors.Any()) Console.WriteLine("errors logged: " + bench.Host.Errors.First().Message);
        }
        Console.WriteLine();
        Goal.Print(Name, $"heaviest level simulated headless, data on disk", Goal.F(onDisk, "0.0") + "× real time", "≥ 60×", onDisk >= 60);
        return 0;
    }
}
