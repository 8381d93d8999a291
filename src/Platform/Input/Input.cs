using System.Numerics;

namespace Popforge.Platform.Input;

/// <summary>
/// Pointer input of the running engine, for code that is not a component. A component reads its own engine's
/// pointer through its <see cref="Component.Input"/> member.
/// </summary>
public static class Input
{
    /// <inheritdoc cref="EngineInput.GetPointerDown"/>
    public static bool GetPointerDown() => RunningHost.EngineFor("Input.GetPointerDown").Input.GetPointerDown();

    /// <inheritdoc cref="EngineInput.GetPointer"/>
    public static bool GetPointer() => RunningHost.EngineFor("Input.GetPointer").Input.GetPointer();

    /// <inheritdoc cref="EngineInput.GetPointerUp"/>
    public static bool GetPointerUp() => RunningHost.EngineFor("Input.GetPointerUp").Input.GetPointerUp();

    /// <inheritdoc cref="EngineInput.PointerPosition"/>
    public static Vector2 PointerPosition => RunningHost.EngineFor("Input.PointerPosition").Input.PointerPosition;
}
