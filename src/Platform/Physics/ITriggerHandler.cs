namespace Popforge.Platform.Physics;

/// <summary>A component that takes trigger entries from the physics world.</summary>
public interface ITriggerHandler : IComponentHook
{
    /// <summary>A trigger collider of this object or of <paramref name="other"/>'s object began to overlap.</summary>
    void OnTriggerEnter(Collider2D other);
}
