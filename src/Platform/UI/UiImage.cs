namespace Popforge.Platform.UI;

/// <summary>
/// Fills its rectangle with a colour, rounded when <see cref="CornerRadius"/> is set, or with a
/// <see cref="Sprite"/> tinted by the colour. A panel is an object with a UiRect and a UiImage, shown and
/// hidden with SetActive.
/// </summary>
public sealed class UiImage : UiGraphic
{
    /// <summary>The picture drawn stretched over the rectangle; null fills with the colour alone.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Radius of the rounded corners in canvas units (0 by default: square corners).</summary>
    public float CornerRadius { get; set; }

    /// <summary>Keeps the sprite's aspect inside the rectangle instead of stretching it (off by default).</summary>
    public bool PreserveAspect { get; set; }
}
