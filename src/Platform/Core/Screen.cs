namespace Popforge.Platform;

/// <summary>Size of the game's picture in pixels (the letterboxed 9:16 area in a window).</summary>
public static class Screen
{
    public static int Width => Engine.Current.ScreenWidth;

    public static int Height => Engine.Current.ScreenHeight;
}
