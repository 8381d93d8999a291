namespace Popforge.Platform.Rendering;

/// <summary>
/// A recorded list of drawing commands that a camera runs at the point it is attached to
/// (<see cref="Camera.AddCommandBuffer"/>). Renderers drawn from a buffer use their own transform and property
/// blocks with the command's material.
/// </summary>
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> commands = new();

    public CommandBuffer(string name = "Command Buffer")
    {
        Name = name;
    }

    public string Name { get; set; }

    public IReadOnlyList<RenderCommand> Commands => commands;

    public int Count => commands.Count;

    /// <summary>Draws sub-mesh <paramref name="subMeshIndex"/> of <paramref name="renderer"/> with <paramref name="material"/>; a shader pass of −1 means all passes.</summary>
    public void DrawRenderer(Renderer renderer, Material material, int subMeshIndex = 0, int shaderPass = -1)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        ArgumentNullException.ThrowIfNull(material);
        if (subMeshIndex < 0) throw new ArgumentOutOfRangeException(nameof(subMeshIndex), $"sub-mesh {subMeshIndex} of '{renderer.Name}' is negative");
        commands.Add(new RenderCommand(RenderCommandKind.DrawRenderer, renderer, material, subMeshIndex, shaderPass, false, false, default));
    }

    /// <summary>Clears the depth and/or colour of the target when the buffer runs.</summary>
    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor)
    {
        commands.Add(new RenderCommand(RenderCommandKind.ClearRenderTarget, null, null, 0, -1, clearDepth, clearColor, backgroundColor));
    }

    /// <summary>Removes every recorded command.</summary>
    public void Clear() => commands.Clear();

    public override string ToString() => $"{Name} ({commands.Count} commands)";
}
