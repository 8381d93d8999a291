using System.Numerics;

namespace Popforge.Platform.UI;

/// <summary>Draws the image or label on the same object once more behind itself, offset and in the shadow colour.</summary>
public sealed class UiShadow : Component
{
    /// <summary>Colour of the shadow (black at half alpha by default).</summary>
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Offset of the shadow in canvas units, y up ((1, −1) by default: right and down).</summary>
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);

    /// <summary>Multiplies the shadow's alpha by the graphic's own alpha (on by default), so a faded label fades its shadow.</summary>
    public bool UseGraphicAlpha { get; set; } = true;
}
