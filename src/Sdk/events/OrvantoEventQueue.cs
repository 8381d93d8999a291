namespace Orvanto.Internal.Events;

/// <summary>
/// The static entry points of the running app's event queue (<see cref="SdkEventQueue"/>): events wait until
/// the SDK has finished starting and are then sent in scheduling order.
/// </summary>
internal static class OrvantoEventQueue
{
    private static SdkEventQueue Queue => SdkState.Current.Queue;

    /// <summary>True once the launcher has set the queue up.</summary>
    public static bool IsInitilized => Queue.IsInitilized;

    /// <summary>Number of events waiting.</summary>
    public static int Count => Queue.Count;

    /// <summary>Subscribes the queue's triggers to start-up complete, app quit and app moved to the background.</summary>
    public static void InitilizeEventQueue() => Queue.InitilizeEventQueue();

    public static void ScheduleEvent(OrvantoAnalicsEvent? analyticsEvent) => Queue.ScheduleEvent(analyticsEvent);

    /// <summary>Sends everything waiting, oldest first.</summary>
    public static void DispatchAllQueuedEvent() => Queue.DispatchAllQueuedEvent();

    public static void OnSdkInitComplete() => Queue.OnSdkInitComplete();

    public static void OnAppQuit() => Queue.OnAppQuit();

    public static void OnAppMoveInBackbround() => Queue.OnAppMoveInBackbround();
}
