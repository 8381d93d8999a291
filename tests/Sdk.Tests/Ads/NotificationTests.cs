/*
 * Checks how the SDK wires an ad client to the game: which set-up calls it makes from the
 * settings, and how the client's notifications come out through OrvantoCallbacks. The tests
 * subscribe to the callbacks, raise events on the scripted client and compare the collected texts
 * in order, or read the client's recorded calls and the host's log. Settings are changed in the
 * delegate given to AdWorld, since they have to be set before launch.
 */
using Orvanto;
using Popforge.Sdk.Tests.Launch;
using Xunit;

namespace Popforge.Sdk.Tests.Ads;

public sealed class NotificationTests
{
    /// <summary>
    /// No frame is stepped between raising and comparing, so a notification has to reach its
    /// callback before the Raise call returns. Comparing the whole list also catches a notification
    /// that arrives twice, out of order or in the wrong group.
    /// </summary>
    [Fact]
    public void EveryClientNotificationIsRepublishedThroughItsCallbackGroup()
    {
        using var ads = new AdWorld();
        var seen = new List<string>();
        OrvantoCallbacks.Interstitial.OnAdLoadedEvent += (u, _) => seen.Add("inter loaded " + u);
        OrvantoCallbacks.Interstitial.OnAdLoadFailedEvent += (u, e) => seen.Add("inter load failed " + e.Code);
        OrvantoCallbacks.Interstitial.OnAdDisplayedEvent += (u, _) => seen.Add("inter displayed");
        OrvantoCallbacks.Interstitial.OnAdDisplayFailedEvent += (u, e, _) => seen.Add("inter display failed " + e.Code);
        OrvantoCallbacks.Interstitial.OnAdClickedEvent += (u, _) => seen.Add("inter clicked");
        OrvantoCallbacks.Interstitial.OnAdHiddenEvent += (u, _) => seen.Add("inter hidden");
        OrvantoCallbacks.Rewarded.OnAdLoadedEvent += (u, _) => seen.Add("rewarded loaded " + u);
        OrvantoCallbacks.Rewarded.OnAdLoadFailedEvent += (u, e) => seen.Add("rewarded load failed " + e.Code);
        OrvantoCallbacks.Rewarded.OnAdDisplayedEvent += (u, _) => seen.Add("rewarded displayed");
        OrvantoCallbacks.Rewarded.OnAdDisplayFailedEvent += (u, e, _) => seen.Add("rewarded display failed " + e.Code);
        OrvantoCallbacks.Rewarded.OnAdClickedEvent += (u, _) => seen.Add("rewarded clicked");
        OrvantoCallbacks.Rewarded.OnAdHiddenEvent += (u, _) => seen.Add("rewarded hidden");
        // Covers the reward's label and amount as well as its type, which is expected to be
        // "other" for the info used here, with its empty placement.
        OrvantoCallbacks.Rewarded.OnAdReceivedRewardEvent += (u, r, _, type) => seen.Add($"rewarded reward {r.Label} {r.Amount} {type}");

        var inter = AdWorld.Info(AdWorld.InterUnit);
        var rewarded = AdWorld.Info(AdWorld.RewardUnit, "REWARDED");
        var error = new AdErrorInfo(7, "broken");
        var c = ads.Client;
        c.Interstitial.RaiseLoaded(AdWorld.InterUnit, inter);
        c.Interstitial.RaiseLoadFailed(AdWorld.InterUnit, error);
        c.Interstitial.RaiseDisplayed(AdWorld.InterUnit, inter);
        c.Interstitial.RaiseDisplayFailed(AdWorld.InterUnit, error, inter);
        c.Interstitial.RaiseClicked(AdWorld.InterUnit, inter);
        c.Interstitial.RaiseHidden(AdWorld.InterUnit, inter);
        c.Rewarded.RaiseLoaded(AdWorld.RewardUnit, rewarded);
        c.Rewarded.RaiseLoadFailed(AdWorld.RewardUnit, error);
        c.Rewarded.RaiseDisplayed(AdWorld.RewardUnit, rewarded);
        c.Rewarded.RaiseDisplayFailed(AdWorld.RewardUnit, error, rewarded);
        c.Rewarded.RaiseClicked(AdWorld.RewardUnit, rewarded);
        c.Rewarded.RaiseReceivedReward(AdWorld.RewardUnit, new AdReward("coins", 3), rewarded);
        c.Rewarded.RaiseHidden(AdWorld.RewardUnit, rewarded);

        Assert.Equal(new[]
        {
            "inter loaded " + AdWorld.InterUnit, "inter load failed 7", "inter displayed", "inter display failed 7", "inter clicked", "inter hidden",
            "rewarded loaded " + AdWorld.RewardUnit, "rewarded load failed 7", "rewarded displayed", "rewarded display failed 7", "rewarded clicked",
            "rewarded reward coins 3 other", "rewarded hidden",
        }, seen);
        // These messages are looked for with the log level at Verbose, which AdWorld sets before
        // launch.
        foreach (var line in new[] { "Interstitial loaded", "Interstitial ad was displayed", "Interstitial ad was clicked", "Rewarded ad loaded", "Rewarded ad displayed", "Rewarded ad clicked", "Rewarded ad received reward" })
        {
            Assert.Contains(line, ads.World.Lines);
        }
    }

