/*
 * Launches the whole SDK in a simulated world and checks what reaches the analytics file, the log,
 * the stored preferences and the ad client. A test builds an SdkWorld, adjusts settings or
 * preferences, calls Launch, and then runs frames until start-up completes. Settings must be in
 * place before Launch, and events raised between Launch and completion exercise the holding of
 * early calls. After start-up the tests drive the static OrvantoIntegration facade and read the
 * results back through the world.
 */
using Orvanto;
using Orvanto.Internal.Time;
using Popforge.Sdk.Tests.Launch;
using Xunit;

namespace Popforge.Sdk.Tests.Events;

/// <summary>The facade with the real launcher and the local stand-ins: start-up, the one-time event, consent, ads.</summary>
public sealed class FacadeLaunchTests
{
    /// <summary>
    /// Keeps the file order and drops records that are neither events nor user properties, so tests
    /// can compare exact sequences. A property whose value is null is written as "&lt;cleared&gt;",
    /// which keeps it apart from one set to an empty text.
    /// </summary>
    private static List<string> Journal(SdkWorld world) => world.Analytics.ReadAll()
        .Where(r => r.IsEvent || r.IsUserProperty)
        .Select(r => r.IsEvent ? "event " + r.Name : $"property {r.Name}={r.Value ?? "<cleared>"}")
        .ToList();

    /// <summary>
    /// The level start is raised before start-up is complete, so it has to be held and sent after
    /// Init. Its level_id property must still come directly before it, and the change to
    /// screen=game directly after it.
    /// </summary>
    [Fact]
    public void OnAFirstLaunchALevelStartRaisedDuringStartUpIsSentAfterInitWithItsPropertySetThen()
    {
        using var world = new SdkWorld("US");
        var launcher = world.Launch();
        OrvantoIntegration.RaiseLevelStartEvent("level_1", true, "", "");
        // Checked before any frame is run: the event has been accepted but not yet recorded.
        // Without this, the order asserted below could not show that the event was held back.
        Assert.DoesNotContain(world.Analytics.ReadAll(), r => r.Name == "level_start");

        Assert.True(world.RunUntilStarted(), world.Dump());

        var journal = Journal(world);
        // IndexOf answers -1 when Init is missing, and Skip(-1) would quietly start at the top of
        // the journal. The next assertion stops that and prints the journal.
        int init = journal.IndexOf("event Init");
        Assert.True(init >= 0, string.Join("\n", journal));
        // The first-open time differs from run to run, so that entry is cut down to its prefix
        // before comparing; only its place right after Init is fixed.
        Assert.Equal(
            new[] { "event Init", "property custom_first_open_time=" },
            journal.Skip(init).Take(2).Select(j => j.StartsWith("property custom_first_open_time=", StringComparison.Ordinal) ? "property custom_first_open_time=" : j));
        // The level event goes out while the screen property is still menu; game is set only
        // afterwards. A change that sets the screen first would alter this sequence.
        Assert.Equal(new[] { "property screen=menu", "property level_id=level_1", "event level_start", "property screen=game" }, journal.Skip(init + 2).Take(4));
        // The flag is stored once Init has gone out. The declined-consent test below expects it to
        // stay 0 when nothing is sent.
        Assert.Equal(1, Prefs.GetInt("InitSended"));
        Assert.Contains("===[Firebase: Init was logged]===", world.Host.LogLines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message));

