using Orvanto.Internal;

namespace Orvanto.Internal.Events;

/// <summary>
/// The first-in-first-out queue of analytics events. It holds events until the SDK has finished starting,
/// then sends them in scheduling order; afterwards every scheduled event is sent inside the call. Going to
/// the background and quitting also flush it. Nothing is kept on disk.
/// </summary>
internal static class OrvantoEventQueue
{
    private static readonly Queue<OrvantoAnalicsEvent?> m_eventQueue = new();
    private static bool m_checkQueue;
    private static bool dispatching;

    /// <summary>True once the launcher has set the queue up.</summary>
    public static bool IsInitilized => m_checkQueue;

    /// <summary>Number of events waiting.</summary>
    public static int Count => m_eventQueue.Count;

    /// <summary>Whether start-up has completed, so scheduled events go out at once: a launcher exists and its sequence is complete.</summary>
    public static Func<bool> IsStartupComplete { get; set; } = LauncherIsComplete;

    /// <summary>
    /// Called by the launcher when it is created: subscribes the triggers, in this order, to start-up complete,
    /// app quit and app moved to the background.
    /// </summary>
    public static void InitilizeEventQueue()
    {
        m_checkQueue = true;
        // A second call (a second manual set-up) must not make each trigger fire twice.
        Unsubscribe();
        OrvantoCallbacks.OnOrvantoInitialized += OnSdkInitComplete;
        OrvantoCallbacks.OnApplicationQuitEvent += OnAppQuit;
        OrvantoCallbacks.OnApplicationMoveToBackground += OnAppMoveInBackbround;
    }

    public static void ScheduleEvent(OrvantoAnalicsEvent? analyticsEvent)
    {
        m_eventQueue.Enqueue(analyticsEvent);
        if (IsStartupComplete()) DispatchAllQueuedEvent();
    }

    /// <summary>Sends everything waiting, oldest first.</summary>
    public static void DispatchAllQueuedEvent()
    {
        // An event dispatched from inside a dispatch (a rebuilt file reporting itself) joins the queue and is
        // sent by the loop already running, so the order stays that of scheduling.
        if (dispatching) return;
        dispatching = true;
        try
        {
            while (m_eventQueue.Count > 0)
            {
                var next = m_eventQueue.Dequeue();
                if (next is null)
                {
                    OrvantoLogger.LogMessage("======[EVENT IS NULL! SKIPPING TO NEXT!]======", OrvantoLogLevel.Debug, H_LogType.Warning);
                    continue;
                }
                OrvantoLogger.LogMessage("======[DISPATCHING EVENT: " + next.EventName + "]======", OrvantoLogLevel.Debug, H_LogType.Message);
                try
                {
                    next.Dispatch();
                }
                catch (Exception e)
                {
                    // One event that cannot be sent must not hold back the ones behind it.
                    OrvantoLogger.LogMessage(e.ToString(), OrvantoLogLevel.Suppress, H_LogType.Error);
                }
            }
        }
        finally
        {
            dispatching = false;
        }
    }

    public static void OnSdkInitComplete() => DispatchAllQueuedEvent();

    /// <summary>The app quits: the last flush, then the triggers are removed.</summary>
    public static void OnAppQuit()
    {
        DispatchAllQueuedEvent();
        Unsubscribe();
    }

    public static void OnAppMoveInBackbround() => DispatchAllQueuedEvent();

    private static void Unsubscribe()
    {
        OrvantoCallbacks.OnOrvantoInitialized -= OnSdkInitComplete;
        OrvantoCallbacks.OnApplicationQuitEvent -= OnAppQuit;
        OrvantoCallbacks.OnApplicationMoveToBackground -= OnAppMoveInBackbround;
    }

    private static bool LauncherIsComplete() => OrvantoLauncher.Instance is { InitSequenceComplete: true };

    /// <summary>Drops waiting events and subscriptions (a new engine run in the same process).</summary>
    internal static void ResetState()
    {
        m_eventQueue.Clear();
        m_checkQueue = false;
        dispatching = false;
        IsStartupComplete = LauncherIsComplete;
    }
}
