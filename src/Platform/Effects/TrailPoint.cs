using System.Numerics;

namespace Popforge.Platform.Effects;

/// <summary>A recorded point of a trail: where its object was, and when (game time, seconds).</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time);
