namespace Popforge.Platform.Physics;

/// <summary>A component told while a held pointer is over a collider of its object.</summary>
public interface IPointerHoverHandler : IComponentHook
{
    /// <summary>Every frame while the pointer is held down over a collider of this object.</summary>
    void OnPointerHover();
}
