using System.Numerics;

namespace Popforge.Services.AdMediation;

/// <summary>The looks and places of the simulator's screens (built with <see cref="UiBuilder"/>), in canvas units (1920 high).</summary>
internal static class AdSimulatorUi
{
    // Above every game screen and the consent dialogue: a test ad covers everything, as a real one does.
    public const int FullScreenSortOrder = 30000;
    public const int ViewSortOrder = 29000;

    // The debugger is opened from the debug console, so it draws above the console's own text.
    public const int DebuggerSortOrder = DebugConsole.SortOrder + 10;

    /// <summary>A full-screen backdrop or a view's box: one colour that takes the pointer.</summary>
    public static PanelStyle Backdrop(Color color) => PanelStyle.Fill(color) with { BlocksPointer = true };

    /// <summary>A button's face: rounded, in <paramref name="color"/>.</summary>
    public static PanelStyle ButtonFace(Color color) => PanelStyle.Fill(color, 18);

    /// <summary>A button's caption, bold white, sized to a button <paramref name="buttonHeight"/> units high.</summary>
    public static TextStyle Caption(float buttonHeight) => TextStyle.Default with { Size = buttonHeight * 0.45f, Color = Color.White, FontStyle = FontStyle.Bold };

    /// <summary>A label of the simulator's screens.</summary>
    public static TextStyle Text(float size, Color color) => TextStyle.Default with { Size = size, Color = color };

    /// <summary>The anchor and pivot of a banner or MREC position: the same point of the screen and of the view.</summary>
    public static Vector2 AnchorOf(AdPosition position) => position switch
    {
        AdPosition.TopLeft => new(0, 1),
        AdPosition.TopCenter => new(0.5f, 1),
        AdPosition.TopRight => new(1, 1),
        AdPosition.Centered => new(0.5f, 0.5f),
        AdPosition.CenterLeft => new(0, 0.5f),
        AdPosition.CenterRight => new(1, 0.5f),
        AdPosition.BottomLeft => new(0, 0),
        AdPosition.BottomCenter => new(0.5f, 0),
        _ => new(1, 0),
    };
}
