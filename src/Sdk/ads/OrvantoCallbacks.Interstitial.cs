/*
 * Routes interstitial subscriptions to static members of ApplovinInitializer and stores no
 * delegates itself. Both accessors of an event must name the same target member, or a handler
 * could be added and then not be removable through this class.
 */
using Orvanto.Internal.Applovin;

namespace Orvanto;

public sealed partial class OrvantoCallbacks
{
    /// <summary>Interstitial notifications, republished from the ad-mediation client.</summary>
    public static class Interstitial
    {
        public static event Action<string, AdInfo> OnAdLoadedEvent
        {
            add => ApplovinInitializer.m_OnInterstitialLoadedEvent += value;
            remove => ApplovinInitializer.m_OnInterstitialLoadedEvent -= value;
        }

        /// <summary>
        /// Load and display failures differ in shape: this one gives only the error, with no AdInfo
        /// to inspect.
        /// </summary>
        public static event Action<string, AdErrorInfo> OnAdLoadFailedEvent
        {
            add => ApplovinInitializer.m_OnInterstitialLoadedFailedEvent += value;
            remove => ApplovinInitializer.m_OnInterstitialLoadedFailedEvent -= value;
        }

        public static event Action<string, AdInfo> OnAdDisplayedEvent
        {
            add => ApplovinInitializer.m_OnInterstitialDisplayedEvent += value;
            remove => ApplovinInitializer.m_OnInterstitialDisplayedEvent -= value;
        }

        /// <summary>
        /// Takes three arguments, the error before the ad, because a display failure reports both;
        /// a load-failure handler does not fit here.
        /// </summary>
        public static event Action<string, AdErrorInfo, AdInfo> OnAdDisplayFailedEvent
        {
            add => ApplovinInitializer.m_OnInterstitialFailedToDisplayEvent += value;
            remove => ApplovinInitializer.m_OnInterstitialFailedToDisplayEvent -= value;
        }

        public static event Action<string, AdInfo> OnAdClickedEvent
        {
            add => ApplovinInitializer.m_OnInterstitialClickedEvent += value;
            remove => ApplovinInitializer.m_OnInterstitialClickedEvent -= value;
        }

        public static event Action<string, AdInfo> OnAdHiddenEvent
        {
            add => ApplovinInitializer.m_OnInterstitialHiddenEvent += value;
            remove => ApplovinInitializer.m_OnInterstitialHiddenEvent -= value;
        }
    }
}
