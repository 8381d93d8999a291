/*
 * Tells draws from clears in a RenderCommand, whose single struct has fields for both.
 */
namespace Popforge.Platform.Rendering;

public enum RenderCommandKind
{
    DrawRenderer,
    ClearRenderTarget,
}
