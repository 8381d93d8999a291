using System.Numerics;

namespace Popforge.Desktop.Render;

/// <summary>The scene's key light as the shaders take it, in the mirrored world (see <see cref="Mirror"/>).</summary>
/// <param name="Direction">Unit vector towards the light.</param>
/// <param name="Gloss">Specular strength, shininess, rim strength, rim power.</param>
internal readonly record struct FrameLight(Vector3 Direction, Vector3 Color, Vector3 Ambient, Vector4 Gloss)
{
    /// <summary>The scene's first light, or with none a soft one from above, slightly from the camera's side.</summary>
    public static FrameLight From(Light? light)
    {
        if (light is null)
        {
            return new FrameLight(Vector3.Normalize(Mirror.Direction(new Vector3(0.3f, 1f, -0.6f))), new Vector3(0.7f), new Vector3(0.35f), new Vector4(0f, 32f, 0f, 2.5f));
        }
        return new FrameLight(
            -Vector3.Normalize(Mirror.Direction(light.Direction)),
            RenderColors.Rgb(light.Color) * light.Intensity,
            RenderColors.Rgb(light.AmbientColor),
            new Vector4(light.Specular, light.Shininess, light.Rim, light.RimPower));
    }

    /// <summary>Sets the light's three uniforms of a lit program.</summary>
    public void ApplyTo(GpuProgram p)
    {
        p.Set("lightDir", Direction);
        p.Set("lightColor", Color);
        p.Set("ambientColor", Ambient);
    }
}
