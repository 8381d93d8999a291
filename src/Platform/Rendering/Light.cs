using System.Numerics;

namespace Popforge.Platform;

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

    /// <summary>The unit direction the light travels in, world space.</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);
}
