namespace Popforge.Desktop.Window;

/// <summary>What a key press in the window asks for.</summary>
public enum KeyAction
{
    None,
    Drop,
    Buy,
    Next,
    Pause,
    FullScreen,
    Screenshot,
    Quit,
}

/// <summary>
/// The game's keys: Space = DROP!, B = BUY, N = NEXT on the win screen, Esc pause, F11 or Alt+Enter full screen,
/// F12 screenshot, Ctrl+Q (Cmd+Q on a Mac) quit. The game's buttons are pressed as a click would press them:
/// only when the button shows, takes clicks and nothing (an ad, the pause card) covers it.
/// </summary>
public static class WindowKeys
{
    /// <summary>The keys as the README and --help list them.</summary>
    // The list --help prints is Input/GameKeys.All; keep the two in step.

    /// <summary>One frame's keys that matter here.</summary>
    public readonly record struct Chord(bool Space, bool B, bool N, bool Escape, bool F11, bool Enter, bool F12, bool Q, bool Alt, bool Control, bool Command);

    /// <summary>What the frame's keys ask for; the game's own keys only when <paramref name="playing"/> (not paused, no console open).</summary>
    public static KeyAction Decide(Chord keys, bool playing)
    {
        if (keys.Q && (keys.Control || keys.Command)) return KeyAction.Quit;
        if (keys.F11 || (keys.Enter && keys.Alt)) return KeyAction.FullScreen;
        if (keys.F12) return KeyAction.Screenshot;
        if (keys.Escape) return KeyAction.Pause;
        if (!playing || keys.Alt || keys.Control || keys.Command) return KeyAction.None;
        if (keys.Space) return KeyAction.Drop;
        if (keys.B) return KeyAction.Buy;
        if (keys.N) return KeyAction.Next;
        return KeyAction.None;
    }

    /// <summary>The name of the scene's button a game key presses.</summary>
    public static string? ButtonFor(KeyAction action) => action switch
    {
        KeyAction.Drop => "Drop button",
        KeyAction.Buy => "Buy button",
        KeyAction.Next => "Next button",
        _ => null,
    };

    /// <summary>
    /// Presses the named button as a click on its middle would: when it is active, interactable and the topmost
    /// thing there. Answers whether it was pressed.
    /// </summary>
    public static bool Press(Engine engine, string name)
    {
        var button = engine.FindAll<UiButton>().FirstOrDefault(b => b.SceneObject.Name == name && b.Interactable);
        var rect = button?.GetComponent<UiRect>();
        if (button is null || rect is null) return false;
        var top = UiPointerPhase.HitTest(engine, rect.ScreenRect.Center);
        if (top is null || top.SceneObject != button.SceneObject) return false;
        button.Click();
        Log.Info($"key: {name}");
        return true;
    }
}
