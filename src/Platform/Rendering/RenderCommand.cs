namespace Popforge.Platform.Rendering;

/// <summary>One recorded command of a <see cref="CommandBuffer"/>.</summary>
public readonly record struct RenderCommand(
    RenderCommandKind Kind,
    Renderer? Renderer,
    Material? Material,
    int SubMeshIndex,
    int ShaderPass,
    bool ClearDepth,
    bool ClearColor,
    Color BackgroundColor);
