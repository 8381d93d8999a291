namespace Orvanto.Internal.Events;

/// <summary>
/// The first-in-first-out queue of analytics events. It holds events until the SDK has finished starting,
/// then sends them in scheduling order; afterwards every scheduled event is sent inside the call. Going to
/// the background and quitting also flush it. Nothing is kept on disk.
/// </summary>
public static class OrvantoEventQueue
{
    private static readonly Queue<OrvantoAnalicsEvent?> m_eventQueue = new();
    private static bool m_checkQueue;
    private static bool dispatching;
    private static bool subscribed;

    /// <summary>True once the launcher has set the queue up.</summary>
    public static bool IsInitilized => m_checkQueue;

    /// <summary>Number of events waiting.</summary>
    public static int Count => m_eventQueue.Count;

    /// <summary>Whether start-up has completed, so scheduled events go out at once (the launcher's completion flag).</summary>
    public static Func<bool> IsStartupComplete { get; set; } = () => false;

    /// <summary>
    /// Called by the launcher when it is created. The triggers <see cref="OnSdkInitComplete"/>,
    /// <see cref="OnAppQuit"/> and <see cref="OnAppMoveInBackbround"/> are the handlers of the start-up,
    /// quit and background notifications.
    /// </summary>
    public static void InitilizeEventQueue()
    {
        m_checkQueue = true;
        if (subscribed) return;
        subscribed = true;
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

    public static void OnAppQuit()
    {
        DispatchAllQueuedEvent();
        OrvantoCallbacks.OnOrvantoInitialized -= OnSdkInitComplete;
        OrvantoCallbacks.OnApplicationQuitEvent -= OnAppQuit;
        OrvantoCallbacks.OnApplicationMoveToBackground -= OnAppMoveInBackbround;
        subscribed = false;
    }

    public static void OnAppMoveInBackbround() => DispatchAllQueuedEvent();

    /// <summary>Drops waiting events and subscriptions (a new engine run in the same process).</summary>
    internal static void ResetState()
    {
        m_eventQueue.Clear();
        m_checkQueue = false;
        dispatching = false;
        subscribed = false;
        IsStartupComplete = () => false;
    }
}
