using Raylib_cs;

namespace Popforge.Desktop.Input;

/// <summary>
/// Reports the window's keyboard to the engine once a frame: presses and releases of the keys the game reads, and
/// the characters typed. A key tapped so quickly that it went down and up between two polls is reported as a
/// press and a release, so the frame still sees it pressed.
/// </summary>
public sealed class RaylibKeyboard
{
    private readonly HashSet<KeyboardKey> held = new();

    public void Poll(KeyboardState keyboard, IWindowInput input)
    {
        foreach (var (r, key) in KeyMap.All)
        {
            bool down = input.IsKeyDown(r);
            bool pressed = input.IsKeyPressed(r);
            if (!held.Contains(r) && (down || pressed))
            {
                held.Add(r);
                keyboard.Press(key);
            }
            if (held.Contains(r) && !down)
            {
                held.Remove(r);
                keyboard.Release(key);
            }
        }
        for (int ch = input.NextCharPressed(); ch != 0; ch = input.NextCharPressed())
        {
            if (ch < 32 || ch > 0x10FFFF || (ch >= 0xD800 && ch <= 0xDFFF)) continue;
            keyboard.Type(char.ConvertFromUtf32(ch));
        }
    }
}
