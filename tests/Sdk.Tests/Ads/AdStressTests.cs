/*
 * Drives the SDK and the ad simulator one frame at a time, showing whichever of the two
 * full-screen formats is ready and closing the ad early or late by a seeded draw. Callback
 * handlers count rewards and paid impressions and note when a load failed. The local functions
 * Step and TrackRetry compare the simulator's load request counters after a frame to measure how
 * long a failure waited. Ads are played through Step, because a frame advanced on the host
 * directly would be missed by that measurement.
 */
using Orvanto;
using Popforge.Sdk.Tests.Launch;
using Xunit;

namespace Popforge.Sdk.Tests.Ads;

/// <summary>
/// 500 simulated full-screen ads through the real SDK and the local ad simulator at a 60 % fill rate, seeded:
/// clicks on the ad, rewarded ads closed early at random, others watched to the end. Exactly one reward per
/// rewarded ad watched to its end and none for one closed early; every failed load is retried within 64 s; every
/// paid impression reaches the attribution file.
/// </summary>
public sealed class AdStressTests
{
    private const float Frame = 1f / 30f;
    private const double RewardedLength = 3;

    [Fact]
    public void FiveHundredAdsGrantOneRewardPerFullWatchRetryWithin64SecondsAndLoseNoRevenue()
    {
        using var world = new SdkWorld(ads: o =>
        {
            o.FillRate = 0.6;
            o.Seed = 23;
            o.InitDelaySeconds = 0.2;
            o.LoadDelaySeconds = 0.5;
            o.InterstitialCloseAfterSeconds = 1;
            o.RewardedLengthSeconds = RewardedLength;
        });
        var host = world.Host;
        var ads = world.Ads;
        var attribution = world.Attribution;

        int rewards = 0, revenuePaid = 0;
        // Holds the game time of the latest failure per format until a new load request takes it
        // out again.
        var failedAt = new Dictionary<string, double>();
        double longestWait = 0;
        OrvantoCallbacks.Rewarded.OnAdReceivedRewardEvent += (_, _, _, _) => rewards++;
        OrvantoCallbacks.Interstitial.OnAdLoadFailedEvent += (_, _) => failedAt["inter"] = host.Engine.GameTime;
        OrvantoCallbacks.Rewarded.OnAdLoadFailedEvent += (_, _) => failedAt["rewarded"] = host.Engine.GameTime;
        foreach (var format in new[] { ads.Interstitial, ads.Rewarded, ads.Banner, ads.Mrec }) format.RevenuePaid += (_, _) => revenuePaid++;

        world.Launch();
        Assert.True(world.RunUntilStarted(30));
        var settings = OrvantoSettings.ApplovinSettings;
        // The seed fixes the draws, but their order matters too: an extra draw anywhere in the
        // loop changes which later ads are clicked or closed early.
        var random = new Random(41);
        int shown = 0, watchedToEnd = 0, closedEarly = 0, clicks = 0;
        // Baselines read after start-up, so the loads requested during launch do not count as
        // retries.
        int interRequests = ads.InterstitialLoadRequests, rewardedRequests = ads.RewardedLoadRequests;
        bool nextRewarded = false;

        // The frame limit ends the loop if ads stop becoming ready; the check for 500 shown then
        // fails instead of the test hanging.
        for (int frame = 0; shown < 500 && frame < 2_000_000; frame++)
        {
            Step();
            if (ads.FullScreenAd is not null) continue;

            bool rewarded = nextRewarded;
            bool ready = rewarded ? ads.IsRewardedAdReady(settings.RewardedAdUnitID) : ads.IsInterstitialReady(settings.InterstitialAdUnitID);
            if (!ready)
            {
                // Whichever format is ready next; both keep loading.
                nextRewarded = !nextRewarded;
                continue;
            }
            if (rewarded) ads.ShowRewardedAd(settings.RewardedAdUnitID, "revive");
            else ads.ShowInterstitial(settings.InterstitialAdUnitID, "game");
            shown++;
            nextRewarded = !nextRewarded;
            int rewardsBefore = rewards;
            if (random.NextDouble() < 0.3)
            {
                ads.FullScreenAdBody?.Click();
                clicks++;
            }
            bool early = rewarded && random.NextDouble() < 0.4;
            // An early close falls between 0 and 2.5 s of the 3 s ad, at least half a second
            // before its end. A full watch stays 3.2 s, and an interstitial 1.1 s against its 1 s
            // close delay.
            double stayFor = early ? random.NextDouble() * (RewardedLength - 0.5) : (rewarded ? RewardedLength + 0.2 : 1.1);
            double until = host.Engine.GameTime + stayFor;
            while (host.Engine.GameTime < until && ads.FullScreenAd is not null) Step();
            while (ads.FullScreenCloseButton is { Interactable: false }) Step();
            // The button may be missing if the ad has already gone, in which case there is nothing
            // to click.
            ads.FullScreenCloseButton?.Click();
            Step();
            Assert.Null(ads.FullScreenAd);
            if (!rewarded) continue;
            if (early)
            {
                closedEarly++;
                Assert.True(rewards == rewardsBefore, $"ad {shown}: a rewarded ad closed after {stayFor:0.00} s granted a reward");
            }
            else
            {
                watchedToEnd++;
                Assert.True(rewards == rewardsBefore + 1, $"ad {shown}: a rewarded ad watched to its end granted {rewards - rewardsBefore} rewards");
            }
        }

        Assert.Equal(500, shown);
        // Guards against a run that proves nothing: with 250 rewarded ads, about 100 would close
        // early and 150 be watched, well above these floors.
        Assert.True(closedEarly > 30 && watchedToEnd > 30 && clicks > 50, $"{closedEarly} closed early, {watchedToEnd} watched, {clicks} clicks");
        Assert.Equal(watchedToEnd, rewards);
        Assert.True(longestWait >= 2, $"no failed load was seen waiting for its retry (longest {longestWait:0.0} s)");
        // Requests are noticed once per frame, so the 64 s limit gets two frames of slack, about
        // 0.07 s.
        Assert.True(longestWait <= 64 + 2 * Frame, $"a failed load waited {longestWait:0.0} s for its retry");
        var records = attribution.ReadAll().Count(r => r.GetProperty("kind").GetString() == LocalAttributionClient.AdRevenueKind);
        Assert.Equal(revenuePaid, records);
        Assert.True(revenuePaid >= 500);
        // Hundreds of records, and the attribution app token (the publisher's secret) in none of them.
        var token = OrvantoSettings.AdjustSettings.AdjustAppToken;
        Assert.True(token.Length > 0 && !File.ReadAllText(attribution.FilePath).Contains(token, StringComparison.Ordinal), "the app token is written in the attribution records");
        // Failed loads are expected at this fill rate and log errors, so those are filtered out
        // and any other error fails the test.
        var errors = host.Errors.Where(e => !e.Message.Contains("failed to load with error code", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors.Take(3).Select(e => e.Message)));

        // Every frame: a new load request after a failure ends that failure's wait.
        void Step()
        {
            host.Step(Frame);
            TrackRetry(ref interRequests, ads.InterstitialLoadRequests, "inter");
            TrackRetry(ref rewardedRequests, ads.RewardedLoadRequests, "rewarded");
        }

        void TrackRetry(ref int seen, int now, string format)
        {
            if (now == seen) return;
            seen = now;
            // Removing the entry measures a failure once. A failure at 10 s followed by a request
            // at 12 s gives 2 s; a request with no failure before it changes nothing.
            if (failedAt.Remove(format, out var at)) longestWait = Math.Max(longestWait, host.Engine.GameTime - at);
        }
    }
}
