using System.Numerics;

namespace Popforge.Platform;

/// <summary>Pointer input of the current frame (the mouse standing in for the finger).</summary>
public static class Input
{
    /// <summary>The button went down this frame.</summary>
    public static bool GetPointerDown() => Engine.Current.Pointer.Pressed;

    /// <summary>The button is held this frame.</summary>
    public static bool GetPointer() => Engine.Current.Pointer.Held;

    /// <summary>The button went up this frame.</summary>
    public static bool GetPointerUp() => Engine.Current.Pointer.Released;

    /// <summary>Pointer position in screen pixels, origin at the bottom left, y up.</summary>
    public static Vector2 PointerPosition => Engine.Current.Pointer.Position;
}
