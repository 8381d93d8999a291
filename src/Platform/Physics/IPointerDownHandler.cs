namespace Popforge.Platform.Physics;

/// <summary>A component that takes the press of the pointer on a collider of its object.</summary>
public interface IPointerDownHandler : IComponentHook
{
    /// <summary>The pointer went down on a collider of this object.</summary>
    void OnPointerDown();
}
