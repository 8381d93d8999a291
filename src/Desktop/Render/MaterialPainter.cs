using System.Numerics;
using Raylib_cs;
using PColor = Popforge.Platform.Core.Color;
using PShader = Popforge.Platform.Rendering.Shader;

namespace Popforge.Desktop.Render;

/// <summary>
/// Draws one sub-mesh with its material's own program, the properties taken from the renderer's blocks, then
/// the material: what the opaque pass, the blended pass and command buffers share. The outline hull and the
/// depth-only hole are drawn their own way. Keeps nothing between calls.
/// </summary>
internal sealed class MaterialPainter
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly RenderResources resources;

    public MaterialPainter(RenderResources resources)
    {
        this.resources = resources;
    }

    public void Draw(in ViewContext view, Renderer r, GpuMesh gpu, int sub, int slot, Popforge.Platform.Rendering.Material mat, Matrix4x4 model)
    {
        if ((uint)sub >= (uint)gpu.SubMeshes.Length) return;
        var shader = mat.Shader;
        if (ReferenceEquals(shader, resources.Outline))
        {
            DrawHull(view, gpu.SubMeshes[sub], model, r.ResolveColor(slot, "_ColorOut", mat), r.ResolveFloat(slot, "_OutWidth", mat), (int)r.ResolveFloat(slot, "_UseScale", mat) == 1, MeanScale(r.Transform.LossyScale));
            return;
        }
        if (ReferenceEquals(shader, resources.ClearPass))
        {
            DrawDepthOnly(view, gpu.SubMeshes[sub], model);
            return;
        }
        var p = ProgramFor(shader, out bool broken);
        if (p is null) return;
        if (broken)
        {
            p.Set("_Color", RenderColors.ToVector(new PColor(1, 0, 1)));
        }
        else
        {
            var props = shader.Properties;
            for (int i = 0; i < props.Count; i++)
            {
                var prop = props[i];
                switch (prop.Kind)
                {
                    case ShaderPropertyKind.Color: p.Set(prop.Name, RenderColors.ToVector(r.ResolveColor(slot, prop.Name, mat))); break;
                    case ShaderPropertyKind.Int: p.Set(prop.Name, (int)r.ResolveFloat(slot, prop.Name, mat)); break;
                    default: p.Set(prop.Name, r.ResolveFloat(slot, prop.Name, mat)); break;
                }
            }
        }
        if (shader.Lit) view.Light.ApplyTo(p);
        Raylib.DrawMesh(gpu.SubMeshes[sub], p.Material, model);
        view.Counts.DrawCalls++;
    }

    /// <summary>
    /// The mesh pushed out along its normals by <paramref name="widthPixels"/> (times the object's scale when
    /// <paramref name="useScale"/>), only its back drawn: the rim that shows around the object.
    /// </summary>
    public void DrawHull(in ViewContext view, Raylib_cs.Mesh mesh, Matrix4x4 model, PColor color, float widthPixels, bool useScale, float objectScale)
    {
        var p = resources.Shaders.For(resources.Outline);
        if (p is null) return;
        p.Set("_ColorOut", RenderColors.ToVector(color));
        p.Set("_OutWidth", widthPixels);
        p.Set("_UseScale", useScale ? 1 : 0);
        p.Set("screenSize", view.Viewport.Size);
        p.Set("objectScale", objectScale);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFront);
        Raylib.DrawMesh(mesh, p.Material, model);
        Rlgl.SetCullFace(CullBack);
        view.Counts.DrawCalls++;
    }

    private void DrawDepthOnly(in ViewContext view, Raylib_cs.Mesh mesh, Matrix4x4 model)
    {
        var p = resources.Shaders.For(resources.ClearPass);
        if (p is null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Raylib.DrawMesh(mesh, p.Material, model);
        Rlgl.ColorMask(true, true, true, true);
        view.Counts.DrawCalls++;
    }

    /// <summary>The program of a shader; a broken one falls back to the unlit program in magenta.</summary>
    private GpuProgram? ProgramFor(PShader shader, out bool broken)
    {
        var p = resources.Shaders.For(shader);
        broken = p is null;
        if (p is not null) return p;
        return ReferenceEquals(shader, resources.Unlit) ? null : resources.Shaders.For(resources.Unlit);
    }

    private static float MeanScale(Vector3 s) => (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
}
