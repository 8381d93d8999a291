using System.Numerics;
using Popforge.Desktop.Window;

namespace Popforge.Desktop.Input;

/// <summary>
/// The mouse as the game's finger: the left button, and the position in the game's screen (the letterboxed
/// picture, origin at its lower left, y up). The window reads the mouse once a frame with <see cref="Poll"/>
/// before the engine's step, which latches it. While <see cref="Blocked"/> (the pause overlay is up) the
/// game sees the button up.
/// </summary>
public sealed class RaylibPointer : IPointerSource
{
    public Vector2 Position { get; private set; }

    public bool IsDown { get; private set; }

    /// <summary>Where the mouse is in the window (pixels, y down), as last read.</summary>
    public Vector2 WindowPosition { get; private set; }

    /// <summary>The left button as raylib reports it, whatever <see cref="Blocked"/> says.</summary>
    public bool ButtonDown { get; private set; }

    public bool Blocked { get; set; }

    /// <summary>Reads the mouse for this frame and maps it onto the picture.</summary>
    public void Poll(Letterbox picture, IWindowInput input)
    {
        WindowPosition = input.MousePosition;
        ButtonDown = input.IsLeftButtonDown;
        Position = picture.WindowToScreen(WindowPosition);
        IsDown = ButtonDown && !Blocked;
    }
}
