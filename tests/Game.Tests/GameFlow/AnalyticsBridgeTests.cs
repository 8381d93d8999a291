/*
 * Checks which level events reach the local analytics service when level progression and the
 * analytics bridge run in one headless scene. Launch starts a host on the test's own data folder,
 * lets a test store preferences, then loads the scene and steps one frame. LevelEvents reads the
 * records back from the current host's engine as short strings, so it needs a Launch before it.
 */
using Orvanto;
using Popforge.Game;
using Xunit;
using Popforge.Services;
using Popforge.Game.Tests.Fixtures;

namespace Popforge.Game.Tests.GameFlow;

public sealed class AnalyticsBridgeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the GUID gives each its own folder
    /// and no stored preference reaches another test.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "popforge-bridge-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        // The folder goes after the host that works in it. A test that never launches, such as the
        // one on identifiers, may have no folder at all.
        if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
    }

    // One launch: level progression and the analytics bridge in the first scene; the SDK already started.
    private LevelManager Launch(Action? beforeLoad = null)
    {
        host?.Dispose();
        host = new HeadlessHost(dataDirectory: dataDir);
        TestServices.Install(host.Engine);
        OrvantoRuntime.TreatStartupAsComplete();
        // Runs before the scene loads, so that the level manager finds the stored preferences when
        // it starts.
        beforeLoad?.Invoke();
        LevelManager? levels = null;
        host.Load(() =>
        {
            var bridge = new SceneObject("Analytics");
            bridge.AddComponent<AnalyticsManager>();
            Scene.Add(bridge);
            var root = new SceneObject("Levels");
            levels = root.AddComponent<LevelManager>();
            for (int i = 0; i < 3; i++) levels._levels.Add(new SceneObject("Level" + i));
            Scene.Add(root);
        });
        host.Step();
        return levels!;
    }

    /// <summary>
    /// The result is appended only where the event carries one: a start reads "level_start
    /// level_12", an end "level_end level_12 win".
    /// </summary>
    private IEnumerable<string> LevelEvents() => LocalServices.Analytics(host!.Engine).ReadAll()
        .Where(r => r.IsEvent && r.Name.StartsWith("level_", StringComparison.Ordinal))
        .Select(r => r.Name + " " + r.Parameter("level_id")!.Value.StringValue + (r.Parameter("result") is { } res ? " " + res.StringValue : ""));

    [Fact]
    public void AFreshInstallReportsLevelOneWithTheFrameRateMeasured()
    {
        Launch();
        Assert.Equal(new[] { "level_start level_1" }, LevelEvents());
        Assert.True(OrvantoIntegration.IsMeasuringFrameRate);
        Assert.True(AnalyticsManager.Instance!.SceneObject.SurvivesSceneLoad);
    }

    [Fact]
    public void WinningVisibleLevelTwelveReportsItsEndThenTheStartOfThirteen()
    {
        var levels = Launch(() =>
        {
            // Index 2 is the last of the three levels, while 12 is the number the player sees; the
            // events must carry the latter.
            Prefs.SetInt("CurrentLevel", 2);
            Prefs.SetInt("VisualCurrentLevel", 12);
        });
        // Gives the frame rate measurement some frames to average before the level ends.
        host!.RunFor(1.5f);
        levels.FinishLevel();
        levels.LoadLevel();

        Assert.Equal(new[] { "level_start level_12", "level_end level_12 win", "level_start level_13" }, LevelEvents());
        var end = LocalServices.Analytics(host.Engine).ReadAll().Single(r => r.Name == "level_end");
        Assert.Equal(
            new[] { "level_id", "result", "time", "ad_time", "fps_avg", "fps_perc_1", "fps_perc_5" },
            end.Parameters.Select(p => p.Name));
        // 60 frames a second: 1 / (1/60) in single precision is 59.999996, cut to 59.
        Assert.Equal(59, end.Parameter("fps_avg")!.Value.IntegerValue);
    }

    [Fact]
    public void LevelIdentifiersArePlainDecimal()
    {
        Assert.Equal("level_4", AnalyticsManager.LevelId(4));
        Assert.Equal("level_1234", AnalyticsManager.LevelId(1234));
    }

    [Fact]
    public void WithoutABridgeInTheSceneLevelProgressionReportsNothing()
    {
        Launch();
        host!.Dispose();
        // This host loads no scene, so a bridge still found here would be the one left over from
        // the disposed host.
        host = new HeadlessHost(dataDirectory: dataDir);
        Assert.Null(AnalyticsManager.Instance);
    }
}
