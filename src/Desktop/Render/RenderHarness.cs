using Raylib_cs;

namespace Popforge.Desktop.Render;

/// <summary>A bare raylib window for tools, tests and benchmarks that draw the scene without the game's window shell.</summary>
public static class RenderHarness
{
    /// <summary>
    /// Opens a window (hidden unless asked) for its GL context, with no frame-rate cap; false when there is
    /// no display to open it on.
    /// </summary>
    public static bool OpenWindow(int width = 64, int height = 64, bool hidden = true, string title = "Popforge off-screen")
    {
        if (Raylib.IsWindowReady()) return true;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return false;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (hidden) Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        Raylib.SetTargetFPS(0);
        return Raylib.IsWindowReady();
    }

    public static void CloseWindow()
    {
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }

    /// <summary>One frame in the window: begin, clear to black, <paramref name="draw"/>, end (the buffer swap included).</summary>
    public static void DrawWindowFrame(Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        try
        {
            draw();
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }
}
