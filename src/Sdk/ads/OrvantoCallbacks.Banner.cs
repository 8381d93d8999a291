/*
 * Passes banner subscriptions straight to static members of ApplovinInitializer, so no handler
 * list is kept here and the events cannot be raised from this class. To detach a handler, hand
 * over the same delegate that was added; a lambda written out a second time may not match it.
 */
using Orvanto.Internal.Applovin;

namespace Orvanto;

public sealed partial class OrvantoCallbacks
{
    /// <summary>Banner notifications, republished from the ad-mediation client.</summary>
    public static class Banner
    {
        public static event Action<string, AdInfo> OnAdLoadedEvent
        {
            add => ApplovinInitializer.m_OnBannerLoaded += value;
            remove => ApplovinInitializer.m_OnBannerLoaded -= value;
        }

        /// <summary>
        /// The second argument is AdErrorInfo where the other banner events give AdInfo, so one
        /// handler cannot serve both.
        /// </summary>
        public static event Action<string, AdErrorInfo> OnAdLoadFailedEvent
        {
            add => ApplovinInitializer.m_OnBannerLoadFailed += value;
            remove => ApplovinInitializer.m_OnBannerLoadFailed -= value;
        }

        public static event Action<string, AdInfo> OnAdClickedEvent
        {
            add => ApplovinInitializer.m_OnBannerClickedEvent += value;
            remove => ApplovinInitializer.m_OnBannerClickedEvent -= value;
        }

        public static event Action<string, AdInfo> OnAdCollapsedEvent
        {
            add => ApplovinInitializer.m_OnBannerCollapsed += value;
            remove => ApplovinInitializer.m_OnBannerCollapsed -= value;
        }

        public static event Action<string, AdInfo> OnAdExpandedEvent
        {
            add => ApplovinInitializer.m_OnBannerExpanded += value;
            remove => ApplovinInitializer.m_OnBannerExpanded -= value;
        }
    }
}
