using System.Globalization;

namespace Orvanto.Internal.Adjust;

/// <summary>
/// Starts the attribution client (app token, environment, options, the "user_id" visit parameter) and forwards
/// the revenue of every paid ad impression to it, with the source "applovin_max_sdk" in "USD". Revenue
/// forwarding starts when the ad-mediation client has started, whether or not the attribution client is.
/// </summary>
internal sealed class AdjustInitializer : IInitilizable
{
    public const string RevenueSource = "applovin_max_sdk";
    public const string RevenueCurrency = "USD";

    private readonly SdkState sdk;
    private string? m_uuid;

    /// <summary>An initializer of the run <paramref name="sdk"/> belongs to (the launcher makes it).</summary>
    public AdjustInitializer(SdkState sdk)
    {
        this.sdk = sdk;
        if (sdk.Adjust.SendAdRevenueEvents) sdk.Ads.Initialized += SubscribeOnApplovinEvents;
    }

    /// <summary>The user identifier of the last start, empty before it.</summary>
    public string? UUID => m_uuid;

    public async GameTask Initilize(string uuid)
    {
        m_uuid = uuid;
        try
        {
            await InitAdjust(uuid);
        }
        catch (Exception e)
        {
            sdk.Log("======[Adjust initialization FAILED!]======", OrvantoLogLevel.Suppress, H_LogType.Error);
            sdk.Log(e.ToString(), OrvantoLogLevel.Suppress, H_LogType.Error);
            sdk.Log("===========================================", OrvantoLogLevel.Suppress, H_LogType.Error);
        }
    }

    private async GameTask InitAdjust(string uuid)
    {
        sdk.Log("==========[ADJUST_INIT]==========", OrvantoLogLevel.Suppress, H_LogType.Message);
        var settings = sdk.Adjust;
        var client = AttributionService.For(sdk.Engine);
        client.AddGlobalCallbackParameter("user_id", uuid);
        var config = new AttributionConfig(settings.AdjustAppToken, (AttributionEnvironment)settings.AdjustEnviroment, settings.AdjustLogLevel == OrvantoAdjustSettings.LogSuppress)
        {
            LogLevel = settings.AdjustLogLevel,
            SendInBackground = settings.AdjustSendInBackground,
            EventBufferingEnabled = settings.AdjustEventBufferingEnabled,
            LaunchDeferredDeeplink = settings.AdjustLaunchDeferredDeeplink,
        };
        client.Start(config);
        await GameTask.NextFrame(sdk.Engine);
    }

    private void SubscribeOnApplovinEvents(AdMediationConfiguration configuration)
    {
        sdk.Log("==========[SETUP_ADJUST_REVENUE_EVENTS]==========", OrvantoLogLevel.Suppress, H_LogType.Message);
        var ads = AdMediationService.For(sdk.Engine);
        ads.Interstitial.RevenuePaid += OnRevenuePaidEvent;
        ads.Rewarded.RevenuePaid += OnRevenuePaidEvent;
        ads.Banner.RevenuePaid += OnRevenuePaidEvent;
        ads.Mrec.RevenuePaid += OnRevenuePaidEvent;
        sdk.Ads.Initialized -= SubscribeOnApplovinEvents;
    }

    private void OnRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        sdk.Log(string.Format(CultureInfo.InvariantCulture, "===[On_interstitial_revenue_paid! Placement:{0} Amount:{1}]===", adInfo.Placement, adInfo.Revenue), OrvantoLogLevel.Verbose, H_LogType.Message);
        var revenue = new AttributionAdRevenue(RevenueSource)
        {
            AdRevenueNetwork = adInfo.NetworkName,
            AdRevenueUnit = adInfo.AdUnitIdentifier,
            AdRevenuePlacement = adInfo.Placement,
        };
        revenue.SetRevenue(adInfo.Revenue, RevenueCurrency);
        // Before the attribution client was started there is no user id yet; an empty one would be recorded
        // as a real identifier, so the parameter is left out, as the client itself drops a null value.
        if (m_uuid is not null) revenue.AddCallbackParameter("user_id", m_uuid);
        AttributionService.For(sdk.Engine).TrackAdRevenue(revenue);
    }
}
