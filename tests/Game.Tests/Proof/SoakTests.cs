using Orvanto;
using Popforge.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Popforge.Game.Tests.Proof;

/// <summary>
/// Long automated play of the real scene: 300 seeded level runs (more with POPFORGE_SOAK_RUNS) by the tester's automation (buying, merging,
/// dropping, holding for boost at random, tapping gifts, closing win screens), checked after every run: no error
/// line in the log, every holder's level within its children, coins that never wrap below zero, the stored
/// values on disk equal to the game's state, and a managed heap after 300 runs within 10% of the heap after 50.
/// </summary>
public sealed class SoakTests : IDisposable
{
    // POPFORGE_SOAK_RUNS plays a longer soak with the same checks (docs/benchmarks.md).
    private static readonly int Runs = int.TryParse(Environment.GetEnvironmentVariable("POPFORGE_SOAK_RUNS"), out var n) && n > HeapBaselineRun ? n : 300;
    private const int HeapBaselineRun = 50;

    private readonly string dataDirectory;
    private readonly HeadlessHost host;
    private readonly ITestOutputHelper output;

    public SoakTests(ITestOutputHelper output)
    {
        this.output = output;
        // Every stored change is flushed to the disk; in memory that costs nothing, so the run measures play.
        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        dataDirectory = Path.Combine(root, "popforge-soak-" + Guid.NewGuid().ToString("N"));
        OrvantoRuntime.Reset();
        host = new HeadlessHost(seed: 17, dataDirectory: dataDirectory);
    }

    public void Dispose()
    {
        host.Dispose();
        OrvantoRuntime.Reset();
        Directory.Delete(dataDirectory, recursive: true);
    }

    [Fact]
    public void HundredsOfRunsOfAutomatedPlayKeepTheGameSoundAndTheHeapFlat()
    {
        var content = GameContent.Load();
        host.Load(() => GameScene.Build(host.Engine, content));
        host.RunFor(1f);
        var player = new AutoPlayer(host, seed: 17);
        long heapAtBaseline = 0;
        int run = 0;
        player.AfterRun = p =>
        {
            run++;
            CheckState(run);
            if (run == HeapBaselineRun) heapAtBaseline = SettledHeap();
        };

        player.Play(Runs);

        long heapAtEnd = SettledHeap();
        output.WriteLine($"{player.Runs} runs, {player.LevelsWon} levels won, {player.Merges} merges, {player.Purchases} purchases, {host.Engine.GameTime:0} s of game time; heap {heapAtBaseline / 1024} KiB after {HeapBaselineRun} runs, {heapAtEnd / 1024} KiB after {Runs}");
        Assert.True(heapAtEnd <= heapAtBaseline * 1.10,
            $"the managed heap grew from {heapAtBaseline / 1024} KiB after {HeapBaselineRun} runs to {heapAtEnd / 1024} KiB after {Runs}");
        // The automation played the game, not a stuck screen: levels were won and weapons merged.
        Assert.True(player.LevelsWon >= 10 && player.Merges >= 10 && player.Purchases >= 10,
            $"{player.LevelsWon} levels won, {player.Merges} merges, {player.Purchases} purchases in {Runs} runs");
    }

    private void CheckState(int run)
    {
        var errors = host.Errors.ToList();
        Assert.True(errors.Count == 0, $"run {run}: the log has errors:\n{string.Join("\n", errors.Take(3).Select(e => e.Message))}");

        var coins = Bank.Instance.CoinsCount;
        Assert.True(coins >= 0, $"run {run}: the coins wrapped to {coins}");

        // Read back from the file, as the next launch would.
        var stored = new PrefsStore(Path.Combine(dataDirectory, PrefsStore.FileName));
        Assert.True(stored.GetInt("CoinsCount", 0) == coins, $"run {run}: {stored.GetInt("CoinsCount", 0)} coins stored, {coins} in the bank");
        var levels = LevelManager.Instance;
        Assert.True(stored.GetInt(LevelManager.CurrentLevelKey, 0) == levels.CurrentLevel,
            $"run {run}: stored level index {stored.GetInt(LevelManager.CurrentLevelKey, 0)}, playing {levels.CurrentLevel}");
        Assert.True(stored.GetInt(LevelManager.VisualCurrentLevelKey, 1) == levels.VisualCurrentLevel,
            $"run {run}: stored level number {stored.GetInt(LevelManager.VisualCurrentLevelKey, 1)}, shown {levels.VisualCurrentLevel}");
        foreach (var holder in MergeZones.Instance.weaponsArray)
        {
            int highest = holder.Transform.ChildCount - 1;
            Assert.True(holder.Level >= 0 && holder.Level <= highest, $"run {run}: holder {holder.ID} at level {holder.Level}, outside 0..{highest}");
            int kept = stored.GetInt("WeaponHolder" + holder.ID, holder.startLevel);
            Assert.True(kept == holder.Level, $"run {run}: holder {holder.ID} stored at {kept}, shows {holder.Level}");
        }
    }

    private static long SettledHeap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
