using Popforge.Game;
using Popforge.Services;

namespace Popforge.Bench.Proof;

/// <summary>
/// The real scene in a headless host, started on a chosen level (by default the one with the most balloons)
/// with the tutorial done and coins to buy with, and the tester's automation ready to play it.
/// </summary>
public sealed class GameBench : IDisposable
{
    private readonly string dataDirectory;

    public GameBench(int seed, bool inMemory, int? levelIndex = null, int coins = 3000, Action<HeadlessHost>? beforeLoad = null)
    {
        var root = inMemory && Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        dataDirectory = Path.Combine(root, "popforge-bench-" + Guid.NewGuid().ToString("N"));
        Content = GameContent.Load();
        LevelIndex = levelIndex ?? HeaviestLevel(Content);
        Host = new HeadlessHost(seed, dataDirectory);
        LocalServices.Install(Host.Engine);
        var prefs = Host.Engine.Prefs;
        prefs.SetInt(LevelManager.CurrentLevelKey, LevelIndex);
        prefs.SetInt(LevelManager.VisualCurrentLevelKey, LevelIndex + 1);
        prefs.SetInt("TutorIndex", 5);
        prefs.SetInt("CoinsCount", coins);
        beforeLoad?.Invoke(Host);
        var started = System.Diagnostics.Stopwatch.StartNew();
        Host.Load(() => GameScene.Build(Host.Engine, Content));
        BuildMs = started.Elapsed.TotalMilliseconds;
        Clock = FrameClock.AddTo(Host.Engine);
        Player = new AutoPlayer(Host, seed);
    }

    public HeadlessHost Host { get; }

    public GameContent Content { get; }

    public AutoPlayer Player { get; }

    public FrameClock Clock { get; }

    public int LevelIndex { get; }

    public int Balloons => Content.Levels[LevelIndex].balloons.Count;

    /// <summary>Wall-clock milliseconds to build the scene (content already loaded).</summary>
    public double BuildMs { get; }

    public static int HeaviestLevel(GameContent content)
    {
        int best = 0;
        for (int i = 1; i < content.Levels.Count; i++)
        {
            if (content.Levels[i].balloons.Count > content.Levels[best].balloons.Count) best = i;
        }
        return best;
    }

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
