using System.Numerics;

namespace Popforge.Platform.Rendering;

/// <summary>
/// A directional light shining along its object's forward axis. Lit materials take
/// ambient + colour × intensity × max(0, n·−direction). The first active light is the scene's light.
/// </summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;

    public Color Color { get; set; } = Color.White;

    /// <summary>Strength of the direct light (1 by default).</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Light that reaches every surface regardless of direction (0.35 grey by default).</summary>
    public Color AmbientColor { get; set; } = new(0.35f, 0.35f, 0.35f);

    /// <summary>Brightness of the glossy highlight the light leaves on round things (0 by default: matte).</summary>
    public float Specular { get; set; }

    /// <summary>Tightness of that highlight: the higher, the smaller the spot (32 by default).</summary>
    public float Shininess { get; set; } = 32f;

    /// <summary>Brightness of the rim light along the outline of round things, which lifts them off the backdrop (0 by default).</summary>
    public float Rim { get; set; }

    /// <summary>How close to the outline the rim stays: the higher, the thinner (2.5 by default).</summary>
    public float RimPower { get; set; } = 2.5f;

    /// <summary>The unit direction the light travels in, world space.</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);
}
