/*
 * Relays rewarded-ad subscriptions to static members of ApplovinInitializer and keeps no state of
 * its own. Earning the reward and hiding the ad are separate events, so code that grants something
 * must listen to the reward event.
 */
using Orvanto.Internal.Applovin;

namespace Orvanto;

public sealed partial class OrvantoCallbacks
{
    /// <summary>Rewarded-ad notifications, republished from the ad-mediation client; the reward carries the placement it was shown for.</summary>
    public static class Rewarded
    {
        public static event Action<string, AdInfo> OnAdLoadedEvent
        {
            add => ApplovinInitializer.m_OnRewardedAdLoadedEvent += value;
            remove => ApplovinInitializer.m_OnRewardedAdLoadedEvent -= value;
        }

        public static event Action<string, AdErrorInfo> OnAdLoadFailedEvent
        {
            add => ApplovinInitializer.m_OnRewardedAdLoadFailedEvent += value;
            remove => ApplovinInitializer.m_OnRewardedAdLoadFailedEvent -= value;
        }

        public static event Action<string, AdInfo> OnAdDisplayedEvent
        {
            add => ApplovinInitializer.m_OnRewardedAdDisplayedEvent += value;
            remove => ApplovinInitializer.m_OnRewardedAdDisplayedEvent -= value;
        }

        /// <summary>
        /// Carries the error and the ad together, unlike the load failure, which has the error
        /// alone.
        /// </summary>
        public static event Action<string, AdErrorInfo, AdInfo> OnAdDisplayFailedEvent
        {
            add => ApplovinInitializer.m_OnRewardedAdFailedToDisplayEvent += value;
            remove => ApplovinInitializer.m_OnRewardedAdFailedToDisplayEvent -= value;
        }

        public static event Action<string, AdInfo> OnAdClickedEvent
        {
            add => ApplovinInitializer.m_OnRewardedAdClickedEvent += value;
            remove => ApplovinInitializer.m_OnRewardedAdClickedEvent -= value;
        }

        /// <summary>
        /// Backed by the member named for closing, so hidden and closed are one notification here.
        /// Its arguments do not tell whether a reward was earned.
        /// </summary>
        public static event Action<string, AdInfo> OnAdHiddenEvent
        {
            add => ApplovinInitializer.m_OnRewardedAdClosedEvent += value;
            remove => ApplovinInitializer.m_OnRewardedAdClosedEvent -= value;
        }

        /// <summary>
        /// The only event here that delivers an AdReward; AdRewardType comes last, after the ad, so
        /// handlers need all four parameters in this order.
        /// </summary>
        public static event Action<string, AdReward, AdInfo, AdRewardType> OnAdReceivedRewardEvent
        {
            add => ApplovinInitializer.m_OnRewardedAdReceivedRewardEvent += value;
            remove => ApplovinInitializer.m_OnRewardedAdReceivedRewardEvent -= value;
        }
    }
}
