namespace Popforge.Platform.Physics;

/// <summary>How a 2D body finds what it touches between two physics steps.</summary>
public enum CollisionDetectionMode2D
{
    /// <summary>
    /// Only where the body stands after each step (the default). Cheap, and enough for anything that moves less
    /// in a step than its own thickness plus the thickness of what it could meet.
    /// </summary>
    Discrete,

    /// <summary>
    /// Along the whole path of each step: a fast body stops at a solid collider it would have passed through,
    /// and its triggers report every collider they swept over, even where the step ends beyond it.
    /// </summary>
    Continuous,

    /// <summary>
    /// Triggers along the whole path of each step, as <see cref="Continuous"/>; solid colliders only where the body
    /// stands after each step, as <see cref="Discrete"/>. For a fast body whose solid parts meet only colliders too
    /// thick to pass in one step (<see cref="Rigidbody2D.MaxStepTravel"/>): it skips the solid swept test, which
    /// costs and allocates for every pair of a moving body and a still one.
    /// </summary>
    ContinuousTriggers,
}
