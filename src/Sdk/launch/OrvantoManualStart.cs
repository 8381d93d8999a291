using Orvanto.Internal;

namespace Orvanto;

/// <summary>Starts the SDK from game code when the settings ask for a manual start; the launcher must be in the first scene.</summary>
public static class OrvantoManualStart
{
    public static void StartSDK() => Launcher.StartSDK();

    public static void StartSDK(string uuid) => Launcher.StartSDK(uuid);

    private static OrvantoLauncher Launcher => OrvantoLauncher.Instance
        ?? throw new InvalidOperationException("no OrvantoLauncher is running: put the launcher in the first scene before starting the SDK by hand");
}
