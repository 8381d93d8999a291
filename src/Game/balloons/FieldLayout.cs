using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The numbers a field is laid out from, as the balloon spawner reads them: template names per group, balloons
/// per group, the scatter per height band, the density, the first balloon's position, the scales and the camera
/// depth. World units throughout.
/// </summary>
public sealed class FieldLayout
{
    /// <summary>Template name of each group, one per entry of <see cref="Count"/>.</summary>
    public required string[] Templates { get; init; }

    /// <summary>Balloons per group, group 0 lowest.</summary>
    public required int[] Count { get; init; }

    /// <summary>Half-width of the horizontal scatter of each height band.</summary>
    public required float[] XRange { get; init; }

    /// <summary>Balloons per unit of height.</summary>
    public required float Density { get; init; }

    /// <summary>World position of balloon number 0 before its scatter.</summary>
    public required Vector3 Start { get; init; }

    /// <summary>Possible uniform scales of a balloon.</summary>
    public required float[] Scales { get; init; }

    /// <summary>Camera depth of the level (negative: in front of the field).</summary>
    public required float CameraZ { get; init; }
}
