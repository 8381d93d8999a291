/*
 * Exercises the launcher's start-up on a headless engine, from the first log marker to the
 * completion flag, along with manual starts, failing services, pause and quit. A typical test
 * creates an SdkWorld, changes settings or service clients, and only then calls Launch, because
 * creating the launcher starts the SDK. The test then drives the frames itself, mostly through
 * RunUntilStarted, which returns false when the completion flag is not set in time. Results are
 * read from the log lines, the local service clients and the callbacks. Settings and the launcher
 * are reached through static members that answer for the current world's engine.
 */
using Orvanto;
using Orvanto.GRDP;
using Orvanto.Internal;
using Xunit;

namespace Popforge.Sdk.Tests.Launch;

public sealed class LauncherTests
{
    [Fact]
    public void TheStartUpRunsItsStepsInOrderAndAnnouncesTheEndLast()
    {
        using var world = new SdkWorld("US");
        SdkWorld.General.OrvantoEventsLogLevel = OrvantoLogLevel.Verbose;
        var recorder = new LaunchRecorder();
        // Starts as true so that the final check also fails when the handler is never called; only
        // a handler that ran and saw the flag unset can make it false.
        bool flagDuringEvent = true;
        OrvantoCallbacks.OnOrvantoInitialized += () => flagDuringEvent = OrvantoLauncher.Instance!.InitSequenceComplete;
        var launcher = world.Launch();

        Assert.Equal("OrvantoCallbacks", OrvantoCallbacks.Instance.Name);
        Assert.NotNull(Scene.Find("OrvantoMethods"));
        Assert.True(world.RunUntilStarted(), world.Dump());

        // Listed in the order they must be logged. The last two texts differ only in their spaces
        // and are two separate log lines; a manual start writes the first of them but not the
        // second.
        var markers = new[]
        {
            "==========[Orvanto_sdk_ver: 1.1.4f1]==========",
            "==========[APPLOVIN_INIT]==========",
            "==========[APPLOVIN_INIT_COMPLETE]==========",
            "==========[FIREBASE_INIT]==========",
            "==========[FIREBASE_DEPENDENCIES_CHECK_COMPLETE]==========",
            "==========[FIREBASE_INIT_COMPLETE]==========",
            "==========[FIREBASE_REMOTE_CONFIG_INIT]==========",
            "==========[ADJUST_INIT]==========",
            "==========[FACEBOOK!]==========",
            "Current custom user_id: " + launcher.UUID,
            "Current consent status: none",
            "=========[INIT_SEQUENCE_FULLY_COMPLETE]=========",
            " =========[INIT_SEQUENCE_FULLY_COMPLETE] ========= ",
        };
        // Each text becomes the index of its first exact match in the log, or -1 when it is
        // missing. The -1 case is rejected first, with the log as the message, because a missing
        // first marker would otherwise still sort correctly. Comparing the indexes with their
        // sorted copy then proves the order.
        var at = markers.Select(world.IndexOfLine).ToArray();
        Assert.All(at, i => Assert.True(i >= 0, world.Dump()));
        Assert.Equal(at.OrderBy(i => i), at);
        Assert.Equal(new[] { "ads US", "remote config", "with consent none", "initialized" }, recorder.Order);
        Assert.False(flagDuringEvent, "the completion flag is set after the initialized events");
        Assert.Equal("US", launcher.ApplovinSdkConfig!.CountryCode);
        Assert.True(world.Attribution.IsStarted);
        Assert.True(world.Audience.IsInitialized);
        Assert.Equal(1, world.Social.ActivationCount);
        Assert.True(File.Exists(Path.Combine(world.Host.DataDirectory, "identifier.uid")));
    }

