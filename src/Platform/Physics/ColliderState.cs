using nkast.Aether.Physics2D.Dynamics;

namespace Popforge.Platform.Physics;

/// <summary>A collider's life in the world: the body it rides on, its fixtures and the outline they were made from.</summary>
internal sealed class ColliderState
{
    public ColliderState(Collider2D owner, PhysicsBody body)
    {
        Owner = owner;
        Body = body;
    }

    public Collider2D Owner { get; }

    public PhysicsBody Body { get; }

    public readonly List<Fixture> Fixtures = new();

    public readonly List<float> Outline = new();
}
