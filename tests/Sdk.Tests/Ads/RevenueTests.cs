/*
 * Follows ad revenue and the attribution start from the SDK settings to the records that the
 * attribution client writes. The tests raise paid impressions on the scripted ad client, or just
 * launch, and then read the records back as JSON and pick them by their kind. The attribution
 * settings are changed before launch, and one test replaces the attribution client with one that
 * throws on start.
 */
using System.Text.Json;
using Popforge.Sdk.Tests.Launch;
using Xunit;

namespace Popforge.Sdk.Tests.Ads;

public sealed class RevenueTests
{
    [Fact]
    public void EveryPaidImpressionReachesAttributionAsUsdFromTheMediationSource()
    {
        using var ads = new AdWorld();
        var uuid = ads.World.Launcher!.UUID;
        ads.Client.Interstitial.RaiseRevenuePaid(AdWorld.InterUnit, new AdInfo(AdWorld.InterUnit, "INTER", "NetA", "game", 0.0125));
        ads.Client.Rewarded.RaiseRevenuePaid(AdWorld.RewardUnit, new AdInfo(AdWorld.RewardUnit, "REWARDED", "NetB", "revive", 0.03));
        // Banner and MREC use made-up unit ids and no placement, which shows that the forwarded
        // values come from the impression and not from the settings.
        ads.Client.Banner.RaiseRevenuePaid("b", new AdInfo("b", "BANNER", "NetC", "", 0.0008));
        ads.Client.Mrec.RaiseRevenuePaid("m", new AdInfo("m", "MREC", "NetD", "", 0.002));

        // The filter leaves out records of other kinds, such as the start record that launching
        // writes.
        var records = ads.World.Attribution.ReadAll().Where(r => r.GetProperty("kind").GetString() == "ad_revenue").ToList();
        Assert.Equal(4, records.Count);
        Assert.All(records, r =>
        {
            Assert.Equal("applovin_max_sdk", r.GetProperty("source").GetString());
            Assert.Equal("USD", r.GetProperty("currency").GetString());
            // Exactly one parameter is allowed per record, the launcher's UUID under user_id.
            var p = Assert.Single(r.GetProperty("callback_params").EnumerateArray());
            Assert.Equal("user_id", p.GetProperty("key").GetString());
            Assert.Equal(uuid, p.GetProperty("value").GetString());
        });
        // The amounts are compared without rounding and in the order raised, so even 0.0008 has to
        // survive being written and read back.
        Assert.Equal(new[] { 0.0125, 0.03, 0.0008, 0.002 }, records.Select(r => r.GetProperty("revenue").GetDouble()));
        Assert.Equal(new[] { "NetA", "NetB", "NetC", "NetD" }, records.Select(r => r.GetProperty("network").GetString()));
        Assert.Equal(new[] { AdWorld.InterUnit, AdWorld.RewardUnit, "b", "m" }, records.Select(r => r.GetProperty("ad_unit").GetString()));
        Assert.Equal(new[] { "game", "revive", "", "" }, records.Select(r => r.GetProperty("placement").GetString()));
        Assert.Contains("===[On_interstitial_revenue_paid! Placement:revive Amount:0.03]===", ads.World.Lines);
    }

    [Fact]
    public void WithRevenueEventsOffNothingIsForwarded()
    {
        using var ads = new AdWorld(() => SdkWorld.Adjust.SendAdRevenueEvents = false);
        ads.Client.Interstitial.RaiseRevenuePaid(AdWorld.InterUnit, AdWorld.Info(AdWorld.InterUnit));
        Assert.DoesNotContain(ads.World.Attribution.ReadAll(), r => r.GetProperty("kind").GetString() == "ad_revenue");
        // The missing log line shows that the revenue set-up itself is skipped, and not just this
        // one impression.
        Assert.DoesNotContain("==========[SETUP_ADJUST_REVENUE_EVENTS]==========", ads.World.Lines);
    }

