/*
 * Checks what OrvantoIntegration reports for each game action: event names, parameters in order,
 * user properties and milestones. The constructor sets the clock to 1000 and marks start-up
 * complete, so calls send at once and the tests read the result straight from Records. Level
 * starts and ends also drive shared state, namely the session and ad timers, the frame-rate
 * sampler and the saved counters, so the order of calls and the clock steps between them decide
 * the numbers expected.
 */
using Orvanto;
using Orvanto.Internal.Events;
using Popforge.Sdk.Tests.Support;
using Xunit;

namespace Popforge.Sdk.Tests.Events;

/// <summary>The facade's event catalogue, milestones and properties, with start-up already complete.</summary>
public sealed class FacadeEventTests : SdkHost
{
    public FacadeEventTests()
    {
        // Fixes the starting second; later At calls are read against it, so At(1042) is 42 seconds
        // on.
        At(1000);
        // Without this the events would stay in the queue and Records would hold none of them.
        OrvantoRuntime.TreatStartupAsComplete();
    }

    /// <summary>
    /// Records mixes events with user properties, hence the IsEvent check. Last throws if no such
    /// event was sent, which fails the test.
    /// </summary>
    private AnalyticsRecord Last(string name) => Records.Last(r => r.IsEvent && r.Name == name);

    /// <summary>"name:kind=value" of each parameter, in order.</summary>
    private static string[] Shape(AnalyticsRecord r) => r.Parameters.Select(p => $"{p.Name}:{p.Kind}={p.ValueText}").ToArray();

