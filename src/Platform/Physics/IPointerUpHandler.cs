namespace Popforge.Platform.Physics;

/// <summary>A component told when a press that went down on its object ends.</summary>
public interface IPointerUpHandler : IComponentHook
{
    /// <summary>The pointer that went down on this object was released, wherever it is.</summary>
    void OnPointerUp();
}
