namespace Popforge.Platform.Physics;

/// <summary>A component that follows a press that went down on its object.</summary>
public interface IPointerDragHandler : IComponentHook
{
    /// <summary>Every frame while the pointer that went down on this object stays down.</summary>
    void OnPointerDrag();
}
