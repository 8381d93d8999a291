/*
 * Runs LocalAdMediationClient inside a headless host and checks what it reports and shows. Each
 * test builds a Sim, which turns the events of four ad formats into lines of one list, Seen. After
 * Start, a test asks for loads or shows, runs the host long enough for the configured delay to
 * pass, clicks the ad's buttons and compares Seen with what it expects. Nearly all steps depend on
 * the order start, load, wait, show; two tests break that order to see the failure codes.
 */
using Xunit;

namespace Popforge.Platform.Tests.Services;

public sealed class AdSimulatorTests
{
    /// <summary>
    /// Owns the host and the client of one test. The client lives on the host's engine, so
    /// disposing the Sim disposes the host alone.
    /// </summary>
    private sealed class Sim : IDisposable
    {
        public Sim(Action<AdSimulatorOptions>? configure = null)
        {
            Host = new HeadlessHost();
            // The waits in the tests are tuned to these delays: 0.6 s outlasts a load of 0.5, 3.1
            // s outlasts the interstitial countdown of 3, and 5.2 s outlasts the rewarded length
            // of 5. Raise a delay here and those waits must grow too.
            var options = new AdSimulatorOptions { CountryCode = "DE", InitDelaySeconds = 0.1, LoadDelaySeconds = 0.5, InterstitialCloseAfterSeconds = 3, RewardedLengthSeconds = 5 };
            // Runs after the defaults are set and before the client is built, so a test's own
            // values win and the client starts with them.
            configure?.Invoke(options);
            Client = new LocalAdMediationClient(Host.Engine, options);
            // The handlers are attached before Initialize is called, so no event is missed, and
            // all formats write to the same list, which keeps the order between them.
            foreach (var (name, events) in new[] { ("inter", Client.Interstitial), ("rewarded", Client.Rewarded), ("banner", Client.Banner), ("mrec", Client.Mrec) })
            {
                events.Loaded += (u, i) => Seen.Add($"{name} loaded {u}");
                // Only the code is written, not the unit, so failures of different units give
                // equal lines that a test can count.
                events.LoadFailed += (u, e) => Seen.Add($"{name} load failed {e.Code}");
                events.Displayed += (u, i) => Seen.Add($"{name} displayed {i.Placement}");
                events.DisplayFailed += (u, e, i) => Seen.Add($"{name} display failed {e.Code}");
                events.Clicked += (u, i) => Seen.Add($"{name} clicked");
                events.Hidden += (u, i) => Seen.Add($"{name} hidden");
                events.Expanded += (u, i) => Seen.Add($"{name} expanded");
                events.Collapsed += (u, i) => Seen.Add($"{name} collapsed");
                events.ReceivedReward += (u, r, i) => Seen.Add($"{name} reward {r.Label} {r.Amount}");
                events.RevenuePaid += (u, i) => Seen.Add($"{name} revenue {i.Revenue} {i.NetworkName} {i.Placement}");
            }
            Client.Initialized += c => Seen.Add($"started {c.CountryCode} {c.IsSuccessfullyInitialized}");
        }

        public HeadlessHost Host { get; }

        public LocalAdMediationClient Client { get; }

        public List<string> Seen { get; } = new();

