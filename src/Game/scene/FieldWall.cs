namespace Popforge.Game;

/// <summary>
/// A wall of the field as the falling weapons see it. A wall at the field's side is solid far beyond its outer
/// face (its drawn slab and its inner face stay as they are): deeper than any physics step can carry a weapon's
/// core into it, so the core is always pushed back out through the inner face, however fast it moves, and needs
/// no swept test against it. A wall that stands inside the field cannot be deepened without taking field space:
/// on such a field the core is swept. Either way a falling weapon ends a step that would carry its core into a
/// wall at the wall's face (<see cref="StopAtFace"/>), where a swept test would have stopped it.
/// </summary>
public sealed class FieldWall : Component
{
    /// <summary>
    /// How far beyond its outer face a side wall is solid, world units: two of the longest steps a body can make,
    /// so the middle of the solid lies deeper than any step's reach past the inner face.
    /// </summary>
    public static float OutwardDepth => 2f * Rigidbody2D.MaxStepTravel;

    /// <summary>Whether no step of a body can carry anything through this wall (a deepened side wall).</summary>
    public bool StopsAnyStep;

    /// <summary>Width and height of the wall as drawn (its slab), world units.</summary>
    public System.Numerics.Vector2 Size;

    /// <summary>
    /// The sideways velocity that takes a circle of <paramref name="radius"/> at <paramref name="position"/> through
    /// one step of <paramref name="dt"/> seconds no further than this wall's face, if the step would carry it in:
    /// it stops at the face, as a swept test would stop it, instead of sinking in to be pushed back out over the
    /// next steps. Otherwise <paramref name="vx"/> as it is.
    /// </summary>
    public float StopAtFace(System.Numerics.Vector2 position, float radius, float vx, float dt)
    {
        var centre = Transform.Position;
        float halfW = Size.X / 2f, halfH = Size.Y / 2f;
        if (position.Y + radius <= centre.Y - halfH || position.Y - radius >= centre.Y + halfH) return vx;
        float left = centre.X - halfW, right = centre.X + halfW;
        float step = vx * dt;
        if (step > 0f && position.X + radius <= left && position.X + radius + step > left) return (left - position.X - radius) / dt;
        if (step < 0f && position.X - radius >= right && position.X - radius + step < right) return (right - position.X + radius) / dt;
        return vx;
    }

    /// <summary>
    /// How a falling weapon's body must meet the walls now in the scene: its triggers are always swept (balloons
    /// and chests are thinner than a step); its core is swept too only when some wall could be passed in a step.
    /// </summary>
    public static CollisionDetectionMode2D WeaponDetection(IReadOnlyList<FieldWall> walls)
    {
        for (int i = 0; i < walls.Count; i++)
        {
            if (!walls[i].StopsAnyStep) return CollisionDetectionMode2D.Continuous;
        }
        return CollisionDetectionMode2D.ContinuousTriggers;
    }
}
