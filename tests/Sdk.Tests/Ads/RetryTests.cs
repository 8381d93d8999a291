/*
 * Checks when the SDK asks for the next full-screen ad: after a doubling wait when a load fails,
 * and at once when an ad is hidden or cannot be displayed. FailAndMeasure raises one failure and
 * runs the world until the matching load request is recorded, so calling it repeatedly builds a
 * row of failures without a success between them. Start-up already makes one load request per
 * format, and the expected counts include it.
 */
using Orvanto.Internal;
using Xunit;

namespace Popforge.Sdk.Tests.Ads;

public sealed class RetryTests
{
    private static readonly AdErrorInfo NoFill = new(AdErrorInfo.NoFill, "No Fill");

    /// <summary>Fails the last load and answers how long (game seconds) until the next load request came.</summary>
    private static double FailAndMeasure(AdWorld ads, AdFormatEvents format, string loadCall, string unit)
    {
        // Reloads are recognised by the count of this exact call text growing, so the loads made
        // earlier do not disturb the measurement.
        int before = ads.Client.TimesOf(loadCall).Count();
        double failedAt = ads.World.Host.Engine.GameTime;
        format.RaiseLoadFailed(unit, NoFill);
        // The reload must not come together with the failure itself; it has to wait.
        Assert.Equal(before, ads.Client.TimesOf(loadCall).Count());
        // The limit of 70 lies above the longest wait of 64 s, so running out means that no reload
        // was scheduled.
        Assert.True(ads.World.Host.RunUntil(() => ads.Client.TimesOf(loadCall).Count() > before, 70), "no reload came");
        return ads.Client.TimesOf(loadCall).Last() - failedAt;
    }

    [Fact]
    public void ThreeInterstitialFailuresWait2Then4Then8AndASuccessResetsTo2()
    {
        using var ads = new AdWorld();
        var waits = new List<double>();
        for (int i = 0; i < 3; i++) waits.Add(FailAndMeasure(ads, ads.Client.Interstitial, "LoadInterstitial " + AdWorld.InterUnit, AdWorld.InterUnit));
        // A successful load sets the attempt counter back to 0, so the next failure is attempt 1
        // again and waits 2 s instead of 16 s.
        ads.Client.Interstitial.RaiseLoaded(AdWorld.InterUnit, AdWorld.Info(AdWorld.InterUnit));
        Assert.Equal(0, ads.World.Launcher!.ApplovinIntegration.interstitialRetryAttempt);
        waits.Add(FailAndMeasure(ads, ads.Client.Interstitial, "LoadInterstitial " + AdWorld.InterUnit, AdWorld.InterUnit));

        // Waits are rounded to a tenth of a second because a reload lands on a frame, which may be
        // slightly after the exact time.
        Assert.Equal(new[] { 2.0, 4.0, 8.0, 2.0 }, waits.Select(w => Math.Round(w, 1)));
        Assert.Equal(new[] { "Await for 2000 miliseconds", "Await for 4000 miliseconds", "Await for 8000 miliseconds", "Await for 2000 miliseconds" },
            ads.World.Host.LogLines.Where(l => l.Message.StartsWith("Await for", StringComparison.Ordinal)).Select(l => l.Message));
        Assert.Equal(4, ads.World.Host.Errors.Count(e => e.Message == "Interstitial failed to load with error code: 204: No Fill"));
    }

    [Fact]
    public void SevenAndMoreFailuresInARowAllWait64Seconds()
    {
        using var ads = new AdWorld();
        var waits = new List<double>();
        for (int i = 0; i < 9; i++) waits.Add(Math.Round(FailAndMeasure(ads, ads.Client.Interstitial, "LoadInterstitial " + AdWorld.InterUnit, AdWorld.InterUnit), 1));
        // The sixth failure reaches 2 to the 6th, 64 s. The seventh would give 128 s and is held
        // at 64 s.
        Assert.Equal(new[] { 2.0, 4.0, 8.0, 16.0, 32.0, 64.0, 64.0, 64.0, 64.0 }, waits);
        // The counter keeps growing past the cap; the limit applies to the wait alone.
        Assert.Equal(9, ads.World.Launcher!.ApplovinIntegration.interstitialRetryAttempt);
    }

    [Fact]
    public void ARewardedLoadFailureLoadsARewardedAdAgainAfterItsWait()
    {
        using var ads = new AdWorld();
        double wait = FailAndMeasure(ads, ads.Client.Rewarded, "LoadRewardedAd " + AdWorld.RewardUnit, AdWorld.RewardUnit);
        Assert.Equal(2.0, Math.Round(wait, 1));
        Assert.Contains(ads.World.Host.LogLines, l => l.Message == "Await for 2000 miliseconds" && l.Level == Popforge.Platform.Diagnostics.LogLevel.Warning);
        ads.Client.Rewarded.RaiseLoaded(AdWorld.RewardUnit, AdWorld.Info(AdWorld.RewardUnit, "REWARDED"));
        Assert.Equal(0, ads.World.Launcher!.ApplovinIntegration.rewardedRetryAttempt);
        // The one interstitial load is from start-up: a rewarded failure must not reload the other
        // format.
        Assert.Single(ads.Client.TimesOf("LoadInterstitial " + AdWorld.InterUnit));
    }

