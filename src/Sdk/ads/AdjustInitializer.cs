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

    private string? m_uuid;

    public AdjustInitializer()
    {
        if (OrvantoSettings.AdjustSettings.SendAdRevenueEvents) OrvantoCallbacks.OnApplovinInitialized += SubscribeOnApplovinEvents;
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
            OrvantoLogger.LogMessage("======[Adjust initialization FAILED!]======", OrvantoLogLevel.Suppress, H_LogType.Error);
            OrvantoLogger.LogMessage(e.ToString(), OrvantoLogLevel.Suppress, H_LogType.Error);
            OrvantoLogger.LogMessage("===========================================", OrvantoLogLevel.Suppress, H_LogType.Error);
        }
    }

    private static async GameTask InitAdjust(string uuid)
    {
        OrvantoLogger.LogMessage("==========[ADJUST_INIT]==========", OrvantoLogLevel.Suppress, H_LogType.Message);
        var settings = OrvantoSettings.AdjustSettings;
        var client = AttributionService.Client;
        client.AddGlobalCallbackParameter("user_id", uuid);
        var config = new AttributionConfig(settings.AdjustAppToken, (AttributionEnvironment)settings.AdjustEnviroment, settings.AdjustLogLevel == OrvantoAdjustSettings.LogSuppress)
        {
            LogLevel = settings.AdjustLogLevel,
            SendInBackground = settings.AdjustSendInBackground,
            EventBufferingEnabled = settings.AdjustEventBufferingEnabled,
            LaunchDeferredDeeplink = settings.AdjustLaunchDeferredDeeplink,
        };
        client.Start(config);
        await GameTask.NextFrame();
    }

    private void SubscribeOnApplovinEvents(AdMediationConfiguration configuration)
    {
        OrvantoLogger.LogMessage("==========[SETUP_ADJUST_REVENUE_EVENTS]==========", OrvantoLogLevel.Suppress, H_LogType.Message);
        var ads = AdMediationService.Client;
        ads.Interstitial.RevenuePaid += OnRevenuePaidEvent;
        ads.Rewarded.RevenuePaid += OnRevenuePaidEvent;
        ads.Banner.RevenuePaid += OnRevenuePaidEvent;
        ads.Mrec.RevenuePaid += OnRevenuePaidEvent;
        OrvantoCallbacks.OnApplovinInitialized -= SubscribeOnApplovinEvents;
    }

    private void OnRevenuePaidEvent(string adUnitId, AdInfo adInfo)
    {
        OrvantoLogger.LogMessage(string.Format(CultureInfo.InvariantCulture, "===[On_interstitial_revenue_paid! Placement:{0} Amount:{1}]===", adInfo.Placement, adInfo.Revenue), OrvantoLogLevel.Verbose, H_LogType.Message);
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
        AttributionService.Client.TrackAdRevenue(revenue);
    }
}
