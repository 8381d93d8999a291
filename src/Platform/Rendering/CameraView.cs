namespace Popforge.Platform.Rendering;

/// <summary>What one camera draws this frame: the renderers it can see, in scene order.</summary>
public sealed class CameraView
{
    internal CameraView(Camera camera)
    {
        Camera = camera;
    }

    public Camera Camera { get; internal set; }

    public List<Renderer> Visible { get; } = new();
}
