using System.Numerics;
using Popforge.Desktop.Input;
using Raylib_cs;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// Keys, typed characters and the mouse given by a test to the real window backend, read by it once a frame
/// exactly as it reads raylib's: a key or the button pressed before a frame shows as pressed in that frame
/// only (<see cref="FrameEnded"/> clears it), held keys stay down until released. The mouse is in window
/// pixels from the top-left corner, as raylib reports it.
/// </summary>
internal sealed class ScriptedWindowInput : IWindowInput
{
    private readonly HashSet<KeyboardKey> down = new();
    private readonly HashSet<KeyboardKey> pressed = new();
    private readonly Queue<int> typed = new();
    private bool buttonPressed;

    public Vector2 MousePosition { get; set; }

    public bool IsLeftButtonDown { get; private set; }

    public bool IsLeftButtonPressed => buttonPressed;

    public bool IsKeyDown(KeyboardKey key) => down.Contains(key);

    public bool IsKeyPressed(KeyboardKey key) => pressed.Contains(key);

    public int NextCharPressed() => typed.Count > 0 ? typed.Dequeue() : 0;

    public void Press(KeyboardKey key)
    {
        if (down.Add(key)) pressed.Add(key);
    }

    public void Release(KeyboardKey key) => down.Remove(key);

    /// <summary>Characters typed before the next frame (a text line the console reads).</summary>
    public void Type(string text)
    {
        foreach (var rune in text.EnumerateRunes()) typed.Enqueue(rune.Value);
    }

    public void ButtonDown()
    {
        if (!IsLeftButtonDown) buttonPressed = true;
        IsLeftButtonDown = true;
    }

    public void ButtonUp() => IsLeftButtonDown = false;

    /// <summary>After each frame: what was pressed is now only held; characters not read are dropped as raylib drops them.</summary>
    public void FrameEnded()
    {
        pressed.Clear();
        buttonPressed = false;
        typed.Clear();
    }
}
