using Raylib_cs;

namespace Popforge.Desktop.Render;

/// <summary>
/// The opaque pass of a camera: sub-meshes with a program of their own in scene order (the sky first among
/// them), then the plain meshes one instanced call per mesh, then the lit spheres as impostors. Depth is
/// written.
/// </summary>
internal sealed class OpaquePass
{
    private readonly RenderResources resources;
    private readonly MaterialPainter painter;
    private readonly SphereImpostors spheres;
    private readonly RendererFaults faults;

    public OpaquePass(RenderResources resources, MaterialPainter painter, SphereImpostors spheres, RendererFaults faults)
    {
        this.resources = resources;
        this.painter = painter;
        this.spheres = spheres;
        this.faults = faults;
    }

    public void Draw(in ViewContext view)
    {
        var lists = view.Lists;
        var own = lists.OwnProgram;
        for (int i = 0; i < own.Count; i++) DrawGuarded(view, own[i]);
        DrawBatches(view, lists.Batches);
        spheres.Draw(view, lists.Spheres);
    }

    private void DrawGuarded(in ViewContext view, in MeshDraw d)
    {
        try
        {
            painter.Draw(view, d.Renderer, d.Gpu, d.Sub, d.Slot, d.Material, d.Model);
        }
        catch (Exception e) when (RendererFaults.IsDrawFault(e))
        {
            faults.Report(d.Renderer, e);
        }
    }

    private void DrawBatches(in ViewContext view, IReadOnlyList<InstanceBatch> batches)
    {
        var program = resources.InstancedProgram;
        if (program is null || batches.Count == 0) return;
        view.Light.ApplyTo(program);
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            program.Set("lit", b.Lit ? 1 : 0);
            Raylib.DrawMeshInstanced(b.Mesh, program.Material, b.Transforms, b.Count);
            view.Counts.DrawCalls++;
            view.Counts.Instances += b.Count;
        }
    }
}
