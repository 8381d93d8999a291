namespace Popforge.Platform.Input;

/// <summary>
/// One engine's keyboard of the current frame, as components read it (<c>Keyboard.GetKeyDown(Key.R)</c> inside a
/// component is its own engine's keys): keys pressed, held and released, and the characters typed.
/// </summary>
public readonly struct EngineKeyboard
{
    private readonly Engine engine;

    public EngineKeyboard(Engine engine) => this.engine = engine ?? throw new ArgumentNullException(nameof(engine));

    /// <summary>The key went down this frame.</summary>
    public bool GetKeyDown(Key key) => engine.Keyboard.WasPressed(key);

    /// <summary>The key is held this frame.</summary>
    public bool GetKey(Key key) => engine.Keyboard.IsHeld(key);

    /// <summary>The key went up this frame.</summary>
    public bool GetKeyUp(Key key) => engine.Keyboard.WasReleased(key);

    /// <summary>The characters typed this frame, in order ("" when none).</summary>
    public string TypedText => engine.Keyboard.Typed;
}
