using Orvanto.Internal;

namespace Orvanto;

/// <summary>
/// What a host or a test world may ask of the running app's SDK beyond the facade. The SDK keeps everything of
/// a run with the engine that runs it, so a new engine starts the SDK as a fresh launch of the app would.
/// </summary>
public static class OrvantoRuntime
{
    /// <summary>How many events wait in the running app's queue for the SDK's start-up to complete.</summary>
    public static int QueuedEventCount => SdkState.Current.Queue.Count;

    /// <summary>
    /// Lets the running app's queued events flow as if the SDK's start-up had completed: for a game's test world
    /// that plays without the launcher.
    /// </summary>
    public static void TreatStartupAsComplete() => SdkState.Current.StartupCompleteOverride = () => true;
}
