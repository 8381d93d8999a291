namespace Orvanto.Internal.Events;

/// <summary>
/// The first-in-first-out queue of analytics events of one run. It holds events until the SDK has finished
/// starting, then sends them in scheduling order; afterwards every scheduled event is sent inside the call.
/// Going to the background and quitting also flush it. Nothing is kept on disk.
/// </summary>
internal sealed class SdkEventQueue
{
    private readonly SdkState sdk;
    private readonly Queue<OrvantoAnalicsEvent?> m_eventQueue = new();
    private bool m_checkQueue;
    private bool dispatching;

    public SdkEventQueue(SdkState sdk) => this.sdk = sdk;

    /// <summary>True once the launcher has set the queue up.</summary>
    public bool IsInitilized => m_checkQueue;

    /// <summary>Number of events waiting.</summary>
    public int Count => m_eventQueue.Count;

    /// <summary>
    /// Called by the launcher when it is created: subscribes the triggers, in this order, to start-up complete,
    /// app quit and app moved to the background.
    /// </summary>
    public void InitilizeEventQueue()
    {
        m_checkQueue = true;
        // A second call (a second manual set-up) must not make each trigger fire twice.
        Unsubscribe();
        sdk.OnOrvantoInitialized += OnSdkInitComplete;
        sdk.OnApplicationQuit += OnAppQuit;
        sdk.OnApplicationPaused += OnAppMoveInBackbround;
    }

    public void ScheduleEvent(OrvantoAnalicsEvent? analyticsEvent)
    {
        m_eventQueue.Enqueue(analyticsEvent);
        if (sdk.IsStartupComplete) DispatchAllQueuedEvent();
    }

    /// <summary>Sends everything waiting, oldest first.</summary>
    public void DispatchAllQueuedEvent()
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
                    sdk.Log("======[EVENT IS NULL! SKIPPING TO NEXT!]======", OrvantoLogLevel.Debug, H_LogType.Warning);
                    continue;
                }
                sdk.Log("======[DISPATCHING EVENT: " + next.EventName + "]======", OrvantoLogLevel.Debug, H_LogType.Message);
                try
                {
                    next.Dispatch(sdk);
                }
                catch (Exception e)
                {
                    // One event that cannot be sent must not hold back the ones behind it.
                    sdk.Log(e.ToString(), OrvantoLogLevel.Suppress, H_LogType.Error);
                }
            }
        }
        finally
        {
            dispatching = false;
        }
    }

    public void OnSdkInitComplete() => DispatchAllQueuedEvent();

    /// <summary>The app quits: the last flush, then the triggers are removed.</summary>
    public void OnAppQuit()
    {
        DispatchAllQueuedEvent();
        Unsubscribe();
    }

    public void OnAppMoveInBackbround() => DispatchAllQueuedEvent();

    private void Unsubscribe()
    {
        sdk.OnOrvantoInitialized -= OnSdkInitComplete;
        sdk.OnApplicationQuit -= OnAppQuit;
        sdk.OnApplicationPaused -= OnAppMoveInBackbround;
    }
}
