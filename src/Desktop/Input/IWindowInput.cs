using System.Numerics;
using Raylib_cs;

namespace Popforge.Desktop.Input;

/// <summary>
/// The window's keys, typed characters and mouse as the window backend reads them once a frame: raylib's for
/// play (<see cref="RaylibInput"/>), a script's when a window test drives the real window in its own process.
/// </summary>
public interface IWindowInput
{
    bool IsKeyDown(KeyboardKey key);

    /// <summary>The key went down since the last frame.</summary>
    bool IsKeyPressed(KeyboardKey key);

    /// <summary>The next character typed since the last frame; 0 when there is none left.</summary>
    int NextCharPressed();

    /// <summary>Where the mouse is in the window (pixels from its top-left corner).</summary>
    Vector2 MousePosition { get; }

    bool IsLeftButtonDown { get; }

    /// <summary>The left button went down since the last frame.</summary>
    bool IsLeftButtonPressed { get; }
}
