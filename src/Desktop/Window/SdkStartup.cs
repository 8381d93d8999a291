using Orvanto.Internal;
using Popforge.Platform;

namespace Popforge.Desktop.Window;

/// <summary>
/// Puts the SDK's launcher into the first scene, as the publisher requires: its creation starts the SDK
/// (ad mediation, the consent screen where it applies, the analytics and other services) beside the game.
/// </summary>
public static class SdkStartup
{
    public const string LauncherObjectName = "OrvantoLauncher";

    public static void AddLauncher(Engine engine)
    {
        engine.MakeCurrent();
        Scene.Create(LauncherObjectName).AddComponent<OrvantoLauncher>();
    }
}
