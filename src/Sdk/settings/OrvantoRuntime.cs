using Orvanto.Internal.Events;
using Orvanto.Internal.Time;

namespace Orvanto;

/// <summary>
/// The SDK keeps process-wide state (settings, loaded records, the event queue, timers). A process that runs
/// several engines one after another (tests, soak runs) calls <see cref="Reset"/> before each, so every engine
/// starts the SDK as a fresh app launch would.
/// </summary>
public static class OrvantoRuntime
{
    private static readonly List<Action> extraResets = new();

    /// <summary>How many events wait in the SDK's queue for its start-up to complete.</summary>
    public static int QueuedEventCount => OrvantoEventQueue.Count;

    /// <summary>
    /// Lets queued events flow as if the SDK's start-up had completed: for a game's test world that plays without
    /// the launcher. <see cref="Reset"/> undoes it.
    /// </summary>
    public static void TreatStartupAsComplete() => OrvantoEventQueue.IsStartupComplete = () => true;

    /// <summary>Forgets every piece of process-wide SDK state.</summary>
    public static void Reset()
    {
        OrvantoSettings.Use(null);
        ExternalData.ResetState();
        OrvantoEventQueue.ResetState();
        OrvantoIntegration.ResetState();
        Orvanto.Internal.OrvantoLauncher.ResetState();
        OrvantoCallbacks.ResetState();
        Orvanto.Internal.Applovin.ApplovinInitializer.ResetState();
        OrvantoTimeUtils.UtcNow = () => DateTime.UtcNow;
        OrvantoRuntimePlatform.IsIOS = OperatingSystem.IsIOS();
        lock (extraResets)
        {
            foreach (var reset in extraResets) reset();
        }
    }

    /// <summary>Adds the reset of another part of the SDK (the launcher, the ad layer) to <see cref="Reset"/>.</summary>
    public static void OnReset(Action reset)
    {
        lock (extraResets) extraResets.Add(reset);
    }
}
