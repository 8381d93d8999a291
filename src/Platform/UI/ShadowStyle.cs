using System.Numerics;

namespace Popforge.Platform.UI;

/// <summary>The look of a <see cref="UiShadow"/>: its colour, its offset in canvas units (y up) and whether it fades with the graphic. Defaults are the shadow's own.</summary>
public sealed record ShadowStyle
{
    /// <summary>Black at half alpha, one unit right and down.</summary>
    public static readonly ShadowStyle Default = new();

    public Color Color { get; init; } = new(0, 0, 0, 0.5f);

    public Vector2 Distance { get; init; } = new(1f, -1f);

    public bool UseGraphicAlpha { get; init; } = true;

    /// <summary>The shadow in <paramref name="color"/>, offset by <paramref name="distance"/>.</summary>
    public static ShadowStyle Of(Color color, Vector2 distance) => new() { Color = color, Distance = distance };
}