    /// <summary>
    /// Set-up is checked first through the recorded calls, then the callbacks through raised
    /// events, because the ad units have to exist by the time start-up completes.
    /// </summary>
    [Fact]
    public void BannerAndMrecAreSetUpFromTheSettingsAndTheirNotificationsRepublished()
    {
        using var ads = new AdWorld(() =>
        {
            var s = SdkWorld.Applovin;
            s.UseBannerAd = true;
            s.BannerAdUnitID_ANDROID = "banner-unit";
            // Positions are plain numbers in the settings: 1 has to reach the client as TopCenter,
            // and 8 below as BottomRight.
            s.BannerPosition = 1;
            s.UseAdaptiveBanner = true;
            s.BannerBackgroundColor = new Popforge.Platform.Core.Color(0.25f, 0.5f, 0.75f, 1f);
            s.UseMRECAd = true;
            s.MRECAdUnitID_ANDROID = "mrec-unit";
            s.MrecPosition = 8;
        });
        var calls = ads.Client.Calls.Select(c => c.Call).ToList();
        // The following checks use offsets from this index, so the adaptive flag, the colour and
        // the MREC creation must come directly after it. A call added between them breaks the test
        // even if the order stays right.
        int create = calls.IndexOf("CreateBanner banner-unit TopCenter");
        Assert.True(create >= 0, string.Join("\n", calls));
        Assert.Equal("SetBannerExtraParameter banner-unit adaptive_banner=true", calls[create + 1]);
        Assert.Equal("SetBannerBackgroundColor banner-unit 0.25,0.5,0.75,1", calls[create + 2]);
        Assert.Equal("CreateMRec mrec-unit BottomRight", calls[create + 3]);
        // Set-up creates the banner but must not show it.
        Assert.DoesNotContain("ShowBanner banner-unit", calls);

        var seen = new List<string>();
        OrvantoCallbacks.Banner.OnAdLoadedEvent += (u, _) => seen.Add("banner loaded " + u);
        OrvantoCallbacks.Banner.OnAdLoadFailedEvent += (u, e) => seen.Add("banner failed");
        OrvantoCallbacks.Banner.OnAdClickedEvent += (u, _) => seen.Add("banner clicked");
        OrvantoCallbacks.Banner.OnAdExpandedEvent += (u, _) => seen.Add("banner expanded");
        OrvantoCallbacks.Banner.OnAdCollapsedEvent += (u, _) => seen.Add("banner collapsed");
        OrvantoCallbacks.MREC.OnAdLoadedEvent += (u, _) => seen.Add("mrec loaded " + u);
        OrvantoCallbacks.MREC.OnAdLoadFailedEvent += (u, e) => seen.Add("mrec failed");
        OrvantoCallbacks.MREC.OnAdClickedEvent += (u, _) => seen.Add("mrec clicked");
        OrvantoCallbacks.MREC.OnAdExpandedEvent += (u, _) => seen.Add("mrec expanded");
        OrvantoCallbacks.MREC.OnAdCollapsedEvent += (u, _) => seen.Add("mrec collapsed");
        var b = AdWorld.Info("banner-unit", "BANNER");
        var m = AdWorld.Info("mrec-unit", "MREC");
        var error = new AdErrorInfo(204, "No Fill");
        // Both formats go through the same five events, so the expected list is the same sequence
        // twice, banner first. The unit name in the loaded entries proves that the two groups are
        // not mixed up.
        foreach (var (events, info, name) in new[] { (ads.Client.Banner, b, "banner-unit"), (ads.Client.Mrec, m, "mrec-unit") })
        {
            events.RaiseLoaded(name, info);
            events.RaiseLoadFailed(name, error);
            events.RaiseClicked(name, info);
            events.RaiseExpanded(name, info);
            events.RaiseCollapsed(name, info);
        }
        Assert.Equal(new[]
        {
            "banner loaded banner-unit", "banner failed", "banner clicked", "banner expanded", "banner collapsed",
            "mrec loaded mrec-unit", "mrec failed", "mrec clicked", "mrec expanded", "mrec collapsed",
        }, seen);
        // The client retries banners itself: a failed banner load schedules nothing here.
        ads.World.Host.RunFor(70);
        // Waiting 70 s goes past the longest retry wait of 64 s, so a scheduled re-creation would
        // have appeared by now. The single match is the creation from set-up.
        Assert.Single(ads.Client.Calls, c => c.Call.StartsWith("CreateBanner", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three of the four units are blank, and the rewarded one keeps its value to show that a
    /// skipped kind does not stop the next.
    /// </summary>
    [Fact]
    public void AnEmptyUnitSkipsItsKindWithItsErrorAndTheOthersAreSetUp()
    {
        using var ads = new AdWorld(() =>
        {
            var s = SdkWorld.Applovin;
            s.InterstitialAdUnitID_ANDROID = "";
            s.UseBannerAd = true;
            s.BannerAdUnitID_ANDROID = "";
            s.UseMRECAd = true;
            s.MRECAdUnitID_ANDROID = "";
        });
        var errors = ads.World.Host.Errors.Select(e => e.Message).ToList();
        Assert.Contains("===[Interstitial Ad Unit is EMPTY! Interstitial Initialization Skipped!]===", errors);
        Assert.Contains("===[BANNER Ad Unit is EMPTY! BANNER Initialization Skipped!]===", errors);
        Assert.Contains("===[MREC Ad Unit is EMPTY! MREC Initialization Skipped!]===", errors);
        // Matches on the method name alone, so a load with any unit id, a blank one included,
        // would fail here.
        Assert.DoesNotContain(ads.Client.Calls, c => c.Call.StartsWith("LoadInterstitial", StringComparison.Ordinal));
        Assert.Single(ads.Client.Calls, c => c.Call == "LoadRewardedAd " + AdWorld.RewardUnit);
    }

    [Fact]
    public void TheAdUnitsAreSetUpBeforeTheStartUpSequenceGoesOn()
    {
        using var ads = new AdWorld();
        var calls = ads.Client.Calls.Select(c => c.Call).ToList();
        // The first three calls must be exactly these, in this order: the start with the
        // launcher's UUID as user id, then one load per full-screen format.
        Assert.Equal(new[] { "Initialize " + ads.World.Launcher!.UUID, "LoadInterstitial " + AdWorld.InterUnit, "LoadRewardedAd " + AdWorld.RewardUnit }, calls.Take(3));
        int adsReady = ads.World.IndexOfLine("==========[APPLOVIN_INIT_COMPLETE]==========");
        int analytics = ads.World.IndexOfLine("==========[FIREBASE_INIT]==========");
        // The ads line must not come after the analytics line, and the lower bound of 0 rejects a
        // negative index for a line that was not found.
        Assert.InRange(adsReady, 0, analytics);
    }

    [Fact]
    public void TheIosUnitsAreUsedOnIos()
    {
        // The platform flag is set before launch because the unit ids are picked during start-up.
        using var ads = new AdWorld(() => Orvanto.OrvantoRuntimePlatform.IsIOS = true);
        Assert.Contains(ads.Client.Calls, c => c.Call == "LoadInterstitial sim-interstitial-ios");
        Assert.Contains(ads.Client.Calls, c => c.Call == "LoadRewardedAd sim-rewarded-ios");
    }
}
