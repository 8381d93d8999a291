namespace Popforge.Platform.UI;

/// <summary>
/// The look of a panel or a button face built with <see cref="UiBuilder.Panel"/> or <see cref="UiBuilder.Button"/>: its colour,
/// rounded corners, an optional sprite (tinted by the colour), whether the pointer stops at it, and an optional
/// shadow. Defaults are the image's own; a screen names its styles once and derives the rest with <c>with { … }</c>.
/// </summary>
public sealed record PanelStyle
{
    /// <summary>The image's own defaults: white, square corners, no sprite, lets the pointer through, no shadow.</summary>
    public static readonly PanelStyle Default = new();

    public Color Color { get; init; } = Color.White;

    /// <summary>Radius of the rounded corners in canvas units.</summary>
    public float CornerRadius { get; init; }

    /// <summary>The picture drawn over the rectangle; null fills with the colour alone.</summary>
    public Sprite? Sprite { get; init; }

    /// <summary>Keeps the sprite's aspect inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; init; }

    /// <summary>Whether the pointer stops at the panel, so what lies behind it gets nothing.</summary>
    public bool BlocksPointer { get; init; }

    /// <summary>A shadow drawn behind the panel; null for none.</summary>
    public ShadowStyle? Shadow { get; init; }

    /// <summary>A panel of one colour with these corners.</summary>
    public static PanelStyle Fill(Color color, float cornerRadius = 0f) => new() { Color = color, CornerRadius = cornerRadius };
}