    /// <summary>
    /// The last two rows use attempts whose power of two does not fit an int, or even a long for
    /// the largest, so the cap has to hold without overflowing.
    /// </summary>
    [Theory]
    [InlineData(1, 2)]
    [InlineData(5, 32)]
    [InlineData(6, 64)]
    [InlineData(40, 64)]
    [InlineData(int.MaxValue, 64)]
    public void TheWaitIsTwoToTheAttemptCappedAtSixtyFour(int attempt, int seconds) =>
        Assert.Equal(seconds, Orvanto.Internal.Applovin.ApplovinInitializer.RetryDelaySeconds(attempt));

    [Fact]
    public void AHiddenOrUndisplayableAdLoadsTheNextAtOnce()
    {
        using var ads = new AdWorld();
        var info = AdWorld.Info(AdWorld.InterUnit);
        ads.Client.Interstitial.RaiseHidden(AdWorld.InterUnit, info);
        ads.Client.Interstitial.RaiseDisplayFailed(AdWorld.InterUnit, new AdErrorInfo(AdErrorInfo.NotReady, "not ready"), info);
        ads.Client.Rewarded.RaiseHidden(AdWorld.RewardUnit, AdWorld.Info(AdWorld.RewardUnit, "REWARDED"));
        // Three loads are the one from start-up, one after the hidden ad and one after the failed
        // display. No frame passes in between, so the reloads have to be immediate.
        Assert.Equal(3, ads.Client.TimesOf("LoadInterstitial " + AdWorld.InterUnit).Count());
        Assert.Equal(2, ads.Client.TimesOf("LoadRewardedAd " + AdWorld.RewardUnit).Count());
        Assert.Contains("Interstitial dismissed", ads.World.Lines);
        Assert.Contains("Interstitial failed to display with error code: -24: not ready", ads.World.Lines);
        Assert.Contains("Rewarded ad was closed. Load next reward ad", ads.World.Lines);
    }

    /// <summary>
    /// The throwing handler is subscribed first, so the second one runs only if the exception is
    /// caught per handler. It must also end up in the host's errors.
    /// </summary>
    [Fact]
    public void AFailingGameHandlerNeitherStopsTheReloadNorTheOtherHandlers()
    {
        using var ads = new AdWorld();
        int later = 0;
        Orvanto.OrvantoCallbacks.Interstitial.OnAdHiddenEvent += (_, _) => throw new InvalidOperationException("game handler broke");
        Orvanto.OrvantoCallbacks.Interstitial.OnAdHiddenEvent += (_, _) => later++;
        ads.Client.Interstitial.RaiseHidden(AdWorld.InterUnit, AdWorld.Info(AdWorld.InterUnit));
        Assert.Equal(1, later);
        Assert.Equal(2, ads.Client.TimesOf("LoadInterstitial " + AdWorld.InterUnit).Count());
        Assert.Contains(ads.World.Host.Errors, e => e.Message.Contains("game handler broke", StringComparison.Ordinal));
    }

    [Fact]
    public void StartingByHandTwiceSetsTheAdsUpOnce()
    {
        using var ads = new AdWorld(() => Launch.SdkWorld.General.StartSdkManually = true, start: false);
        var launcher = ads.World.Launch();
        Orvanto.OrvantoManualStart.StartSDK();
        Assert.True(ads.World.RunUntilStarted());
        Orvanto.OrvantoManualStart.StartSDK();
        // Gives the second start time to be answered, which the scripted client does a frame
        // later, before the baseline is counted.
        ads.World.Host.RunFor(2);
        int loadsBefore = ads.Client.TimesOf("LoadInterstitial " + AdWorld.InterUnit).Count();
        ads.Client.Interstitial.RaiseHidden(AdWorld.InterUnit, AdWorld.Info(AdWorld.InterUnit));
        Assert.Equal(loadsBefore + 1, ads.Client.TimesOf("LoadInterstitial " + AdWorld.InterUnit).Count());
        Assert.Single(ads.World.Lines, l => l == "Interstitial dismissed");
        // The client is initialized twice, yet one hidden ad gives one log line and one reload, so
        // the SDK's handlers were attached a single time.
        Assert.Equal(2, ads.Client.Calls.Count(c => c.Call.StartsWith("Initialize", StringComparison.Ordinal)));
        Assert.NotNull(launcher.ApplovinSdkConfig);
    }
}
