namespace Popforge.Desktop.Render;

/// <summary>
/// The outline effects of the scene, before the opaque pass: every active effect's target meshes drawn as their
/// pushed-out hulls in the effect's colour and width, so the object drawn after covers all but the rim.
/// </summary>
internal sealed class OutlinePass
{
    private readonly RenderResources resources;
    private readonly MaterialPainter painter;

    public OutlinePass(RenderResources resources, MaterialPainter painter)
    {
        this.resources = resources;
        this.painter = painter;
    }

    public void Draw(in ViewContext view)
    {
        var outlines = view.Outlines;
        for (int e = 0; e < outlines.Count; e++)
        {
            var effect = outlines[e];
            if (!effect.IsActiveAndEnabled) continue;
            foreach (var mr in effect.Targets())
            {
                if (!mr.IsActiveAndEnabled || !mr.IsVisible || mr.Mesh is not { SubMeshCount: > 0 } mesh) continue;
                var gpu = resources.Meshes.Get(mesh);
                var model = Mirror.Model(mr.Transform.LocalToWorld);
                foreach (var sub in gpu.SubMeshes) painter.DrawHull(view, sub, model, effect.OutlineColor, effect.OutlineWidth, false, 1f);
            }
        }
    }
}
