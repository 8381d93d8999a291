using Popforge.Game;
using Raylib_cs;

namespace Popforge.Desktop.Window;

/// <summary>
/// Remembers the window: its size and position (while not in full screen) and whether it is in full screen, in
/// the stored settings, and puts it back on the next start, moved and shrunk as needed to sit on a monitor that
/// is there now. A size given on the command line wins over the stored one.
/// </summary>
public sealed class WindowPlacement
{
    private readonly bool explicitSize;
    private (int X, int Y, int Width, int Height) last;

    public WindowPlacement(bool explicitSize)
    {
        this.explicitSize = explicitSize;
    }

    public static bool IsFullScreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Puts the stored window back: size and position clamped to a monitor, then full screen if it was.</summary>
    public void Restore()
    {
        if (!explicitSize && PlayerSettings.Window is { } stored)
        {
            var monitors = new List<(int X, int Y, int Width, int Height)>();
            for (int i = 0; i < Raylib.GetMonitorCount(); i++)
            {
                var at = Raylib.GetMonitorPosition(i);
                monitors.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
            }
            var (x, y, w, h) = Clamp(stored, monitors);
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition(x, y);
            Log.Info($"window placed as stored: {w}×{h} at {x},{y}");
        }
        if (PlayerSettings.FullScreen && !IsFullScreen()) Raylib.ToggleBorderlessWindowed();
        last = Current();
    }

    public void ToggleFullScreen()
    {
        Raylib.ToggleBorderlessWindowed();
        PlayerSettings.FullScreen = IsFullScreen();
        Log.Info(PlayerSettings.FullScreen ? "full screen on" : "full screen off");
    }

    /// <summary>Once a frame: stores the window's place when it changed (not while in full screen).</summary>
    public void Remember()
    {
        if (IsFullScreen()) return;
        var now = Current();
        if (now == last) return;
        last = now;
        PlayerSettings.StoreWindow(now.X, now.Y, now.Width, now.Height);
    }

    private static (int X, int Y, int Width, int Height) Current()
    {
        var p = Raylib.GetWindowPosition();
        return ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>
    /// The stored rectangle made to fit: on the monitor holding its middle (else the first), no larger than that
    /// monitor and wholly on it. A position never stored (int.MinValue) centres the window. No monitor known: as stored.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Clamp((int X, int Y, int Width, int Height) stored, IReadOnlyList<(int X, int Y, int Width, int Height)> monitors)
    {
        if (monitors.Count == 0) return stored;
        bool placed = stored.X != int.MinValue && stored.Y != int.MinValue;
        long cx = placed ? (long)stored.X + stored.Width / 2 : long.MinValue, cy = placed ? (long)stored.Y + stored.Height / 2 : long.MinValue;
        var m = monitors.FirstOrDefault(m => cx >= m.X && cx < (long)m.X + m.Width && cy >= m.Y && cy < (long)m.Y + m.Height, monitors[0]);
        int w = Math.Min(stored.Width, m.Width), h = Math.Min(stored.Height, m.Height);
        if (!placed) return (m.X + (m.Width - w) / 2, m.Y + (m.Height - h) / 2, w, h);
        int x = (int)Math.Clamp((long)stored.X, m.X, (long)m.X + m.Width - w);
        int y = (int)Math.Clamp((long)stored.Y, m.Y, (long)m.Y + m.Height - h);
        return (x, y, w, h);
    }
}
