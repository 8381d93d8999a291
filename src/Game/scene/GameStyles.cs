using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The named looks of the game's screens, for <see cref="UiBuilder"/>: the game's labels are bold white with a
/// dark drop shadow, titles and numbers in the rounded display face; its buttons take the pointer.
/// </summary>
public static class GameStyles
{
    /// <summary>The labels' drop shadow.</summary>
    public static readonly ShadowStyle TextShadow = ShadowStyle.Of(new Color(0, 0, 0, 0.55f), new Vector2(3f, -4f));

    /// <summary>A bold white label with the drop shadow, in the text face.</summary>
    public static readonly TextStyle Text = TextStyle.Default with { FontStyle = FontStyle.Bold, Shadow = TextShadow };

    /// <summary>A regular-weight label with the drop shadow, for longer messages.</summary>
    public static readonly TextStyle Plain = Text with { FontStyle = FontStyle.Normal };

    /// <summary>Titles, numbers and button captions: the bold label in the rounded display face.</summary>
    public static readonly TextStyle Display = Text with { Typeface = Typeface.Display };

    /// <summary>A picture tinted by <paramref name="tint"/> (white: as drawn).</summary>
    public static PanelStyle Picture(Sprite sprite, Color? tint = null) => PanelStyle.Fill(tint ?? Color.White) with { Sprite = sprite };

    /// <summary>A button's face: it takes the pointer, so nothing behind it gets the press.</summary>
    public static PanelStyle ButtonFace(Color color, float cornerRadius = 0f) => PanelStyle.Fill(color, cornerRadius) with { BlocksPointer = true };
}
