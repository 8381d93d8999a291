using System.Numerics;

namespace Popforge.Platform.Input;

/// <summary>Where the pointer is and whether its button is held, as a host reports it.</summary>
public interface IPointerSource
{
    /// <summary>Screen position in pixels, origin at the bottom left, y up.</summary>
    Vector2 Position { get; }

    bool IsDown { get; }
}

/// <summary>The pointer as the frame sees it: latched once at the start of each frame.</summary>
public sealed class PointerState
{
    private bool wasDown;

    public Vector2 Position { get; private set; }

    public bool Held { get; private set; }

    public bool Pressed { get; private set; }

    public bool Released { get; private set; }

    /// <summary>True when the pointer is over a UI element that takes clicks, so colliders behind it get nothing.</summary>
    public bool OverUi { get; set; }

    /// <summary>Set by the UI when it used this frame's press or release, so colliders behind it get nothing.</summary>
    public bool ConsumedByUi { get; set; }

    internal void BeginFrame(IPointerSource? source)
    {
        bool down = source?.IsDown ?? false;
        if (source is not null) Position = source.Position;
        Held = down;
        Pressed = down && !wasDown;
        Released = !down && wasDown;
        wasDown = down;
        ConsumedByUi = false;
    }
}

/// <summary>A pointer moved by code, for tests and automated play.</summary>
public sealed class ScriptedPointer : IPointerSource
{
    public Vector2 Position { get; set; }

    public bool IsDown { get; set; }
}
