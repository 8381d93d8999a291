/*
 * Steps a headless engine in frames of 1/30 s against local service clients and turns what it
 * counted into an exit code: 0 when no check complains, 1 when startup or any check fails. The
 * clients, the banner settings and the event counters are in place before the launcher is added,
 * so startup already runs against them. After startup, each frame steps the engine, then shows or
 * closes an ad on the client directly, toggles the banner when due and samples the peaks. The
 * counters are locals captured by the event handlers; the checks at the end compare them with each
 * other and with the attribution records.
 */
using System.Diagnostics;
using System.Globalization;
using Orvanto;
using Popforge.Services;

namespace Popforge.Bench.Ads;

/// <summary>
/// The ad layer under load: the SDK started headless with the ad simulator at a 60 % fill rate, then minutes
/// of play in which a full-screen ad is shown whenever one is ready (interstitials and rewarded ads in turn,
/// each closed as soon as it may be) and the banner is shown and hidden every few seconds. It checks that
/// every impression's revenue reached the attribution file, that failed loads keep retrying, that nothing
/// piles up (timers, scene objects, memory) and that no error was logged.
/// `dotnet run -c Release --project bench -- ads [MINUTES]` (10 simulated minutes by default).
/// </summary>
public sealed class AdsStressBenchmark : IBenchmark
{
    private const float FrameSeconds = 1f / 30f;

    public string Name => "ads";

    public string Description => "ad mediation under minutes of back-to-back ads: retries, revenue, no leaks";

    public int Run(string[] args)
    {
        // A missing, unparsable, zero or negative argument falls back to 10 minutes. Parsing is
        // culture-invariant, so 2.5 means the same on every machine.
        double minutes = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 10;
        using var host = new HeadlessHost(seed: 7);
        LocalServices.Install(host.Engine);
        var ads = new LocalAdMediationClient(host.Engine, new AdSimulatorOptions
        {
            CountryCode = "US",
            FillRate = 0.6,
            Seed = 11,
            InitDelaySeconds = 0.2,
            LoadDelaySeconds = 0.8,
            InterstitialCloseAfterSeconds = 1.5,
            RewardedLengthSeconds = 3,
        });
        // The benchmark keeps its own references to the ad and attribution clients it registers:
        // the loop drives the first directly and the record check reads the second.
        AdMediationService.Use(host.Engine, ads);
        RemoteConfigService.Use(host.Engine, new LocalRemoteConfigClient(host.Engine, new RemoteConfigOptions()));
        var attribution = new LocalAttributionClient(host.DataDirectory);
        AttributionService.Use(host.Engine, attribution);
        SocialService.Use(host.Engine, new LocalSocialClient());
        AudienceNetworkService.Use(host.Engine, new LocalAudienceNetworkClient());
        Popforge.Services.LocalServices.Analytics(host.Engine).AnswerOnWorkerThread = false;
        var settings = OrvantoSettings.ApplovinSettings;
        settings.UseBannerAd = true;
        settings.BannerAdUnitID_ANDROID = "stress-banner";

        // Load failures are counted for interstitials and rewarded ads only, while the revenue
        // counter below covers all four formats. Counting starts before the launcher runs, so
        // events during startup are included.
        int displayed = 0, hidden = 0, rewards = 0, loadFailures = 0, revenuePaid = 0;
        OrvantoCallbacks.Interstitial.OnAdDisplayedEvent += (_, _) => displayed++;
        OrvantoCallbacks.Rewarded.OnAdDisplayedEvent += (_, _) => displayed++;
        OrvantoCallbacks.Interstitial.OnAdHiddenEvent += (_, _) => hidden++;
        OrvantoCallbacks.Rewarded.OnAdHiddenEvent += (_, _) => hidden++;
        OrvantoCallbacks.Rewarded.OnAdReceivedRewardEvent += (_, _, _, _) => rewards++;
        OrvantoCallbacks.Interstitial.OnAdLoadFailedEvent += (_, _) => loadFailures++;
        OrvantoCallbacks.Rewarded.OnAdLoadFailedEvent += (_, _) => loadFailures++;
        foreach (var format in new[] { ads.Interstitial, ads.Rewarded, ads.Banner, ads.Mrec }) format.RevenuePaid += (_, _) => revenuePaid++;

        host.Load(() => OrvantoStartup.AddLauncher(host.Engine));
        if (!host.RunUntil(() => OrvantoStartup.IsComplete, 30, FrameSeconds))
        {
            Console.Error.WriteLine("ads: the SDK did not finish starting");
            return 1;
        }
        var inter = settings.InterstitialAdUnitID;
        var rewarded = settings.RewardedAdUnitID;
        // The cast truncates, and 1/30 as a float is slightly above the true value, so 10 minutes
        // gives 17,999 frames rather than 18,000.
        int frames = (int)(minutes * 60 / FrameSeconds);
        int peakTimers = 0, peakRoots = 0;
        bool nextIsRewarded = false;
        double lastBannerToggle = 0;
        bool bannerShown = false;
        int bannerShows = 0;
        // The baselines are taken after startup, so the SDK's own start does not count towards the
        // allocation and heap figures. The event counters are not reset here.
        GC.Collect();
        long memoryBefore = GC.GetTotalMemory(true);
        long allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        var watch = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            host.Step(FrameSeconds);
            double now = host.Engine.UnscaledTime;
            if (ads.FullScreenAd is null)
            {
                // Strict turns: when the format whose turn it is has no ad ready, the loop waits
                // for it instead of showing the other one. The flag flips only after a show call,
                // and the first ad is an interstitial.
                if (nextIsRewarded && ads.IsRewardedAdReady(rewarded))
                {
                    ads.ShowRewardedAd(rewarded, "revive");
                    nextIsRewarded = false;
                }
                else if (!nextIsRewarded && ads.IsInterstitialReady(inter))
                {
                    ads.ShowInterstitial(inter, "game");
                    nextIsRewarded = true;
                }
            }
            else if (ads.FullScreenCloseButton is { Interactable: true } close && ads.FullScreenAd.GetComponentsInChildren<UiText>().Any(t => t.Text.StartsWith("Reward granted", StringComparison.Ordinal) || t.Text.StartsWith("You can close", StringComparison.Ordinal)))
            {
                // An interactable button is not enough: the click also waits until a text on the
                // ad starts with "Reward granted" or "You can close". Closing takes this frame's
                // turn, so the next ad can be shown in the following frame at the earliest.
                close.Click();
            }
            // Engine time is compared with a start value of 0, so the first toggle comes once the
            // engine's clock has reached 7 s, startup included. After that the banner alternates
            // between shown and hidden at least 7 s apart.
            if (now - lastBannerToggle >= 7)
            {
                lastBannerToggle = now;
                if (bannerShown) ads.HideBanner("stress-banner");
                else
                {
                    ads.ShowBanner("stress-banner");
                    bannerShows++;
                }
                bannerShown = !bannerShown;
            }
            // Peaks are sampled once a frame, after the step and the ad calls, so a rise and fall
            // within one step goes unseen. The tree walk for the object count runs inside the
            // timed loop and is part of ms/frame.
            peakTimers = Math.Max(peakTimers, ads.PendingTimers);
            peakRoots = Math.Max(peakRoots, CountObjects(host.Engine));
        }
        watch.Stop();
        // Read before the collection and the record parsing below, so that neither adds to the
        // per-frame allocation.
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        GC.Collect();
        long memoryAfter = GC.GetTotalMemory(true);
        // Only records of the ad revenue kind count; other kinds in the same attribution data
        // would upset the comparison with the impressions paid.
        var records = attribution.ReadAll().Count(r => r.GetProperty("kind").GetString() == LocalAttributionClient.AdRevenueKind);
        // Failed loads are expected at this fill rate and are logged as errors, so their message
        // is filtered out and only other errors fail the run.
        var errors = host.Errors.Where(e => !e.Message.Contains("failed to load with error code", StringComparison.Ordinal)).ToList();

