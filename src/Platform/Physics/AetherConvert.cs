using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using NVector2 = System.Numerics.Vector2;

namespace Popforge.Platform.Physics;

/// <summary>The one crossing between our vectors and the physics library's own vector type.</summary>
internal static class AetherConvert
{
    public static AVector2 ToAether(this NVector2 v) => new(v.X, v.Y);

    public static NVector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    public const float DegreesToRadians = MathF.PI / 180f;

    public const float RadiansToDegrees = 180f / MathF.PI;
}
