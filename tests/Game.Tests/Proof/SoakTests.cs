using Orvanto;
using Xunit;
using Xunit.Abstractions;
using Popforge.Services;
using Popforge.Game.Tests.Fixtures;

namespace Popforge.Game.Tests.Proof;

/// <summary>
/// Long automated play of the real scene: 300 seeded level runs (more with POPFORGE_SOAK_RUNS) by the tester's automation (buying, merging,
/// dropping, holding for boost at random, tapping gifts, closing win screens), checked after every run: no error
/// line in the log, every holder's level within its children, coins that never wrap below zero, the stored
/// values on disk equal to the game's state, and a managed heap that does not keep growing from run 50 to the end
/// (measured on the same level freshly loaded, so the size of the field on screen does not count). Over the
/// whole soak the stored settings are written at most once a frame, and the data folder ends with no temporary
/// file and nothing set aside as damaged.
/// </summary>
public sealed class SoakTests : IDisposable
{
    // POPFORGE_SOAK_RUNS plays a longer soak with the same checks (docs/benchmarks.md).
    private static readonly int Runs = int.TryParse(Environment.GetEnvironmentVariable("POPFORGE_SOAK_RUNS"), out var n) && n > HeapBaselineRun ? n : 300;
    private const int HeapBaselineRun = 50;
    private const double MaxHeapGrowth = 1.10;

    private readonly string dataDirectory;
    private readonly HeadlessHost host;
    private readonly ITestOutputHelper output;

    public SoakTests(ITestOutputHelper output)
    {
        this.output = output;
        // Every stored change is flushed to the disk; in memory that costs nothing, so the run measures play.
        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        dataDirectory = Path.Combine(root, "popforge-soak-" + Guid.NewGuid().ToString("N"));
        host = new HeadlessHost(seed: 17, dataDirectory: dataDirectory);
        TestServices.Install(host.Engine);
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dataDirectory, recursive: true);
    }

    [Fact]
    public void HundredsOfRunsOfAutomatedPlayKeepTheGameSoundAndTheHeapFlat()
    {
        var content = GameContent.Load();
        host.Load(() => GameScene.Build(host.Engine, content));
        // Every change of a frame goes into one write at its end: never two writes in one frame.
        int writesBefore = host.Engine.Prefs.WriteCount, mostWritesInAFrame = 0;
        host.Engine.FrameEnded += e =>
        {
            mostWritesInAFrame = Math.Max(mostWritesInAFrame, e.Prefs.WriteCount - writesBefore);
            writesBefore = e.Prefs.WriteCount;
        };
        host.RunFor(1f);
        var player = new AutoPlayer(host, seed: 17);
        // The heap is compared at the same moment of play: the same level template freshly loaded after a win
        // (a field's balloons alone weigh about a megabyte), first after run 50 and last before the end.
        var fresh = new List<(int Run, int Template, long Heap)>();
        int run = 0;
        int won = 0;
        player.AfterRun = p =>
        {
            run++;
            CheckState(run);
            if (p.LevelsWon > won && run >= HeapBaselineRun)
            {
                fresh.Add((run, LevelManager.Instance.CurrentLevel, SettledHeap()));
            }
            won = p.LevelsWon;
        };

        player.Play(Runs);

        Assert.True(fresh.Count > 0, "no level was won after run " + HeapBaselineRun);
        var first = fresh[0];
        var last = fresh.LastOrDefault(f => f.Template == first.Template && f.Run > first.Run + Runs / 3);
        Assert.True(last.Run > 0, $"level template {first.Template} was not played again after run {first.Run}; fresh loads: {string.Join(", ", fresh.Select(f => $"{f.Run}:{f.Template}"))}");
        output.WriteLine($"{player.Runs} runs, {player.LevelsWon} levels won, {player.Merges} merges, {player.Purchases} purchases, {host.Engine.GameTime:0} s of game time; heap on a fresh load of template {first.Template}: {first.Heap / 1024} KiB after run {first.Run}, {last.Heap / 1024} KiB after run {last.Run}");
        // Within 10 %: about 2 % over 250 runs, what the physics engine's contact pool keeps at its high-water mark.
        Assert.True(last.Heap <= first.Heap * MaxHeapGrowth,
            $"the managed heap grew from {first.Heap / 1024} KiB (run {first.Run}) to {last.Heap / 1024} KiB (run {last.Run}) on a fresh load of level template {first.Template}");
        Assert.True(mostWritesInAFrame == 1, $"a frame wrote the stored settings {mostWritesInAFrame} times");
        var leftovers = Directory.EnumerateFileSystemEntries(dataDirectory, "*", SearchOption.AllDirectories)
            .Where(f => AtomicFile.IsTemporaryName(Path.GetFileName(f)) || f.Contains(".damaged-", StringComparison.Ordinal)).ToList();
        Assert.True(leftovers.Count == 0, "left in the data folder: " + string.Join(", ", leftovers));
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