    [Fact]
    public void RevenueIsForwardedEvenWhenTheAttributionClientIsNotStarted()
    {
        using var ads = new AdWorld(() => SdkWorld.Adjust.UseAdjust = false);
        ads.Client.Interstitial.RaiseRevenuePaid(AdWorld.InterUnit, AdWorld.Info(AdWorld.InterUnit));
        // Single runs over the unfiltered records, so it also proves that no start record was
        // written.
        var record = Assert.Single(ads.World.Attribution.ReadAll());
        Assert.Equal("ad_revenue", record.GetProperty("kind").GetString());
        Assert.False(ads.World.Attribution.IsStarted);
        // No attribution start, so no user id to attach yet.
        Assert.Empty(record.GetProperty("callback_params").EnumerateArray());
    }

    /// <summary>
    /// Environment 0 has to be written as sandbox and 1 as production, while the log level passes
    /// through unchanged: 3, 7 and 1 come out as they went in.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "sandbox", 3)]
    [InlineData(1, 7, "production", 7)]
    [InlineData(1, 1, "production", 1)]
    public void TheAttributionStartCarriesTheTokensFingerprintEnvironmentOptionsAndTheUserId(int environment, int logLevel, string expectedEnvironment, int expectedLevel)
    {
        using var ads = new AdWorld(() =>
        {
            var s = SdkWorld.Adjust;
            s.AdjustAppToken = "tok123";
            s.AdjustEnviroment = environment;
            s.AdjustLogLevel = logLevel;
            s.AdjustSendInBackground = true;
            s.AdjustEventBufferingEnabled = true;
            s.AdjustLaunchDeferredDeeplink = false;
        });
        var start = Assert.Single(ads.World.Attribution.ReadAll(), r => r.GetProperty("kind").GetString() == "start");
        // The token itself is the publisher's secret: the file names it only by its fingerprint.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("tok123"u8))[..12], start.GetProperty("app_token_sha256").GetString());
        // Searches the raw file and not just the start record, so the token may not appear in any
        // field.
        Assert.DoesNotContain("tok123", File.ReadAllText(ads.World.Attribution.FilePath));
        Assert.Equal(expectedEnvironment, start.GetProperty("environment").GetString());
        Assert.Equal(expectedLevel, start.GetProperty("log_level").GetInt32());
        Assert.True(start.GetProperty("send_in_background").GetBoolean());
        Assert.True(start.GetProperty("event_buffering").GetBoolean());
        Assert.False(start.GetProperty("launch_deferred_deeplink").GetBoolean());
        var p = Assert.Single(start.GetProperty("callback_params").EnumerateArray());
        Assert.Equal("user_id", p.GetProperty("key").GetString());
        Assert.Equal(ads.World.Launcher!.UUID, p.GetProperty("value").GetString());
    }

    [Fact]
    public void AFailingAttributionStartIsLoggedInItsFrameAndStartUpGoesOn()
    {
        // The delegate runs inside the AdWorld constructor, before ads is assigned, so the host
        // has to be found through RunningHost.
        using var ads = new AdWorld(() => Popforge.Platform.Services.Attribution.AttributionService.Use(RunningHost.Find()!, new ThrowingAttributionClient()));
        var errors = ads.World.Host.Errors.Select(e => e.Message).ToList();
        // The heading, the exception text and the closing line must be three errors in a row, with
        // nothing logged between them.
        int head = errors.IndexOf("======[Adjust initialization FAILED!]======");
        Assert.True(head >= 0);
        Assert.Contains("attribution is down", errors[head + 1], StringComparison.Ordinal);
        Assert.Equal("===========================================", errors[head + 2]);
        // The social service being initialized shows that the sequence got past the failed start.
        // AdWorld would also have thrown had start-up not completed.
        Assert.True(ads.World.Social.IsInitialized);
    }

    /// <summary>
    /// Fails in Start alone; the other members do nothing, so the logged error can come from
    /// nowhere else in this client.
    /// </summary>
    private sealed class ThrowingAttributionClient : Popforge.Platform.Services.Attribution.IAttributionClient
    {
        public bool IsStarted => false;

        public void AddGlobalCallbackParameter(string key, string value) { }

        public void Start(Popforge.Platform.Services.Attribution.AttributionConfig config) => throw new IOException("attribution is down");

        public void TrackAdRevenue(Popforge.Platform.Services.Attribution.AttributionAdRevenue revenue) { }
    }
}