        var initRecord = world.Analytics.ReadAll().Single(r => r.Name == "Init");
        // Names, kinds and order are all compared, so adding, moving or retyping a parameter of
        // Init fails here.
        Assert.Equal(
            new[] { "GPU:String", "CPU:String", "RAM:Integer", "screen_res_x:Integer", "screen_res_y:Integer", "orvanto_sdk_ver:String", "adjust_environment:String", "user_id:String" },
            initRecord.Parameters.Select(p => p.Name + ":" + p.Kind));
        Assert.Equal("1.1.4f1", initRecord.Parameter("orvanto_sdk_ver")!.Value.StringValue);
        Assert.Equal("Production", initRecord.Parameter("adjust_environment")!.Value.StringValue);
        Assert.Equal(launcher.UUID, initRecord.Parameter("user_id")!.Value.StringValue);
        Assert.Equal(540, initRecord.Parameter("screen_res_x")!.Value.IntegerValue);
        Assert.Equal(960, initRecord.Parameter("screen_res_y")!.Value.IntegerValue);
        // Memory depends on the machine running the test, so it is compared with what AppInfo
        // reports and not with a fixed number.
        Assert.Equal(AppInfo.SystemMemoryMB, initRecord.Parameter("RAM")!.Value.IntegerValue);
    }

    /// <summary>
    /// The key is searched for in the log lines, in the event parameters and in the user property
    /// values, after a complete launch at the Verbose log level.
    /// </summary>
    [Fact]
    public void TheAdMediationKeyIsHandedOverButNeverLogged()
    {
        using var world = new SdkWorld("US");
        // Set before Launch so that the messages written during start-up are part of what is
        // searched.
        SdkWorld.General.OrvantoEventsLogLevel = OrvantoLogLevel.Verbose;
        var key = SdkWorld.Applovin.MaxSdkKey;
        // Contains answers true for an empty search text, so a missing key would make the searches
        // below fail for the wrong reason.
        Assert.False(string.IsNullOrEmpty(key));
        world.Launch();
        Assert.True(world.RunUntilStarted(), world.Dump());
        CustomConsoleCommands.LogUserId();
        // Shows that the ad client really started; otherwise the key could be absent just because
        // it was never used.
        Assert.True(world.Ads.IsInitialized);
        Assert.DoesNotContain(world.Host.LogLines, l => l.Message.Contains(key, StringComparison.Ordinal));
        Assert.DoesNotContain(world.Analytics.ReadAll(), r => r.Parameters.Any(p => p.ValueText.Contains(key, StringComparison.Ordinal)) || (r.Value ?? "").Contains(key, StringComparison.Ordinal));
    }

    /// <summary>
    /// The debugger screen is checked as absent first, so its presence after the command and one
    /// frame can only come from the command.
    /// </summary>
    [Fact]
    public void TheMediationCommandOpensTheAdClientsDebugger()
    {
        using var world = new SdkWorld("US");
        world.Launch();
        Assert.True(world.RunUntilStarted(), world.Dump());
        Assert.Null(world.Ads.DebuggerScreen);
        CustomConsoleCommands.OpenMediationDebugger();
        world.Host.Step();
        Assert.NotNull(world.Ads.DebuggerScreen);
    }

    /// <summary>
    /// What makes the second world a later launch is the data directory it shares with the first
    /// one.
    /// </summary>
    [Fact]
    public void ALaterLaunchSendsNoInit()
    {
        // The Guid gives each run its own directory, so a leftover from an earlier run cannot turn
        // the first launch into a later one.
        var dir = Path.Combine(Path.GetTempPath(), "popforge-facade-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first world before the second opens the same directory.
            using (var first = new SdkWorld("US", dir))
            {
                first.Launch();
                Assert.True(first.RunUntilStarted(), first.Dump());
            }
            using var second = new SdkWorld("US", dir);
            second.Launch();
            Assert.True(second.RunUntilStarted(), second.Dump());
            Assert.False(ExternalData.IsFirstLaunch);
            // Both launches wrote into the same events file: one Init in all, two "screen" = "menu".
            Assert.Single(second.Analytics.ReadAll(), r => r.Name == "Init");
            // The second menu entry proves that the later launch did write to the file, so the
            // single Init is not explained by a launch that sent nothing.
            Assert.Equal(2, second.Analytics.ReadAll().Count(r => r.IsUserProperty && r.Name == "screen" && r.Value == "menu"));
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                // Directory.Delete can fail on read-only files, so their attributes are reset
                // first. The second world is already disposed here, because its scope ends with
                // the try block.
                foreach (var f in Directory.GetFiles(dir)) File.SetAttributes(f, FileAttributes.Normal);
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>
    /// Of the stored answers, 0 (none given) and 1 (accepted) both let events through; 2 is the one
    /// that blocks, as the next test shows.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void WithConsentNoneOrAcceptedEventsFlow(int stored)
    {
        using var world = new SdkWorld("US");
        // Stored before Launch, so that start-up already finds the answer.
        Prefs.SetInt("cStatus", stored);
        world.Launch();
        Assert.True(world.RunUntilStarted(), world.Dump());
        OrvantoIntegration.RaiseTutoralEvent("Tutorial", 1);
        Assert.Contains("event tutoral", Journal(world));
        Assert.Contains("event Init", Journal(world));
        Assert.DoesNotContain("======[Consent was declined! Event wasn't logged!]======", world.Lines);
    }

    /// <summary>
    /// Events are raised both during start-up and after it, so the held path and the direct path
    /// are both shown to respect a stored 2. The country is DE, yet no screen appears because an
    /// answer is already stored.
    /// </summary>
    [Fact]
    public void WhileTheStoredConsentIsDeclinedNoEventOrPropertyReachesTheClient()
    {
        using var world = new SdkWorld("DE");
        Prefs.SetInt("cStatus", 2);
        world.Launch();
        OrvantoIntegration.RaiseLevelStartEvent("level_1", false, "", "");
        Assert.True(world.RunUntilStarted(), world.Dump());
        Assert.Null(world.ConsentScreen);

        OrvantoIntegration.RaiseTutoralEvent("Tutorial", 1);
        OrvantoIntegration.RaiseLevelFinishedEvent("level_1", LevelFinishedResult.win, "", "", "");

        Assert.False(OrvantoIntegration.IsConsentValid());
        Assert.Empty(Journal(world));
        Assert.Contains(world.Host.LogLines, l => l.Level == LogLevel.Warning && l.Message == "======[Consent was declined! Event wasn't logged!]======");
        // Init was not sent, so it must not be marked as sent either.
        Assert.Equal(0, Prefs.GetInt("InitSended"));
        // The game's own counting goes on: the level still counts toward the milestones.
        Assert.Equal(1, ExternalData.StatsData.LevelCount);
    }

    /// <summary>
    /// Follows one rewarded ad from the request to closing: the reward type is remembered, the ad
    /// timer runs while the ad is open, and the watch is counted after it closes.
    /// </summary>
    [Fact]
    public void ARewardedAdShownAfterStartUpSendsAttemptRevenueAndWatchedAndCountsWhileOpen()
    {
        using var world = new SdkWorld("US");
        world.Launch();
        Assert.True(world.RunUntilStarted(), world.Dump());
        // Start-up completes before the first ad has loaded, so frames are run until one is ready;
        // the limit of 5 keeps a failed load from hanging the test.
        Assert.True(world.Host.RunUntil(OrvantoIntegration.IsRewardedReady, 5), world.Dump());

        OrvantoIntegration.ShowRewarded(AdRewardType.revive);

        Assert.Equal(AdRewardType.revive, OrvantoIntegration.CurrentAdRewardType);
        Assert.True(OrvantoIntegration.AdInterrupterTimer.IsTimerCounting);
        Assert.NotNull(world.Ads.FullScreenAd);
        world.Host.RunFor(5.5f);
        world.Host.Click(world.Ads.FullScreenCloseButton!);
        Assert.Null(world.Ads.FullScreenAd);
        // Closing the ad stops the timer that opening it started, which keeps the time spent in
        // ads separate.
        Assert.False(OrvantoIntegration.AdInterrupterTimer.IsTimerCounting);
        Assert.Equal(1, ExternalData.StatsData.RewardCount);

        var sent = world.Analytics.ReadAll().Where(r => r.IsEvent && r.Name.StartsWith("ad_", StringComparison.Ordinal)).ToList();
        // The revenue record comes ahead of the attempt, and the watch comes last. The checks
        // below index into this list, so they rely on that order.
        Assert.Equal(new[] { "ad_revenue", "ad_attempt", "ad_watched" }, sent.Select(r => r.Name));
        Assert.Equal("revive", sent[1].Parameter("reward_type")!.Value.StringValue);
        Assert.Equal(new[] { "value", "ad_source", "ad_format", "currency" }, sent[0].Parameters.Select(p => p.Name));
        Assert.Equal(AnalyticsParameterKind.Float, sent[0].Parameter("value")!.Value.Kind);
        Assert.Equal("USD", sent[0].Parameter("currency")!.Value.StringValue);
        Assert.Equal("REWARDED", sent[0].Parameter("ad_format")!.Value.StringValue);
        Assert.Equal(new[] { "ad_network", "reward_type" }, sent[2].Parameters.Select(p => p.Name));
        Assert.Equal("LocalTestNetwork", sent[2].Parameter("ad_network")!.Value.StringValue);
        Assert.Equal("revive", sent[2].Parameter("reward_type")!.Value.StringValue);
    }

    /// <summary>
    /// Time is driven by hand: 10 s of play, 4 s in the ad and 6 s after it. The next level event
    /// should report time 20 and ad_time 4.
    /// </summary>
    [Fact]
    public void AnInterstitialCountsItsTimeIntoTheNextLevelEventAndItsWatch()
    {
        using var world = new SdkWorld("US");
        int clock = 1_700_000_000;
        // The lambda captures the variable, so each later change to clock moves the SDK's time. It
        // is installed before Launch so that the timers start from the same base.
        OrvantoTimeUtils.UtcNow = () => DateTime.UnixEpoch.AddSeconds(clock);
        world.Launch();
        Assert.True(world.RunUntilStarted(), world.Dump());
        Assert.True(world.Host.RunUntil(OrvantoIntegration.IsInterstitialReady, 5), world.Dump());

        clock += 10;
        OrvantoIntegration.ShowInterstitial(InterstitialTypes.game);
        clock += 4;
        // Running the engine shows the ad for 3.5 s of frames but does not move the replaced
        // clock; only the additions to clock do that.
        world.Host.RunFor(3.5f);
        world.Host.Click(world.Ads.FullScreenCloseButton!);
        clock += 6;
        OrvantoIntegration.RaiseLevelStartEvent("level_2", false, "", "");

        var start = world.Analytics.ReadAll().Single(r => r.Name == "level_start");
        Assert.Equal(20, start.Parameter("time")!.Value.IntegerValue);
        Assert.Equal(4, start.Parameter("ad_time")!.Value.IntegerValue);
        Assert.Equal(1, ExternalData.StatsData.InterCount);
        // Back to 0 once the level event has reported the 4 s, so the same ad time is not counted
        // into a later event.
        Assert.Equal(0, OrvantoIntegration.AdInterrupterTimer.CurrentDuration);
        var revenue = world.Analytics.ReadAll().Single(r => r.Name == "ad_revenue");
        Assert.Equal("INTER", revenue.Parameter("ad_format")!.Value.StringValue);
    }

    /// <summary>
    /// Both kinds of ad are asked for too early. Neither may record an attempt, open a screen or
    /// start the ad timer.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoAdReadyMeansNoAttempt(bool interstitial)
    {
        using var world = new SdkWorld("US");
        world.Launch();
        Assert.True(world.RunUntilStarted(), world.Dump());
        // Straight after start-up the first ads are still loading.
        Assert.False(interstitial ? OrvantoIntegration.IsInterstitialReady() : OrvantoIntegration.IsRewardedReady());
        if (interstitial) OrvantoIntegration.ShowInterstitial();
        else OrvantoIntegration.ShowRewarded(AdRewardType.revive);

        // The two kinds report differently: an interstitial that is not ready is logged as a
        // warning, a rewarded ad as an error.
        if (interstitial) Assert.Contains(world.Host.LogLines, l => l.Level == LogLevel.Warning && l.Message == "Ad was not redy!");
        else Assert.Contains(world.Host.LogLines, l => l.Level == LogLevel.Error && l.Message == "AD Not ready!");
        Assert.DoesNotContain(world.Analytics.ReadAll(), r => r.Name == "ad_attempt");
        Assert.Null(world.Ads.FullScreenAd);
        Assert.False(OrvantoIntegration.AdInterrupterTimer.IsTimerCounting);
        // The requested type was revive, but it is not taken over when no ad could be shown.
        Assert.Equal(AdRewardType.other, OrvantoIntegration.CurrentAdRewardType);
    }

    /// <summary>
    /// ShowBanner is called before start-up is complete, so the request has to be remembered and
    /// carried out when start-up finishes.
    /// </summary>
    [Fact]
    public void ABannerAskedForDuringStartUpIsShownRightAfterIt()
    {
        using var world = new SdkWorld("US");
        SdkWorld.Applovin.UseBannerAd = true;
        SdkWorld.Applovin.BannerAdUnitID_ANDROID = "sim-banner";
        world.Launch();
        OrvantoIntegration.ShowBanner();
        Assert.Contains("======[Initilizetion incomplete BANNER show delayed]======", world.Lines);
        Assert.DoesNotContain("======[Initilizetion finished showing BANNER]======", world.Lines);

        Assert.True(world.RunUntilStarted(), world.Dump());
        Assert.Contains("======[Initilizetion finished showing BANNER]======", world.Lines);
        // The banner appears once it has loaded.
        Assert.True(world.Host.RunUntil(() => world.Ads.BannerView("sim-banner") is { ActiveInHierarchy: true }, 3), world.Dump());
        OrvantoIntegration.HideBanner();
        world.Host.Step();
        // The pattern is false for a missing view as well as for an inactive one, so either counts
        // as hidden.
        Assert.False(world.Ads.BannerView("sim-banner") is { ActiveInHierarchy: true });
    }

    /// <summary>
    /// Destroying the scene object must clear the static Instance, stop a running measurement and
    /// drop the subscriptions to the ad client.
    /// </summary>
    [Fact]
    public void TheFacadeObjectStopsListeningWhenDestroyed()
    {
        using var world = new SdkWorld("US");
        world.Launch();
        Assert.True(world.RunUntilStarted(), world.Dump());
        var facade = OrvantoIntegration.Instance!;
        Assert.Equal("OrvantoMethods", facade.Name);
        Assert.True(facade.SceneObject.SurvivesSceneLoad);
        // Started only so that the destruction has a running measurement to stop.
        OrvantoIntegration.FPS_MeasureTool.StartMeasurement();

        SceneObject.Destroy(facade.SceneObject);
        world.Host.Step();

        Assert.Null(OrvantoIntegration.Instance);
        Assert.False(OrvantoIntegration.FPS_MeasureTool.MeasurmentInProcess);
        // The ad client outlives the facade, so its events are raised by hand. A handler still
        // attached would count an interstitial here, and the next call would send ad_revenue.
        world.Ads.Interstitial.RaiseHidden("x", new Popforge.Platform.Services.AdMediation.AdInfo("x", "INTER", "n", "", 0));
        world.Ads.Interstitial.RaiseRevenuePaid("x", new Popforge.Platform.Services.AdMediation.AdInfo("x", "INTER", "n", "", 0.5));
        Assert.Equal(0, ExternalData.StatsData.InterCount);
        Assert.DoesNotContain(world.Analytics.ReadAll(), r => r.Name == "ad_revenue");
    }
}
