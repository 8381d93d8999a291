namespace Popforge.Platform.Input;

/// <summary>Keyboard input of the current frame: keys pressed, held and released, and the characters typed.</summary>
public static class Keyboard
{
    /// <summary>The key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => Engine.Current.Keyboard.WasPressed(key);

    /// <summary>The key is held this frame.</summary>
    public static bool GetKey(Key key) => Engine.Current.Keyboard.IsHeld(key);

    /// <summary>The key went up this frame.</summary>
    public static bool GetKeyUp(Key key) => Engine.Current.Keyboard.WasReleased(key);

    /// <summary>The characters typed this frame, in order ("" when none).</summary>
    public static string TypedText => Engine.Current.Keyboard.Typed;
}
