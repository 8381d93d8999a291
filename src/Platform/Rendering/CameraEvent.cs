namespace Popforge.Platform.Rendering;

/// <summary>Points in a camera's frame where attached command buffers run.</summary>
public enum CameraEvent
{
    /// <summary>After the clear, before the opaque objects are drawn.</summary>
    BeforeForwardOpaque,

    /// <summary>After the opaque objects, before the blended ones (trails, particles, transparent materials).</summary>
    AfterForwardOpaque,
}
