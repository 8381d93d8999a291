using System.Runtime.InteropServices;

namespace Popforge.Desktop.Window;

/// <summary>
/// Whether the X11 display named by DISPLAY answers. The window library does not come back from making a window
/// when the display cannot be reached (the process ends in a crash), so the game asks the display itself first
/// and can say what to do instead.
/// </summary>
internal static class X11Display
{
    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>
    /// Why the display named by DISPLAY cannot be used, or null when it answers (or cannot be asked here: no X11
    /// library, another system, or a Wayland session, which the window library reaches its own way).
    /// </summary>
    public static string? Unreachable()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (display == IntPtr.Zero) return $"the display '{name}' (from DISPLAY) could not be opened";
        XCloseDisplay(display);
        return null;
    }
}
