using System.Numerics;

namespace Popforge.Platform.Input;

/// <summary>One engine's pointer input of the current frame (the mouse standing in for the finger).</summary>
public sealed class EngineInput
{
    private readonly Engine engine;

    internal EngineInput(Engine engine) => this.engine = engine;

    /// <summary>The button went down this frame.</summary>
    public bool GetPointerDown() => engine.Pointer.Pressed;

    /// <summary>The button is held this frame.</summary>
    public bool GetPointer() => engine.Pointer.Held;

    /// <summary>The button went up this frame.</summary>
    public bool GetPointerUp() => engine.Pointer.Released;

    /// <summary>Pointer position in screen pixels, origin at the bottom left, y up.</summary>
    public Vector2 PointerPosition => engine.Pointer.Position;
}
