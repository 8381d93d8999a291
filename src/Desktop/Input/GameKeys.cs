/*
 * Supplies the key and button descriptions as display text for the help listing. The rows bind
 * nothing: changing one alters the words shown, while the raylib-to-game key pairs come from
 * KeyMap, so a rebinding has to be made in both places.
 */
namespace Popforge.Desktop.Input;

/// <summary>The keys and buttons the game reads in the window, as --help lists them.</summary>
public static class GameKeys
{
    public static IReadOnlyList<(string Key, string What)> All { get; } = new[]
    {
        ("left mouse button", "click DROP! or BUY, drag a weapon onto another to merge, tap a gift; hold during a fall to boost"),
        ("Space", "DROP!"),
        ("B", "BUY"),
        ("N", "NEXT on the win screen"),
        ("Esc", "pause card: Resume, Settings, Quit (closes the debug console first when it is open)"),
        ("F11 or Alt+Enter", "full screen on and off"),
        ("F12", "screenshot into the data folder"),
        ("Ctrl+Q (Cmd+Q)", "quit"),
        ("` (backquote)", "debug console; `help` lists its commands"),
        ("R", "with --designer: read the level files again and restart the current level"),
    };
}
