using System.Numerics;

namespace Popforge.Platform.Effects;

/// <summary>One live particle: world position and velocity, age and lifetime in seconds, size in world units.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>0 at birth, 1 at the end of its life.</summary>
    public readonly float NormalizedAge => Lifetime <= 0 ? 1f : Math.Clamp(Age / Lifetime, 0f, 1f);
}
