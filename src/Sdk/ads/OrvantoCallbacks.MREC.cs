/*
 * Hands MREC subscriptions on to the static members of ApplovinInitializer, so subscribers here
 * and code that uses those members directly share the same handlers. This format has collapse and
 * expand events like the banner, and no displayed or hidden ones as the full-screen formats do.
 */
using Orvanto.Internal.Applovin;

namespace Orvanto;

public sealed partial class OrvantoCallbacks
{
    /// <summary>Medium-rectangle (MREC) notifications, republished from the ad-mediation client.</summary>
    public static class MREC
    {
        public static event Action<string, AdInfo> OnAdLoadedEvent
        {
            add => ApplovinInitializer.m_OnMREcLoaded += value;
            remove => ApplovinInitializer.m_OnMREcLoaded -= value;
        }

        /// <summary>
        /// Failures arrive only here, with AdErrorInfo as the second argument; the loaded event has
        /// no error to check.
        /// </summary>
        public static event Action<string, AdErrorInfo> OnAdLoadFailedEvent
        {
            add => ApplovinInitializer.m_OnMREcLoadFailed += value;
            remove => ApplovinInitializer.m_OnMREcLoadFailed -= value;
        }

        public static event Action<string, AdInfo> OnAdClickedEvent
        {
            add => ApplovinInitializer.m_OnMREcClickedEvent += value;
            remove => ApplovinInitializer.m_OnMREcClickedEvent -= value;
        }

        public static event Action<string, AdInfo> OnAdCollapsedEvent
        {
            add => ApplovinInitializer.m_OnMREcCollapsed += value;
            remove => ApplovinInitializer.m_OnMREcCollapsed -= value;
        }

        public static event Action<string, AdInfo> OnAdExpandedEvent
        {
            add => ApplovinInitializer.m_OnMREcExpanded += value;
            remove => ApplovinInitializer.m_OnMREcExpanded -= value;
        }
    }
}