        /// <summary>
        /// Asks for the start and runs the host until the client says it is initialized, failing
        /// the test if that does not happen within the limit of 2. The init delay of 0.1 fits well
        /// inside it.
        /// </summary>
        public void Start()
        {
            Client.Initialize("key", "user-1");
            Assert.True(Host.RunUntil(() => Client.IsInitialized, 2));
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void TheStartAnswersOnALaterFrameWithTheConfiguredCountry()
    {
        using var sim = new Sim();
        sim.Client.Initialize("key", "user-1");
        // Initialize itself must raise nothing; the answer may come only once the host runs
        // frames.
        Assert.Empty(sim.Seen);
        // This calls Initialize a second time while the first is still pending. The single
        // "started" line expected below means the repeated call adds no second answer.
        sim.Start();
        Assert.Equal(new[] { "started DE True" }, sim.Seen);
        Assert.Equal("user-1", sim.Client.UserId);
    }

    [Fact]
    public void AnInterstitialLoadsShowsClosesOnlyAfterItsCountdownAndPaysItsRevenue()
    {
        using var sim = new Sim();
        sim.Start();
        sim.Client.LoadInterstitial("inter-1");
        Assert.False(sim.Client.IsInterstitialReady("inter-1"));
        // 0.6 s is past the load delay of 0.5, so the ad that was not ready a line ago is now.
        sim.Host.RunFor(0.6f);
        Assert.True(sim.Client.IsInterstitialReady("inter-1"));

        sim.Client.ShowInterstitial("inter-1", "game");
        Assert.NotNull(sim.Client.FullScreenAd);
        // Showing uses up the loaded ad: the unit has to be loaded again before it can be shown
        // again.
        Assert.False(sim.Client.IsInterstitialReady("inter-1"));
        var close = sim.Client.FullScreenCloseButton!;
        // No time has run since the ad appeared, so the 3 s countdown is still open and this click
        // must leave the ad in place.
        sim.Host.Click(close);
        Assert.NotNull(sim.Client.FullScreenAd);
        sim.Host.Click(sim.Client.FullScreenAdBody!);
        // The countdown runs in real time, so it runs with game time stopped too.
        sim.Host.Engine.TimeScale = 0;
        sim.Host.RunFor(3.1f);
        sim.Host.Click(close);
        sim.Host.Step();

        Assert.Null(sim.Client.FullScreenAd);
        // Comparing the whole list also proves that the early click on the close button reported
        // nothing. Sim sets neither revenue nor network name, so 0.012 and LocalTestNetwork are
        // the simulator's own defaults.
        Assert.Equal(new[] { "started DE True", "inter loaded inter-1", "inter displayed game", "inter revenue 0.012 LocalTestNetwork game", "inter clicked", "inter hidden" }, sim.Seen);
    }

    [Fact]
    public void ARewardedAdGrantsItsRewardOnlyWhenItRanToTheEnd()
    {
        using var sim = new Sim(o =>
        {
            o.RewardLabel = "gems";
            o.RewardAmount = 5;
        });
        sim.Start();
        sim.Client.LoadRewardedAd("rew");
        sim.Host.RunFor(0.6f);
        sim.Client.ShowRewardedAd("rew", "revive");
        // 2 of the 5 seconds: unlike the interstitial, a rewarded ad can be closed early, at the
        // price of its reward.
        sim.Host.RunFor(2);
        sim.Host.Click(sim.Client.FullScreenCloseButton!);
        Assert.DoesNotContain(sim.Seen, s => s.Contains("reward gems", StringComparison.Ordinal));
        Assert.Contains("rewarded hidden", sim.Seen);

        sim.Client.LoadRewardedAd("rew");
        sim.Host.RunFor(0.6f);
        sim.Client.ShowRewardedAd("rew", "revive");
        // Past the full 5 s. The reward is reported while the ad is still open, before the close
        // button is clicked.
        sim.Host.RunFor(5.2f);
        Assert.Contains("rewarded reward gems 5", sim.Seen);
        sim.Host.Click(sim.Client.FullScreenCloseButton!);
        Assert.Null(sim.Client.FullScreenAd);
        // One "hidden" for each of the two shows, whether or not the reward was earned.
        Assert.Equal(2, sim.Seen.Count(s => s == "rewarded hidden"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EscOverAFullScreenAdDoesNotPauseTheGameAndPausesAgainOnceTheAdIsClosed(bool rewarded)
    {
        using var sim = new Sim(o =>
        {
            o.RewardLabel = "gems";
            o.RewardAmount = 5;
        });
        // Registers the client with the engine, so code that looks up the ad client there can tell
        // that an ad is open. The other tests call the client directly and do without this.
        sim.Host.Engine.Clients.Set<IAdMediationClient>(sim.Client);
        sim.Start();
        if (rewarded) sim.Client.LoadRewardedAd("ad");
        else sim.Client.LoadInterstitial("ad");
        sim.Host.RunFor(0.6f);
        if (rewarded) sim.Client.ShowRewardedAd("ad", "x3");
        else sim.Client.ShowInterstitial("ad", "game");
        Assert.True(sim.Client.IsShowingFullScreenAd);

        foreach (var request in new[] { HostRequests.TogglePause, HostRequests.Pause })
        {
            // The request waits in the backend until the next Step handles it, so each of the two
            // kinds gets a frame and a check of its own.
            sim.Host.Backend.Pending = request;
            sim.Host.Step();
            Assert.False(sim.Host.Host.Pause.IsPaused, $"{request} paused the game under the ad");
            Assert.Equal(1f, sim.Host.Engine.TimeScale);
        }
        // The ad runs to its end as it would without the key: the reward is paid once, the close button works.
        sim.Host.RunFor(5.2f);
        // An interstitial grants nothing, so its count is 0; for the rewarded ad exactly 1 shows
        // that the swallowed key presses neither lost nor doubled the reward.
        Assert.Equal(rewarded ? 1 : 0, sim.Seen.Count(s => s == "rewarded reward gems 5"));
        sim.Host.Click(sim.Client.FullScreenCloseButton!);
        sim.Host.Step();
        Assert.False(sim.Client.IsShowingFullScreenAd);

        // The same request that was ignored under the ad must work now. Had the earlier toggle
        // been held back and applied on closing, this one would unpause and the check would fail.
        sim.Host.Backend.Pending = HostRequests.TogglePause;
        sim.Host.Step();
        Assert.True(sim.Host.Host.Pause.IsPaused, "with the ad closed Esc pauses again");
    }

    /// <summary>
    /// Rates 0 and 1 fix the result for all 20 loads. The even split at 0.5 belongs to seed 3 and
    /// the order in which the client draws its numbers, so a change in how often it draws can break
    /// that row.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0, 20)]
    [InlineData(1.0, 20, 0)]
    [InlineData(0.5, 10, 10)]
    public void TheFillRateDecidesHowManyLoadsGetAnAdRepeatablyWithTheSeed(double fillRate, int loaded, int failed)
    {
        using var sim = new Sim(o =>
        {
            o.FillRate = fillRate;
            o.Seed = 3;
        });
        sim.Start();
        for (int i = 0; i < 20; i++)
        {
            sim.Client.LoadInterstitial("u" + i);
            // 0.55 s is just over the load delay of 0.5, so each load is answered before the next
            // one is asked for.
            sim.Host.RunFor(0.55f);
        }
        Assert.Equal(loaded, sim.Seen.Count(s => s.StartsWith("inter loaded", StringComparison.Ordinal)));
        Assert.Equal(failed, sim.Seen.Count(s => s == "inter load failed 204"));
    }

    [Fact]
    public void ShowingWithoutAReadyAdReportsADisplayFailure()
    {
        using var sim = new Sim();
        sim.Start();
        sim.Client.ShowInterstitial("nothing");
        sim.Client.ShowRewardedAd("nothing");
        // No frame runs between the two calls and this check, so the display failures have to be
        // raised inside the show calls themselves.
        Assert.Equal(new[] { "started DE True", "inter display failed -24", "rewarded display failed -24" }, sim.Seen);
        Assert.Null(sim.Client.FullScreenAd);
    }

    [Fact]
    public void LoadsBeforeTheStartFailAsNotStarted()
    {
        using var sim = new Sim();
        // Start is left out on purpose of the case: the load is refused with its own code, and a
        // full second of frames brings no later "loaded" line.
        sim.Client.LoadInterstitial("early");
        sim.Host.RunFor(1);
        Assert.Equal(new[] { "inter load failed -5601" }, sim.Seen);
    }

    /// <summary>
    /// The two numbers serve as both anchor and pivot, with y counted from the bottom: TopCenter
    /// gives (0.5, 1), so the banner's top edge sits on the screen's top edge.
    /// </summary>
    [Theory]
    [InlineData(AdPosition.TopCenter, 0.5f, 1f)]
    [InlineData(AdPosition.BottomCenter, 0.5f, 0f)]
    [InlineData(AdPosition.CenterLeft, 0f, 0.5f)]
    public void ABannerShowsAtItsPositionInItsColourAndPaysPerShow(AdPosition position, float ax, float ay)
    {
        using var sim = new Sim();
        sim.Start();
        sim.Client.CreateBanner("b", position);
        sim.Client.SetBannerExtraParameter("b", "adaptive_banner", "true");
        sim.Client.SetBannerBackgroundColor("b", new Color(0.1f, 0.2f, 0.3f));
        // Called while the banner is still loading. There is no view yet, but the wish to show is
        // kept and carried out once the load arrives.
        sim.Client.ShowBanner("b");
        Assert.Null(sim.Client.BannerView("b"));
        sim.Host.RunFor(0.6f);

        var view = sim.Client.BannerView("b")!;
        var box = view.Transform.GetChild(0).SceneObject;
        var rect = box.GetComponent<UiRect>()!;
        Assert.Equal(new System.Numerics.Vector2(ax, ay), rect.AnchorMin);
        Assert.Equal(new System.Numerics.Vector2(ax, ay), rect.Pivot);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), box.GetComponent<UiImage>()!.Color);
        Assert.Equal(1080, rect.SizeDelta.X);
        Assert.Equal("true", sim.Client.BannerExtraParameter("b", "adaptive_banner"));
        var screen = rect.ScreenRect;
        // The screen measures 540 by 960 while the banner is 1080 canvas units wide, so it must be
        // scaled down to fit. The half pixel on each side allows for rounding.
        var canvas = new Rect(0, 0, 540, 960);
        Assert.True(screen.X >= canvas.X - 0.5f && screen.XMax <= canvas.XMax + 0.5f && screen.Y >= -0.5f && screen.YMax <= 960.5f, $"the banner lies on the screen: {screen}");

        sim.Client.HideBanner("b");
        sim.Host.Step();
        Assert.Null(sim.Client.BannerView("b"));
        sim.Client.ShowBanner("b");
        // The second ShowBanner reuses the loaded ad: no host time passes after it, yet its
        // revenue line is already there.
        Assert.Equal(2, sim.Seen.Count(s => s.StartsWith("banner revenue", StringComparison.Ordinal)));
    }

    [Fact]
    public void AClickOnAnMrecOpensTheAdvertiserPageWhichExpandsAndCollapsesIt()
    {
        using var sim = new Sim();
        sim.Start();
        sim.Client.CreateMRec("m", AdPosition.Centered);
        sim.Client.ShowMRec("m");
        sim.Host.RunFor(0.6f);
        var body = sim.Client.MrecView("m")!.GetComponentInChildren<UiButton>()!;
        sim.Host.Click(body);
        var page = Scene.Find("TestAdvertiserPage")!;
        sim.Host.Click(page.GetComponentInChildren<UiButton>()!);
        sim.Host.Step();
        Assert.Null(Scene.Find("TestAdvertiserPage"));
        // Skip(1) drops the "started" line. The placement is blank because none was given, which
        // leaves the space after the network name, and an MREC reports no "displayed" line.
        Assert.Equal(new[] { "mrec loaded m", "mrec revenue 0.0015 LocalTestNetwork ", "mrec clicked", "mrec expanded", "mrec collapsed" }, sim.Seen.Skip(1));
    }

    [Fact]
    public void ABannerThatFailsToLoadRetriesByItself()
    {
        using var sim = new Sim(o => o.FillRate = 0);
        sim.Start();
        sim.Client.CreateBanner("b", AdPosition.BottomCenter);
        // With nothing to fill it, the first load fails after 0.5 s, and 11 s leave room for
        // exactly one retry. The banner is never shown, so the retry does not depend on that; a
        // different retry interval can change the count.
        sim.Host.RunFor(11);
        Assert.Equal(2, sim.Seen.Count(s => s == "banner load failed 204"));
    }

    [Fact]
    public void TheDebuggerListsTheStateAndCloses()
    {
        using var sim = new Sim();
        sim.Start();
        sim.Client.SetHasUserConsent(true);
        sim.Client.LoadInterstitial("inter-1");
        sim.Host.RunFor(0.6f);
        sim.Client.ShowMediationDebugger();
        var screen = sim.Client.DebuggerScreen!;
        // Joins all texts on the screen, so the checks hold however the lines are spread over
        // UiText objects.
        var text = string.Join("\n", screen.GetComponentsInChildren<UiText>().Select(t => t.PlainText));
        Assert.Contains("country: DE", text, StringComparison.Ordinal);
        Assert.Contains("user consent: given", text, StringComparison.Ordinal);
        Assert.Contains("interstitial inter-1: ready (1 loads)", text, StringComparison.Ordinal);
        // Single demands that the close button is the only button; a second one on this screen
        // would make this line throw.
        sim.Host.Click(screen.GetComponentsInChildren<UiButton>().Single());
        sim.Host.Step();
        Assert.Null(sim.Client.DebuggerScreen);
    }

    [Fact]
    public void TheSimulatorObjectSurvivesASceneLoad()
    {
        using var sim = new Sim();
        sim.Start();
        // The load below finishes only if the part of the simulator that counts its delay still
        // gets frames after the scene change.
        sim.Host.Load(() => Scene.Create("Other"));
        sim.Client.LoadInterstitial("x");
        sim.Host.RunFor(0.6f);
        Assert.True(sim.Client.IsInterstitialReady("x"));
    }
}
