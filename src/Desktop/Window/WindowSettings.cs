using Raylib_cs;

namespace Popforge.Desktop.Window;

/// <summary>How the game's window is opened; the window benchmarks open theirs the same way.</summary>
public static class WindowSettings
{
    /// <summary>
    /// The flags the game's window is created with: resizable, and no multisampling (the sphere shader smooths
    /// its own edges, which costs far less than multisampling the whole picture).
    /// </summary>
    public const ConfigFlags Flags = ConfigFlags.ResizableWindow;
}