    /// <summary>
    /// The calls are wrapped in lambdas so that they run inside the test, after the constructor has
    /// prepared the host, and not while the rows are built. No timer is started in these rows, so
    /// time and ad_time are 0. An empty argument adds no parameter, as the fourth one of level_end
    /// shows.
    /// </summary>
    public static TheoryData<string, Action, string[]> Catalogue => new()
    {
        {
            "transaction",
            () => OrvantoIntegration.RaiseTransactionEvent("shop", "weapon", "sword", 5, -100, 0, 7, "3"),
            new[] { "type:String=shop", "detail:String=weapon", "content:String=sword", "soft_c:Integer=5", "soft_total:Integer=-100", "hard_c:Integer=0", "hard_total:Integer=7", "content_level:String=3" }
        },
        { "ad_offer", () => OrvantoIntegration.RaiseAdOfferEvent(AdRewardType.win_screen_coinsx2), new[] { "reward_type:String=win_screen_coinsx2" } },
        { "consumable", () => OrvantoIntegration.RaiseConsumableEvent("potion"), new[] { "consumable_id:String=potion" } },
        { "upgrade", () => OrvantoIntegration.RaiseUpgradeEvent("hp", 4, ChangeCondition.ad_watch), new[] { "content_id:String=hp", "level:Integer=4", "condition:String=ad_watch" } },
        { "unlock", () => OrvantoIntegration.RaiseUnlockEvent("skin_7", ChangeCondition.milestone), new[] { "content_id:String=skin_7", "condition:String=milestone" } },
        { "tutoral", () => OrvantoIntegration.RaiseTutoralEvent("Tutorial", 3), new[] { "step_name:String=Tutorial", "step_num:Integer=3" } },
        { "rate_us", () => OrvantoIntegration.RaiseRateUsEvent(5), new[] { "stars:Integer=5" } },
        { "ad_attempt", () => OrvantoIntegration.RaiseAdAttemptEvent(AdRewardType.daily), new[] { "reward_type:String=daily" } },
        {
            "ad_watched",
            () => OrvantoIntegration.RaiseAdWatchedEvent("u", new AdReward("coins", 1), new AdInfo("u", "REWARDED", "NetA", "p", 0.1), AdRewardType.skin_2),
            new[] { "ad_network:String=NetA", "reward_type:String=skin_2" }
        },
        {
            "ad_revenue",
            () => OrvantoIntegration.RaiseAdRevenueEvent("u", new AdInfo("u", "BANNER", "NetB", "", 0.0008)),
            new[] { "value:Float=0.0008", "ad_source:String=NetB", "ad_format:String=BANNER", "currency:String=USD" }
        },
        {
            "level_start",
            () => OrvantoIntegration.RaiseLevelStartEvent("level_3", false, "red", "boss"),
            new[] { "level_id:String=level_3", "time:Integer=0", "ad_time:Integer=0", "skin:String=red", "type:String=boss" }
        },
        {
            "level_end",
            () => OrvantoIntegration.RaiseLevelFinishedEvent("level_3", LevelFinishedResult.manual_restart, "quit", "", "boss"),
            new[] { "level_id:String=level_3", "result:String=manual_restart", "time:Integer=0", "ad_time:Integer=0", "reason:String=quit", "type:String=boss" }
        },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void EachReportIsSentWithItsParametersInOrder(string name, Action raise, string[] shape)
    {
        raise();
        Assert.Equal(shape, Shape(Last(name)));
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void ALevelStartWithSamplingAndNoSkinOrTypeCarriesExactlyIdTimeAndAdTime()
    {
        // The session timer runs from 1000 to 1045, giving time 45, and the ad from 1042 to 1045,
        // giving ad_time 3. The 3 ad seconds are included in the 45.
        OrvantoIntegration.BeginSessionTimer();
        At(1042);
        OrvantoIntegration.RaiseAdOpen();
        At(1045);
        OrvantoIntegration.RaiseAdClosed();

        OrvantoIntegration.RaiseLevelStartEvent("level_3", true, "", "");

        Assert.Equal(new[] { "level_id:String=level_3", "time:Integer=45", "ad_time:Integer=3" }, Shape(Last("level_start")));
        // The true passed to the level start is what set the sampler running.
        Assert.True(OrvantoIntegration.FPS_MeasureTool.MeasurmentInProcess);
        // Both timers start afresh for the level.
        Assert.Equal(0, OrvantoIntegration.AdInterrupterTimer.CurrentDuration);
        At(1050);
        // The level start at 1045 restarted the timer, so 1050 gives 5 and not 50.
        Assert.Equal(5, OrvantoIntegration.FinishSessionTimer());
        // level_id is set before the event and screen after it; changing that order would change
        // which property values are in force when level_start is sent.
        Assert.Equal(new[] { "property level_id=level_3", "event level_start", "property screen=game" }, Records.Select(r => (r.IsEvent ? "event " : "property ") + r.Name + (r.IsUserProperty ? "=" + r.Value : "")));
    }

    [Fact]
    public void AnAbsentOptionalArgumentCountsAsNotEmpty()
    {
        // The check is for an empty string only: null still adds reason and type, while the empty
        // fourth argument adds nothing.
        OrvantoIntegration.RaiseLevelFinishedEvent("level_1", LevelFinishedResult.lose, null!, "", null!);
        Assert.Equal(new[] { "level_id", "result", "time", "ad_time", "reason", "type" }, Last("level_end").Parameters.Select(p => p.Name));
    }

    [Fact]
    public void FrameRateParametersComeOnlyWhileTheSamplerRuns()
    {
        // One frame has to pass first so that a frame time exists for the sampler to read.
        Host.Step(1f / 50f);
        OrvantoIntegration.RaiseLevelStartEvent("level_1", true, "", "");
        // About 105 frames of 0.02 seconds each. All run at the same rate, so the average and both
        // percentiles come out as 50.
        Host.RunFor(2.1f, 1f / 50f);
        OrvantoIntegration.RaiseLevelFinishedEvent("level_1", LevelFinishedResult.win, "", "", "");
        Assert.Equal(
            new[] { "level_id:String=level_1", "result:String=win", "time:Integer=0", "ad_time:Integer=0", "fps_avg:Integer=50", "fps_perc_1:Integer=50", "fps_perc_5:Integer=50" },
            Shape(Last("level_end")));
        // The level end that reports the frame rate also stops the sampler, so level_2, started
        // without sampling, must carry no fps values.
        Assert.False(OrvantoIntegration.FPS_MeasureTool.MeasurmentInProcess);

        OrvantoIntegration.RaiseLevelStartEvent("level_2", false, "", "");
        OrvantoIntegration.RaiseLevelFinishedEvent("level_2", LevelFinishedResult.win, "", "", "");
        Assert.DoesNotContain(Last("level_end").Parameters, p => p.Name.StartsWith("fps_", StringComparison.Ordinal));
        // The screen property is the last record of a level end, set after the event itself.
        Assert.Equal("screen", Records[^1].Name);
        Assert.Equal("menu", Records[^1].Value);
    }

    [Fact]
    public void ALevelEndingBeforeAnyFrameRateSampleSendsNoFrameRate()
    {
        // Before the first frame there is no frame time, so the sampler has nothing yet.
        OrvantoIntegration.RaiseLevelStartEvent("level_1", true, "", "");
        // No frame has been stepped, so there is nothing to average; the fps parameters are left
        // out instead of being sent as zeros.
        Assert.Equal(0, OrvantoIntegration.FPS_MeasureTool.CurrentMeasureCount);
        OrvantoIntegration.RaiseLevelFinishedEvent("level_1", LevelFinishedResult.win, "", "", "");
        Assert.Equal(new[] { "level_id", "result", "time", "ad_time" }, Last("level_end").Parameters.Select(p => p.Name));
        Assert.False(OrvantoIntegration.FPS_MeasureTool.MeasurmentInProcess);
        Assert.Empty(Host.Errors);
    }

    [Fact]
    public void ALevelStartWhileSamplingStopsTheOldMeasurementWithAWarning()
    {
        Host.Step();
        OrvantoIntegration.RaiseLevelStartEvent("level_1", true, "", "");
        // The second start finds the first measurement still running, stops it with a warning and
        // begins its own, so the sampler is still active at the end.
        OrvantoIntegration.RaiseLevelStartEvent("level_2", true, "", "");
        Assert.Contains("===[FPS measurment was not over properly! Force stop previos measurment.]===", Lines(LogLevel.Warning));
        Assert.True(OrvantoIntegration.FPS_MeasureTool.MeasurmentInProcess);
    }

    [Fact]
    public void LevelMilestonesAreSentAtTheFifthTenthAndTwentiethEndAndSaved()
    {
        var milestonesAt = new List<(int, string)>();
        // 21 ends go one past the last threshold, which shows that no milestone is repeated just
        // after it.
        for (int i = 1; i <= 21; i++)
        {
            // Marks where this call's records begin, so a milestone is credited to the level end
            // that caused it.
            int before = Records.Count;
            OrvantoIntegration.RaiseLevelFinishedEvent("level_" + i, LevelFinishedResult.win, "", "", "");
            foreach (var r in Records.Skip(before).Where(r => r.IsEvent && r.Name.StartsWith("opt_", StringComparison.Ordinal))) milestonesAt.Add((i, r.Name));
        }
        Assert.Equal(new[] { (5, "opt_lvl_5"), (10, "opt_lvl_10"), (20, "opt_lvl_20") }, milestonesAt);
        // Read from disk and not from StatsData, so this proves that the count was saved.
        Assert.Equal(21, ExternalData.ReadStatsDataFromFile().LevelCount);
        // The milestone follows the level end that reached it.
        var names = EventNames.ToList();
        // The entry just before the milestone must be a level_end; sending the milestone first
        // would put the fourth level end, or something else, there.
        Assert.Equal("level_end", names[names.IndexOf("opt_lvl_5") - 1]);
        Assert.Equal(5, names.TakeWhile(n => n != "opt_lvl_5").Count(n => n == "level_end"));
    }

    /// <summary>
    /// The two counters have their own thresholds: 10, 20 and 40 for interstitials, 2, 5 and 10 for
    /// rewards. Running to 41 passes them all.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 10, 20, 40 }, "opt_int_")]
    [InlineData(false, new[] { 2, 5, 10 }, "opt_rew_")]
    public void AdMilestonesFollowTheWatchCounters(bool interstitial, int[] at, string prefix)
    {
        var info = new AdInfo("u", "X", "n", "", 0);
        for (int i = 1; i <= 41; i++)
        {
            if (interstitial) OrvantoIntegration.InterWatchCountEvent("u", info);
            else OrvantoIntegration.RewardWatchCountEvent("u", info);
        }
        // The whole event list is compared, so counting a watch must send nothing except the
        // milestones.
        Assert.Equal(at.Select(n => prefix + n), EventNames);
        var stats = ExternalData.ReadStatsDataFromFile();
        Assert.Equal(41, interstitial ? stats.InterCount : stats.RewardCount);
    }

    [Fact]
    public void RemoteConfigurationSetsOrClearsTheGroupAndTestProperties()
    {
        // Each call writes both properties, group first. An empty or null group and a test number
        // of 0 clear their property, while a negative number is sent as text.
        OrvantoIntegration.OnRecivedRemoteConfig("B", 7);
        OrvantoIntegration.OnRecivedRemoteConfig("", 0);
        OrvantoIntegration.OnRecivedRemoteConfig(null, -2);
        Assert.Equal(
            new[] { ("ab_group", (string?)"B"), ("ab_test", "7"), ("ab_group", null), ("ab_test", null), ("ab_group", null), ("ab_test", "-2") },
            Records.Select(r => (r.Name, r.Value)));
        // The getters do not echo the last arguments: after null and -2 they answer an empty
        // string and 0.
        Assert.Equal("", OrvantoIntegration.GetAbGroup());
        Assert.Equal(0, OrvantoIntegration.GetAbTest());
    }

    [Fact]
    public void AFailingAnalyticsClientIsLoggedAndTheGameGoesOn()
    {
        // Replaces the recording client, so each report below meets an exception that must not
        // reach the caller.
        AnalyticsService.Use(Host.Engine, new BrokenAnalytics());
        OrvantoIntegration.RaiseTutoralEvent("Tutorial", 2);
        OrvantoIntegration.OnRecivedRemoteConfig("A", 1);
        OrvantoIntegration.RaiseLevelFinishedEvent("level_1", LevelFinishedResult.win, "", "", "");
        Assert.Contains(Host.Errors, e => e.Message.Contains("analytics client is down"));
        // The level is counted even though its level_end could not be sent.
        Assert.Equal(1, ExternalData.StatsData.LevelCount);
    }

    /// <summary>
    /// Throws from the calls that carry events, properties and the user id. The set-up calls do
    /// nothing and the dependency check answers Available, so the failures come from reporting
    /// alone.
    /// </summary>
    private sealed class BrokenAnalytics : IAnalyticsClient
    {
        public void LogEvent(string name) => throw new IOException("analytics client is down");

        public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) => throw new IOException("analytics client is down");

        public void SetUserProperty(string name, string? value) => throw new IOException("analytics client is down");

        public void SetUserId(string? userId) => throw new IOException("analytics client is down");

        public void SetSessionTimeout(TimeSpan timeout) { }

        public void SetAnalyticsCollectionEnabled(bool enabled) { }

        public void SetLogLevel(AnalyticsLogLevel level) { }

        public void SetCrashReporterUserId(string userId) { }

        public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(AnalyticsDependencyStatus.Available);
    }

    [Fact]
    public void TheAppGoingToTheBackgroundPausesPlayTime()
    {
        // The instance is loaded and stepped before the pause is raised, so it is in place when
        // the engine signals.
        Host.Load(OrvantoIntegration.CreateInstance);
        Host.Step();
        OrvantoIntegration.BeginSessionTimer();
        At(1010);
        // Play time stops at 1010 and resumes at 1100: 10 seconds before plus 5 after give 15, out
        // of 105 on the clock. The background timer covers the gap.
        Host.Engine.RaiseAppPause(true);
        Assert.True(OrvantoIntegration.BackGroundTimer.IsTimerCounting);
        At(1100);
        Host.Engine.RaiseAppPause(false);
        At(1105);
        Assert.Equal(15, OrvantoIntegration.FinishSessionTimer());
    }
}
