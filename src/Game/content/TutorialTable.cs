namespace Popforge.Game;

/// <summary>content/tutorial.json: how the tutorial's hints and the spotlight look and move.</summary>
public sealed class TutorialTable : IValidated
{
    public const string ResourceName = "tutorial";

    /// <summary>Alpha of the light backdrop behind the field while a hint shows, 0..1.</summary>
    public required float backdropAlpha;

    /// <summary>Alpha of the spotlight's shade when fully dark, 0..1.</summary>
    public required float shadeAlpha;

    /// <summary>Diameter of the open spot, canvas units of the 1080 × 1920 canvas.</summary>
    public required float spotDiameterCanvasUnits;

    /// <summary>Width of the spot's soft edge, canvas units.</summary>
    public required float spotSoftEdgeCanvasUnits;

    /// <summary>Alpha of the ring round the spot at full darkness, 0..1.</summary>
    public required float spotRingAlpha;

    /// <summary>Canvas units per pixel of the shade's mask picture.</summary>
    public required float shadeUnitsPerPixel;

    /// <summary>Size of the hint texts, canvas units.</summary>
    public required float hintTextSizeCanvasUnits;

    /// <summary>How far a hint's pointer bobs towards its button, canvas units.</summary>
    public required float pointerBobCanvasUnits;

    /// <summary>Bobs of a pointer per second.</summary>
    public required float pointerBobHz;

    /// <summary>Colour (#rrggbb) of a control that does nothing at the current step.</summary>
    public required string refusedGrey;

    /// <summary>How far such a control shakes sideways when pressed, canvas units.</summary>
    public required float refusedShakeCanvasUnits;

    /// <summary>How long it shakes, seconds.</summary>
    public required float refusedShakeSeconds;

    /// <summary>Shakes per second.</summary>
    public required float refusedShakeHz;

    /// <summary>Seconds the merge step's pointer takes to glide from one weapon to the other.</summary>
    public required float dragHintGlideSeconds;

    /// <summary>Seconds it rests between glides.</summary>
    public required float dragHintRestSeconds;

    /// <summary>How far above the holders' points it glides, world units.</summary>
    public required float dragHintAboveWorldUnits;

    public Color RefusedGrey => Color.FromHex(refusedGrey);

    public IEnumerable<(string Field, string Problem)> Validate()
    {
        foreach (var (name, value) in new[] { ("backdropAlpha", backdropAlpha), ("shadeAlpha", shadeAlpha), ("spotRingAlpha", spotRingAlpha) })
        {
            if (!(value >= 0f && value <= 1f)) yield return (name, $"is {value}; an alpha lies in 0..1");
        }
        foreach (var (name, value) in new[]
                 {
                     ("spotDiameterCanvasUnits", spotDiameterCanvasUnits), ("spotSoftEdgeCanvasUnits", spotSoftEdgeCanvasUnits),
                     ("shadeUnitsPerPixel", shadeUnitsPerPixel), ("hintTextSizeCanvasUnits", hintTextSizeCanvasUnits),
                     ("pointerBobHz", pointerBobHz), ("refusedShakeSeconds", refusedShakeSeconds), ("refusedShakeHz", refusedShakeHz),
                     ("dragHintGlideSeconds", dragHintGlideSeconds), ("dragHintRestSeconds", dragHintRestSeconds),
                 })
        {
            if (!(value > 0f) || !float.IsFinite(value)) yield return (name, $"is {value}; it must be a finite number above 0");
        }
        foreach (var (name, value) in new[] { ("pointerBobCanvasUnits", pointerBobCanvasUnits), ("refusedShakeCanvasUnits", refusedShakeCanvasUnits), ("dragHintAboveWorldUnits", dragHintAboveWorldUnits) })
        {
            if (!(value >= 0f) || !float.IsFinite(value)) yield return (name, $"is {value}; it must be a finite number, 0 or more");
        }
        if (!Color.TryFromHex(refusedGrey, out _)) yield return ("refusedGrey", $"'{refusedGrey}' is not a colour like #8e8e93");
    }
}
