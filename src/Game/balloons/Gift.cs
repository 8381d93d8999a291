using System.Collections;
using Popforge.Platform;

namespace Popforge.Game;

/// <summary>
/// A gift. A field gift lies among the balloons and flies to the weapon row when a weapon touches it; a holder
/// gift (its <see cref="_weapons"/> set) lies on a holder and gives that holder a weapon when tapped.
/// </summary>
public sealed class Gift : Component
{
    public Collider2D[] _colliders = Array.Empty<Collider2D>();

    /// <summary>Starts the claim and returns at once.</summary>
    public void Open() => StartRoutine(OpenCor());

    public IEnumerator OpenCor()
    {
        yield break;
    }
}
