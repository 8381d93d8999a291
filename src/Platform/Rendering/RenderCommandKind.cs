namespace Popforge.Platform;

public enum RenderCommandKind
{
    DrawRenderer,
    ClearRenderTarget,
}