    /// <summary>
    /// The match asks whether a code of the list contains the country, not whether the two are
    /// equal. So "E" passes because "DE" contains it, "DEU" fails because it is longer than the
    /// code it resembles, and "de" fails because the comparison is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("DE", true)]
    [InlineData("GB", true)]
    [InlineData("HR", false)]
    [InlineData("de", false)]
    [InlineData("DEU", false)]
    [InlineData("E", true)]
    [InlineData("", true)]
    public void ACountryIsInTheRegionWhenSomeCodeOfTheListContainsIt(string country, bool expected)
    {
        using var world = new SdkWorld();
        Assert.Equal(expected, OrvantoLauncher.IsGdprCountry(country));
    }

    [Fact]
    public void ASecondLauncherDestroysItselfAndLeavesTheFirstRegistered()
    {
        using var world = new SdkWorld();
        var first = world.Launch();
        // The first launcher gets a frame of its own before the second appears, so the duplicate
        // meets one that is already registered and running.
        world.Host.Step();
        var second = Scene.Create("SecondLauncher").AddComponent<OrvantoLauncher>();
        world.Host.Step();

        Assert.False(second.Exists);
        Assert.Same(first, OrvantoLauncher.Instance);
        Assert.Contains(world.Host.Errors, e => e.Message == "===[Duplicate launcher detected! Launch Aborted!]===");
        Assert.True(world.RunUntilStarted());
        // The first launcher must still finish, and a single ad-client marker shows that the
        // duplicate did not begin a sequence before it was destroyed.
        Assert.Single(world.Lines, l => l == "==========[APPLOVIN_INIT]==========");
    }

    [Fact]
    public void TheLauncherAndItsCompanionsSurviveASceneLoad()
    {
        using var world = new SdkWorld();
        world.Launch();
        Assert.True(world.RunUntilStarted());
        // Loading another scene is what would remove ordinary objects; the launcher and both
        // companion objects must still be found after it and after one more frame.
        world.Host.Load(() => Scene.Create("NextScene"));
        world.Host.Step();
        Assert.NotNull(OrvantoLauncher.Instance);
        Assert.NotNull(Scene.Find("OrvantoCallbacks"));
        Assert.NotNull(Scene.Find("OrvantoMethods"));
    }

    [Fact]
    public void StartSdkIsIgnoredUnlessTheSettingsAskForAManualStart()
    {
        using var world = new SdkWorld();
        var launcher = world.Launch();
        OrvantoManualStart.StartSDK("custom-id");
        Assert.True(world.RunUntilStarted());
        // Two more seconds run after completion, so that a second start caused by the ignored call
        // would have time to log a second ad-client marker.
        world.Host.RunFor(2);
        Assert.Single(world.Lines, l => l == "==========[APPLOVIN_INIT]==========");
        Assert.NotEqual("custom-id", launcher.UUID);
    }

    [Fact]
    public void AManualStartWaitsForTheGameAndUsesItsIdentifierOnAFreshInstall()
    {
        using var world = new SdkWorld();
        // Has to be set before Launch, since creating the launcher otherwise begins the sequence
        // without waiting for the game.
        SdkWorld.General.StartSdkManually = true;
        var launcher = world.Launch();
        // Three seconds are far more than the 0.1 second start delay of the world's ad client, so
        // the absent marker means the launcher is waiting and not merely slow.
        world.Host.RunFor(3);
        Assert.False(launcher.InitSequenceComplete);
        Assert.DoesNotContain("==========[APPLOVIN_INIT]==========", world.Lines);

        OrvantoManualStart.StartSDK("player-42");
        Assert.True(world.RunUntilStarted());
        Assert.Equal("player-42", launcher.UUID);
        Assert.Equal("player-42", world.Ads.UserId);
        Assert.Contains("=========[INIT_SEQUENCE_FULLY_COMPLETE]=========", world.Lines);
        // The spaced variant of the completion line belongs to the automatic start and must not
        // appear here.
        Assert.DoesNotContain(" =========[INIT_SEQUENCE_FULLY_COMPLETE] ========= ", world.Lines);
        Assert.True(File.Exists(Path.Combine(world.Host.DataDirectory, "identifier.uid")));
    }

