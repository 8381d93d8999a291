namespace Popforge.Platform.Rendering;

/// <summary>A component called by the render preparation before a camera draws its object.</summary>
public interface IWillRenderHandler : IComponentHook
{
    /// <summary>A camera is about to draw a visible renderer of this object (once per camera and frame).</summary>
    void OnWillRender(Camera camera);
}
