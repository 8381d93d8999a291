namespace Popforge.Platform.Input;

/// <summary>Keyboard input of the current frame: keys pressed, held and released, and the characters typed.</summary>
public static class Keyboard
{
    /// <summary>The key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => RunningHost.EngineFor("Keyboard.GetKeyDown").Keyboard.WasPressed(key);

    /// <summary>The key is held this frame.</summary>
    public static bool GetKey(Key key) => RunningHost.EngineFor("Keyboard.GetKey").Keyboard.IsHeld(key);

    /// <summary>The key went up this frame.</summary>
    public static bool GetKeyUp(Key key) => RunningHost.EngineFor("Keyboard.GetKeyUp").Keyboard.WasReleased(key);

    /// <summary>The characters typed this frame, in order ("" when none).</summary>
    public static string TypedText => RunningHost.EngineFor("Keyboard.TypedText").Keyboard.Typed;
}
