/*
 * Keeps each subscriber list as a plain delegate field instead of a C# event, because an event can
 * be raised only from inside its own class, while here ApplovinInitializer passes the field's
 * value to its Publish method. A field is null while nobody has subscribed, which Publish accepts.
 * The lists hang on one SdkState, so a handler added to one state is not called for another.
 */
using Popforge.Platform.Services.AdMediation;

namespace Orvanto.Internal.Applovin;

/// <summary>
/// The subscribers of every ad notification of one run: what <see cref="ApplovinInitializer"/>'s static events
/// and the ad groups of <see cref="OrvantoCallbacks"/> add to, and what the initializer raises.
/// </summary>
internal sealed class AdNotifications
{
    public Action<AdMediationConfiguration>? Initialized;

    public Action<string, AdInfo>? InterstitialLoaded;
    public Action<string, AdErrorInfo>? InterstitialLoadFailed;
    public Action<string, AdErrorInfo, AdInfo>? InterstitialFailedToDisplay;
    public Action<string, AdInfo>? InterstitialDisplayed;
    public Action<string, AdInfo>? InterstitialClicked;
    public Action<string, AdInfo>? InterstitialHidden;

    public Action<string, AdInfo>? RewardedLoaded;
    public Action<string, AdErrorInfo>? RewardedLoadFailed;
    public Action<string, AdErrorInfo, AdInfo>? RewardedFailedToDisplay;
    public Action<string, AdInfo>? RewardedDisplayed;
    public Action<string, AdInfo>? RewardedClicked;
    public Action<string, AdInfo>? RewardedClosed;
    /// <summary>
    /// The fourth argument does not come from the ad client: the initializer adds the run's
    /// CurrentRewardType when it raises this.
    /// </summary>
    public Action<string, AdReward, AdInfo, AdRewardType>? RewardedReceivedReward;

    public Action<string, AdInfo>? MrecClicked;
    public Action<string, AdInfo>? MrecCollapsed;
    public Action<string, AdInfo>? MrecExpanded;
    public Action<string, AdInfo>? MrecLoaded;
    public Action<string, AdErrorInfo>? MrecLoadFailed;

    public Action<string, AdInfo>? BannerClicked;
    public Action<string, AdInfo>? BannerCollapsed;
    public Action<string, AdInfo>? BannerExpanded;
    public Action<string, AdInfo>? BannerLoaded;
    public Action<string, AdErrorInfo>? BannerLoadFailed;
}
