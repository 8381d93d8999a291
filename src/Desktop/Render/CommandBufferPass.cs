using Raylib_cs;

namespace Popforge.Desktop.Render;

/// <summary>
/// The command buffers a camera has at one point of its frame (before or after the opaque pass), run in the
/// order they were attached: clears of the viewport and renderers drawn with a given material.
/// </summary>
internal sealed class CommandBufferPass
{
    private readonly RenderResources resources;
    private readonly MaterialPainter painter;

    public CommandBufferPass(RenderResources resources, MaterialPainter painter)
    {
        this.resources = resources;
        this.painter = painter;
    }

    public void Run(in ViewContext view, CameraEvent at)
    {
        var buffers = view.Camera.CommandBuffersAt(at);
        for (int b = 0; b < buffers.Count; b++)
        {
            var commands = buffers[b].Commands;
            for (int i = 0; i < commands.Count; i++) Run(view, commands[i]);
        }
    }

    private void Run(in ViewContext view, in RenderCommand cmd)
    {
        switch (cmd.Kind)
        {
            case RenderCommandKind.ClearRenderTarget:
                Clear(view.Viewport, cmd);
                break;
            case RenderCommandKind.DrawRenderer:
            {
                if (cmd.Renderer is not MeshRenderer mr || cmd.Material is null || !mr.Exists || mr.Mesh is not { } mesh) break;
                if (cmd.SubMeshIndex >= mesh.SubMeshCount) break;
                painter.Draw(view, mr, resources.Meshes.Get(mesh), cmd.SubMeshIndex, cmd.SubMeshIndex, cmd.Material, Mirror.Model(mr.Transform.LocalToWorld));
                break;
            }
        }
    }

    private static void Clear(RenderViewport viewport, in RenderCommand cmd)
    {
        if (!cmd.ClearColor && !cmd.ClearDepth) return;
        Rlgl.DrawRenderBatchActive();
        if (cmd.ClearColor)
        {
            var c = RenderColors.ToBytes(cmd.BackgroundColor);
            Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        }
        // The write masks decide what a clear touches.
        Rlgl.ColorMask(cmd.ClearColor, cmd.ClearColor, cmd.ClearColor, cmd.ClearColor);
        if (cmd.ClearDepth) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        viewport.Scissor();
        Rlgl.ClearScreenBuffers();
        Rlgl.DisableScissorTest();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
    }
}