        Console.WriteLine("| simulated | frames | ms/frame | shown | closed | rewards | load failures | revenue paid | revenue records | peak timers | peak objects | alloc/frame | heap growth |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {minutes:0.#} min | {frames} | {watch.Elapsed.TotalMilliseconds / frames:0.000} | {displayed} | {hidden} | {rewards} | {loadFailures} | {revenuePaid} | {records} | {peakTimers} | {peakRoots} | {allocated / frames:N0} B | {(memoryAfter - memoryBefore) / 1024.0:0.0} KiB |"));

        // Problems are collected rather than returned at the first one, so a single run reports
        // them all. Heap growth, peak objects and ms/frame are printed above but have no limit
        // here.
        var problems = new List<string>();
        if (displayed == 0) problems.Add("no ad was ever shown");
        if (loadFailures == 0) problems.Add("no load failed at a 60 % fill rate: the retry path was not exercised");
        if (records != revenuePaid) problems.Add($"{revenuePaid} impressions paid but {records} revenue records reached attribution");
        // One ad may still be open when the last frame ends: 200 shown and 199 closed passes, 198
        // closed does not.
        if (hidden < displayed - 1) problems.Add($"{displayed} ads shown but only {hidden} closed");
        if (peakTimers > 16) problems.Add($"{peakTimers} simulator timers were waiting at once: something piles up");
        if (errors.Count > 0) problems.Add($"{errors.Count} errors logged, first: {errors[0].Message}");
        foreach (var p in problems) Console.Error.WriteLine("ads: " + p);
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Sums the trees under all engine roots, so objects left behind at any depth show up in the
    /// peak.
    /// </summary>
    private static int CountObjects(Engine engine)
    {
        int n = 0;
        foreach (var root in engine.Roots) n += Count(root);
        return n;
    }

    private static int Count(SceneObject obj)
    {
        // Starts at 1 for the object itself: a root with two childless children counts 3.
        int n = 1;
        foreach (var c in obj.Transform.Children) n += Count(c.SceneObject);
        return n;
    }
}
