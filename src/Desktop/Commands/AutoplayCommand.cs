/*
 * Plays the game without a window through an automated player and turns the session into console
 * lines and an exit code. Run loads and checks the content first, then creates the host, installs
 * the local services, builds the scene and only then creates the player, because each step works
 * on what the earlier ones set up. The summary is read from the player, the host and the scene's
 * singletons while the host is still alive, and it is printed even when play stopped on an
 * InvalidOperationException.
 */
using System.CommandLine;
using Popforge.Game;
using Popforge.Services;

namespace Popforge.Desktop.Commands;

/// <summary>
/// `autoplay --runs N [--seed S] [--data-dir DIR]`: plays the real scene headless as a tester would (buying,
/// merging, dropping, holding for boost at random, tapping gifts) and prints a summary. Exit code 1 when the
/// engine logged an error during play, 2 for bad arguments or content.
/// </summary>
public sealed class AutoplayCommand : ICliCommand
{
    private readonly Option<int?> runsOption = CliOptions.Int("--runs", "N", "level runs to play (10 by default)", 1, 100_000);

    public string Name => "autoplay";

    public string Description => "play N level runs headless as a tester would (buy, merge, drop, boost, tap gifts) and print a summary";

    /// <summary>
    /// Each name here must be a declared game option, or Cli.Build throws; Cli.Run refuses a game
    /// option given to a command that does not list it.
    /// </summary>
    public IReadOnlyCollection<string> SharedOptions { get; } = ServiceOptions.Names.Concat(new[] { "seed", "data-dir" }).ToArray();

    public void Configure(Command command) => command.Add(runsOption);

    public int Run(ParseResult result)
    {
        int runs = result.GetValue(runsOption) ?? 10;
        // Without --seed the seed is 1, not a random one; the host and the player both receive the
        // same value.
        int seed = CommandLine.Has("seed") ? CommandLine.GetInt("seed", 0) : 1;
        string? dataDir = CommandLine.Get("data-dir");

        GameContent content;
        try
        {
            content = GameContent.Load();
            ServiceOptions.Check();
        }
        catch (ContentException e)
        {
            return Fail("autoplay: " + e.Message);
        }

        using var host = new HeadlessHost(seed, dataDir);
        LocalServices.Install(host.Engine);
        host.Load(() => GameScene.Build(host.Engine, content));
        host.RunFor(1f);
        var player = new AutoPlayer(host, seed);
        var started = DateTime.UtcNow;
        string? failure = null;
        try
        {
            player.Play(runs);
        }
        catch (InvalidOperationException e)
        {
            // The message is held back so that the summary still prints first. Other exception
            // types are not caught here and leave Run.
            failure = e.Message;
        }
        var elapsed = DateTime.UtcNow - started;
        int events = CountLines(Path.Combine(host.DataDirectory, LocalAnalyticsClient.RelativePath));
        int errors = host.Errors.Count();
        Console.WriteLine($"autoplay: {player.Runs} runs, {player.LevelsWon} levels won, now on level {LevelManager.Instance.VisualCurrentLevel}");
        Console.WriteLine($"autoplay: coins {Bank.Instance.CoinsCount}, purchases {player.Purchases}, merges {player.Merges}, gifts tapped {player.GiftsTapped}");
        Console.WriteLine($"autoplay: holders {string.Join(" ", MergeZones.Instance.weaponsArray.Select(h => h.Level))}, longest run {player.LongestRun:0.0} s of game time");
        // The 1e-3 floor keeps the divisor above zero for a very short session; 600 s of game time
        // in 4 s prints as 150×.
        Console.WriteLine($"autoplay: events sent {events}, errors logged {errors}, {host.Engine.GameTime:0} s of game time in {elapsed.TotalSeconds:0.0} s ({host.Engine.GameTime / Math.Max(elapsed.TotalSeconds, 1e-3):0}× real time)");
        foreach (var (level, took) in player.RunsPerLevel) Console.WriteLine($"autoplay: level {level} won after {took} runs");
        foreach (var line in player.ReportLines()) Console.WriteLine("autoplay: " + line);
        // At most five messages are shown, while the count printed above covers them all.
        foreach (var e in host.Errors.Take(5)) Console.Error.WriteLine("autoplay: error: " + e.Message);
        if (failure is not null)
        {
            Console.Error.WriteLine("autoplay: " + failure);
            return 1;
        }
        return errors > 0 ? 1 : 0;
    }

    /// <summary>
    /// A path that is not a plain file counts as 0 lines, so a missing events file does not stop
    /// the summary.
    /// </summary>
    private static int CountLines(string path) => DataFiles.IsPlainFile(path) ? File.ReadLines(path).Count() : 0;

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}
