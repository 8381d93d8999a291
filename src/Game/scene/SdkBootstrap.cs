using Orvanto;

namespace Popforge.Game;

/// <summary>Puts the SDK launcher into the first scene; it starts the publisher's services beside the game.</summary>
public static class SdkBootstrap
{
    public const string LauncherObjectName = OrvantoStartup.LauncherObjectName;

    public static void AddLauncher(Engine engine) => OrvantoStartup.AddLauncher(engine);
}
