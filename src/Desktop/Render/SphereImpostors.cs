using System.Numerics;
using Raylib_cs;

namespace Popforge.Desktop.Render;

/// <summary>
/// Draws a batch of lit spheres in one call, each as a camera-facing polygon whose fragment shader traces the exact
/// sphere (outline, normal, depth): the opaque pass's spheres and the blended pass's see-through ones.
/// </summary>
internal sealed class SphereImpostors
{
    private readonly RenderResources resources;

    public SphereImpostors(RenderResources resources)
    {
        this.resources = resources;
    }

    public void Draw(in ViewContext view, InstanceBatch batch)
    {
        var program = resources.SphereProgram;
        if (program is null || batch.Count == 0) return;
        var light = view.Light;
        program.Set("lightDirView", Vector3.Normalize(Vector3.TransformNormal(light.Direction, Matrix4x4.Transpose(view.View))));
        program.Set("lightColor", light.Color);
        program.Set("ambientColor", light.Ambient);
        program.Set("specularStrength", light.Gloss.X);
        program.Set("shininess", light.Gloss.Y);
        program.Set("rimStrength", light.Gloss.Z);
        program.Set("rimPower", light.Gloss.W);
        program.Set("pixelsHigh", (float)view.Viewport.Height);
        Rlgl.DrawRenderBatchActive();
        // The polygons face the eye whichever way they were wound.
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMeshInstanced(resources.ImpostorOutline, program.Material, batch.Transforms, batch.Count);
        Rlgl.EnableBackfaceCulling();
        view.Counts.DrawCalls++;
        view.Counts.Spheres += batch.Count;
    }
}
