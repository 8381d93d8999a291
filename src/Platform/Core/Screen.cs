namespace Popforge.Platform.Core;

/// <summary>Size of the running engine's picture, for code that is not a component (see <see cref="Component.Screen"/>).</summary>
public static class Screen
{
    public static int Width => RunningHost.EngineFor("Screen.Width").Screen.Width;

    public static int Height => RunningHost.EngineFor("Screen.Height").Screen.Height;
}