    /// <summary>
    /// Two worlds run one after the other on the same data directory, which makes the second a
    /// later launch of the same installation. The directory carries the identifier, the preferences
    /// and the recorded events from one to the other.
    /// </summary>
    [Fact]
    public void AManualStartWithTheGamesIdentifierOnAFreshInstallSendsInitOnceAndNotAgainOnTheNextLaunch()
    {
        var dir = Path.Combine(Path.GetTempPath(), "popforge-custom-id-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first world before the second is built on the same directory,
            // so the two never hold its files together.
            using (var first = new SdkWorld("US", dir))
            {
                SdkWorld.General.StartSdkManually = true;
                first.Launch();
                OrvantoManualStart.StartSDK("player-7");
                Assert.True(first.RunUntilStarted(), first.Dump());
                Assert.True(ExternalData.IsFirstLaunch);
                // Assert.Single also returns the one matching record, so the count and the user_id
                // parameter are checked on the same event.
                var init = Assert.Single(first.Analytics.ReadAll(), r => r.Name == "Init");
                Assert.Equal("player-7", init.Parameter("user_id")!.Value.StringValue);
                Assert.Equal(1, Prefs.GetInt("InitSended"));
            }
            using var second = new SdkWorld("US", dir);
            SdkWorld.General.StartSdkManually = true;
            second.Launch();
            // A different identifier is offered on purpose: the stored "player-7" has to win over
            // "player-8", because the game's identifier counts only on a fresh install.
            OrvantoManualStart.StartSDK("player-8");
            Assert.True(second.RunUntilStarted(), second.Dump());
            Assert.False(ExternalData.IsFirstLaunch);
            // One events file for both launches: still one Init, and the stored identifier kept.
            Assert.Single(second.Analytics.ReadAll(), r => r.Name == "Init");
            Assert.Equal("player-7", OrvantoLauncher.Instance!.UUID);
        }
        finally
        {
            // The second world is already disposed here, as its using declaration ends with the
            // try block. The directory may be missing if the first world failed early.
            if (Directory.Exists(dir))
            {
                // Attributes are reset first because Windows refuses to delete read-only files.
                // GetFiles covers the top level only, so a read-only file in a subfolder would not
                // be reset.
                foreach (var f in Directory.GetFiles(dir)) File.SetAttributes(f, FileAttributes.Normal);
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [Fact]
    public void AManualStartWithoutALauncherFailsNamingTheFix()
    {
        // The world is created but never launched, so StartSDK finds no launcher on this engine
        // and must throw instead of doing nothing.
        using var world = new SdkWorld();
        var e = Assert.Throws<InvalidOperationException>(() => OrvantoManualStart.StartSDK());
        Assert.Contains("first scene", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutAnSdkKeyTheCountryCountsAsOutsideTheRegionAndStartUpGoesOn()
    {
        // "DE" is a country of the consent region, so a consent screen would be due if the country
        // were known. Without a key the ad client does not start and no country arrives.
        using var world = new SdkWorld("DE");
        SdkWorld.Applovin.MaxSdkKey = "";
        var recorder = new LaunchRecorder();
        world.Launch();
        bool screenSeen = false;
        // The condition doubles as a probe: it looks for the consent screen each time it is
        // evaluated and remembers a sighting, since a screen that opened and closed during the run
        // would be missed by a single look at the end.
        Assert.True(world.Host.RunUntil(() =>
        {
            screenSeen |= world.ConsentScreen is not null;
            return world.Launcher!.InitSequenceComplete;
        }, 20));
        Assert.False(screenSeen);
        Assert.Null(world.Launcher!.ApplovinSdkConfig);
        Assert.Contains(world.Host.Errors, e => e.Message == "==========[Applovin MAX sdk key was not set! Initialization STOPPED!]==========");
        // No "ads" entry comes first, because the ad client never reported itself initialized; the
        // rest of the sequence keeps its usual order.
        Assert.Equal(new[] { "remote config", "with consent none", "initialized" }, recorder.Order);
        Assert.False(world.Ads.IsInitialized);
        Assert.True(world.Social.IsInitialized);
    }

    [Fact]
    public void OnIosOnlyTheAdClientStartsAndBothEventsAreRaised()
    {
        using var world = new SdkWorld("DE");
        // Set after the world exists and before Launch, so the whole sequence takes the iOS path.
        // Even with "DE" no consent screen remains, and "remote config" is absent from the
        // recorded order.
        OrvantoRuntimePlatform.IsIOS = true;
        var recorder = new LaunchRecorder();
        world.Launch();
        Assert.True(world.RunUntilStarted());
        Assert.Null(world.ConsentScreen);
        Assert.Equal(new[] { "ads DE", "with consent none", "initialized" }, recorder.Order);
        Assert.DoesNotContain("==========[FIREBASE_INIT]==========", world.Lines);
        Assert.False(world.Social.IsInitialized);
        Assert.False(world.Attribution.IsStarted);
    }

    [Fact]
    public void AFailingAnalyticsStartIsLoggedWithItsTraceAndTheOtherServicesStillStart()
    {
        using var world = new SdkWorld();
        // Installed on this world's engine only; the world takes it away with it.
        AnalyticsService.Use(world.Host.Engine, new ThrowingAnalyticsClient());
        var recorder = new LaunchRecorder();
        world.Launch();
        Assert.True(world.RunUntilStarted(), world.Dump());
        // The three spaces and "at" open each frame line of a .NET stack trace, so finding them
        // beside the exception's message shows that the trace was logged too.
        Assert.Contains(world.Host.Errors, e => e.Message.Contains("the client library is missing", StringComparison.Ordinal) && e.Message.Contains("   at ", StringComparison.Ordinal));
        Assert.DoesNotContain("==========[FIREBASE_INIT_COMPLETE]==========", world.Lines);
        // The remote-configuration marker follows the analytics step in the sequence, so its
        // presence shows that the failure was contained there and did not end the start-up.
        Assert.Contains("==========[FIREBASE_REMOTE_CONFIG_INIT]==========", world.Lines);
        Assert.True(world.Attribution.IsStarted);
        Assert.Equal("initialized", recorder.Order[^1]);
    }

    [Fact]
    public void ADependencyProblemIsNamedAndIdfvIsStillSet()
    {
        using var world = new SdkWorld();
        world.Analytics.DependencyStatus = AnalyticsDependencyStatus.UnavailableUpdating;
        world.Launch();
        Assert.True(world.RunUntilStarted());
        Assert.Contains(world.Host.Errors, e => e.Message == "Could not resolve all Firebase dependencies: UnavailableUpdating");
        Assert.Null(world.Analytics.UserId);
        // Single throws unless exactly one record matches, so the device identifier must be
        // written once, although the user id stays unset when the dependencies are unavailable.
        var idfv = world.Analytics.ReadAll().Single(r => r.IsUserProperty && r.Name == "idfv");
        Assert.Equal(AppInfo.DeviceId, idfv.Value);
    }

    [Fact]
    public void AnAvailableAnalyticsClientGetsTheUserTheTimeoutAndTheQuietLogLevel()
    {
        using var world = new SdkWorld();
        var launcher = world.Launch();
        Assert.True(world.RunUntilStarted());
        // The launcher's identifier goes to two receivers, analytics and the crash reporter, and
        // both must hold the same one.
        Assert.Equal(launcher.UUID, world.Analytics.UserId);
        Assert.Equal(launcher.UUID, world.Analytics.CrashReporterUserId);
        Assert.Equal(TimeSpan.FromMinutes(20), world.Analytics.SessionTimeout);
        Assert.Equal(AnalyticsLogLevel.Assert, world.Analytics.LogLevel);
        Assert.True(world.Analytics.CollectionEnabled);
    }

    [Fact]
    public void TheDependencyCheckAnsweringOnAWorkerThreadIsWaitedFor()
    {
        using var world = new SdkWorld();
        // Undoes the world's default of answering at once, so the launcher has to keep polling or
        // awaiting across frames until another thread completes the check.
        world.Analytics.AnswerOnWorkerThread = true;
        var launcher = world.Launch();
        // The limit is wall-clock time, because the worker thread runs by the real clock and not
        // by frames. The short sleep in the loop lets that thread run between steps.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!launcher.InitSequenceComplete && DateTime.UtcNow < deadline)
        {
            world.Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(launcher.InitSequenceComplete);
        Assert.Equal(launcher.UUID, world.Analytics.UserId);
    }

    [Fact]
    public void UnreachableRemoteConfigurationLeavesTheSettingsAndTheLaterStartsStillHappen()
    {
        using var world = new SdkWorld();
        world.UseRemoteConfig(new LocalRemoteConfigClient(world.Host.Engine, new RemoteConfigOptions { Fail = true, DelaySeconds = 0.5 }));
        // Recognisable values that the fetch would replace if it succeeded. Finding "before" and 3
        // afterwards shows that a failed fetch writes neither defaults nor empty values over the
        // settings.
        SdkWorld.General.AB_Group = "before";
        SdkWorld.General.AB_Test = 3;
        var recorder = new LaunchRecorder();
        world.Launch();
        Assert.True(world.RunUntilStarted());
        Assert.Empty(recorder.RemoteConfig);
        Assert.Equal("before", SdkWorld.General.AB_Group);
        Assert.Equal(3, SdkWorld.General.AB_Test);
        Assert.Contains(world.Host.Errors, e => e.Message.Contains("could not be reached", StringComparison.Ordinal));
        Assert.True(world.Attribution.IsStarted);
        Assert.True(world.Social.IsInitialized);
        Assert.True(world.Audience.IsInitialized);
    }

    /// <summary>
    /// The served text is read as a 64-bit number and cut to its low 32 bits: 5000000000 -
    /// 4294967296 = 705032704. Values that fit an int, such as 7 and -1, come through unchanged.
    /// </summary>
    [Theory]
    [InlineData("5000000000", "b", 705032704)]
    [InlineData("7", "group_a", 7)]
    [InlineData("-1", "", -1)]
    public void RemoteConfigurationArrivesAsGroupAndLow32BitsOfTheTest(string served, string group, int expected)
    {
        using var world = new SdkWorld();
        var remote = new ScriptedRemoteConfig(new() { ["ab_test"] = served, ["ab_group"] = group });
        world.UseRemoteConfig(remote);
        var recorder = new LaunchRecorder();
        world.Launch();
        Assert.True(world.RunUntilStarted());
        Assert.Equal(new[] { (group, expected) }, recorder.RemoteConfig);
        Assert.Equal(group, SdkWorld.General.AB_Group);
        Assert.Equal(expected, SdkWorld.General.AB_Test);
        // Defaults must be set before the fetch, and fetched values count only once activated. The
        // zero expiration checked next asks for fresh values instead of cached ones.
        Assert.Equal(new[] { "defaults", "fetch", "activate" }, remote.Calls);
        Assert.Equal(TimeSpan.Zero, remote.CacheExpiration);
        Assert.Equal(new object[] { 0L, "" }, remote.Defaults!.Values.ToArray());
        // Keys and values are compared in the dictionary's enumeration order, so swapping the two
        // defaults would fail this check.
        Assert.Equal(new[] { "ab_test", "ab_group" }, remote.Defaults!.Keys.ToArray());
    }

    [Fact]
    public void WithAttributionOffTheSocialAndAudienceStartsStillHappen()
    {
        using var world = new SdkWorld();
        // Turning attribution off must skip only its own step; the social and audience starts come
        // after it and must not depend on it.
        SdkWorld.Adjust.UseAdjust = false;
        world.Launch();
        Assert.True(world.RunUntilStarted());
        Assert.False(world.Attribution.IsStarted);
        Assert.DoesNotContain("==========[ADJUST_INIT]==========", world.Lines);
        Assert.True(world.Social.IsInitialized);
        Assert.True(world.Audience.IsInitialized);
    }

    [Fact]
    public void PauseResumeAndQuitReachTheirSubscribers()
    {
        using var world = new SdkWorld();
        var seen = new List<string>();
        OrvantoCallbacks.OnApplicationMoveToBackground += () => seen.Add("background");
        OrvantoCallbacks.OnApplicationMoveOutOfBackground += () => seen.Add("foreground");
        OrvantoCallbacks.OnApplicationQuitEvent += () => seen.Add("quit");
        world.Launch();
        Assert.True(world.RunUntilStarted());

        // The engine raises these directly, standing for the operating system, and the shared list
        // shows both that each arrived once and in which order.
        world.Host.Engine.RaiseAppPause(true);
        world.Host.Engine.RaiseAppPause(false);
        world.Host.Engine.RaiseAppQuit();

        Assert.Equal(new[] { "background", "foreground", "quit" }, seen);
    }

    /// <summary>
    /// Start-up activates the social SDK once whatever useFacebook says; the setting decides only
    /// about the resume. So (true, true) gives 1 + 1 = 2, (false, true) gives 1 + 0 = 1, and
    /// without a start the resume adds nothing, leaving 0.
    /// </summary>
    [Theory]
    [InlineData(true, true, 2)]
    [InlineData(false, true, 1)]
    [InlineData(true, false, 0)]
    public void ResumingReactivatesTheSocialSdkOnlyWhenUsedAndStarted(bool useFacebook, bool started, int activations)
    {
        using var world = new SdkWorld();
        SdkWorld.General.UseFacebook = useFacebook;
        // A launcher told to wait for a manual start that never comes is the "not started" case.
        SdkWorld.General.StartSdkManually = !started;
        world.Launch();
        if (started) Assert.True(world.RunUntilStarted());
        else world.Host.RunFor(1);

        world.Host.Engine.RaiseAppPause(true);
        // Checked between pause and resume, so that a second activation can only come from the
        // resume.
        Assert.Equal(started ? 1 : 0, world.Social.ActivationCount);
        world.Host.Engine.RaiseAppPause(false);
        Assert.Equal(activations, world.Social.ActivationCount);
    }

    [Fact]
    public void QueuedEventsLeaveWhenStartUpCompletesAndWhenTheAppGoesToTheBackground()
    {
        using var world = new SdkWorld();
        // Start-up never runs in this test, so nothing but the pause can send the event. The frame
        // stepped after scheduling shows that the queue holds it until then.
        SdkWorld.General.StartSdkManually = true;
        world.Launch();
        Orvanto.Internal.Events.OrvantoEventQueue.ScheduleEvent(new Orvanto.Internal.Events.OrvantoAnalicsEvent("queued_before_start"));
        world.Host.Step();
        Assert.DoesNotContain(world.Analytics.ReadAll(), r => r.Name == "queued_before_start");
        world.Host.Engine.RaiseAppPause(true);
        Assert.Contains(world.Analytics.ReadAll(), r => r.Name == "queued_before_start");
    }

    [Fact]
    public void TheConsoleIsMadeUnderTheLauncherWhenTheSettingsEnableIt()
    {
        using var world = new SdkWorld();
        SdkWorld.General.EnableEngameConsole = true;
        var template = new SceneObject("ConsoleTemplate");
        world.Host.Load(() =>
        {
            var obj = new SceneObject("SdkLauncher");
            // Built by hand instead of through Launch, because the template has to be assigned
            // before the object enters the scene and the launcher starts.
            obj.AddComponent(new OrvantoLauncher { m_consolePrefab = template });
            Scene.Add(obj);
        });
        var launcher = OrvantoLauncher.Instance!;
        // Read straight after the load with no further Step, so the console must exist by the time
        // Load returns.
        Assert.NotNull(launcher.Console);
        Assert.Same(launcher.Transform, launcher.Console!.Transform.Parent);
    }
}
