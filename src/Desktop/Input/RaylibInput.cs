/*
 * Forwards each IWindowInput member straight to raylib's global input state, holding none itself,
 * so one shared instance is enough.
 */
using System.Numerics;
using Raylib_cs;

namespace Popforge.Desktop.Input;

/// <summary>The player's keys and mouse, as raylib gathered them for this frame.</summary>
public sealed class RaylibInput : IWindowInput
{
    public static RaylibInput Instance { get; } = new();

    private RaylibInput()
    {
    }

    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);

    public bool IsKeyPressed(KeyboardKey key) => Raylib.IsKeyPressed(key);

    /// <summary>
    /// Each call takes one character off raylib's queue, so a second reader in the same frame would
    /// miss those already taken.
    /// </summary>
    public int NextCharPressed() => Raylib.GetCharPressed();

    public Vector2 MousePosition => Raylib.GetMousePosition();

    public bool IsLeftButtonDown => Raylib.IsMouseButtonDown(MouseButton.Left);

    public bool IsLeftButtonPressed => Raylib.IsMouseButtonPressed(MouseButton.Left);
}
