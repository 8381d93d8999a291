using Orvanto.Internal;
using Popforge.Platform;

namespace Popforge.Game;

/// <summary>Puts the SDK launcher into the first scene; it starts the publisher's services beside the game.</summary>
public static class SdkBootstrap
{
    public const string LauncherObjectName = "OrvantoLauncher";

    public static void AddLauncher(Engine engine)
    {
        var launcherObj = new SceneObject(LauncherObjectName);
        var launcher = launcherObj.AddComponent<OrvantoLauncher>();
        // The testers' console (backquote opens it), made by the launcher when the settings enable it.
        var console = new SceneObject("DebugConsole");
        console.AddComponent<DebugConsole>();
        launcher.m_consolePrefab = console;
        engine.Scene.Add(launcherObj);
    }
}
