using System.Numerics;

namespace Popforge.Platform.Effects;

/// <summary>One property of a clip: its full change (<see cref="Delta"/>) and the curve it follows.</summary>
public sealed record AnimationTrack(AnimationProperty Property, Vector3 Delta, AnimationCurveShape Shape = AnimationCurveShape.Ease)
{
    /// <summary>The curve's value at <paramref name="t"/> (clamped to 0..1).</summary>
    public float Curve(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return Shape switch
        {
            AnimationCurveShape.Punch => t >= 1f ? 0f : MathF.Sin(MathF.PI * t),
            AnimationCurveShape.Ease => t * t * (3f - 2f * t),
            _ => t,
        };
    }
}
