using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The sky behind the field: a quad under the camera, far behind the field, that fills the view with the
/// backdrop shader (gradient, drifting clouds, vignette). <see cref="BackdropScroll"/> moves the clouds at their
/// parallax as the camera travels.
/// </summary>
public static class Backdrop
{
    public const string ShaderName = "Custom/Backdrop";

    public static Shader Shader()
    {
        var found = Popforge.Platform.Rendering.Shader.All.FirstOrDefault(s => s.Name == ShaderName);
        if (found is not null) return found;
        var shader = new Popforge.Platform.Rendering.Shader(ShaderName, "backdrop", lit: false, new[]
        {
            new ShaderProperty("_TopColor", ShaderPropertyKind.Color, Color.White),
            new ShaderProperty("_BottomColor", ShaderPropertyKind.Color, Color.White),
            new ShaderProperty("_CloudColor", ShaderPropertyKind.Color, Color.White),
            new ShaderProperty("_CloudOpacity", ShaderPropertyKind.Float, DefaultValue: 0f),
            new ShaderProperty("_FarScroll", ShaderPropertyKind.Float, DefaultValue: 0f),
            new ShaderProperty("_NearScroll", ShaderPropertyKind.Float, DefaultValue: 0f),
            new ShaderProperty("_Vignette", ShaderPropertyKind.Float, DefaultValue: 0f),
            new ShaderProperty("_VignetteStart", ShaderPropertyKind.Float, DefaultValue: 1f),
        });
        Popforge.Platform.Rendering.Shader.Register(shader);
        return shader;
    }

    /// <summary>The sky as a child of <paramref name="cameraObj"/>, sized to fill its view at the look's distance.</summary>
    public static SceneObject Build(SceneObject cameraObj, Camera camera, LookFeel look)
    {
        var obj = SceneParts.Child(cameraObj, "Sky");
        float distance = look.backdropDistanceUnits;
        obj.Transform.LocalPosition = new Vector3(0, 0, distance);
        // Twice the view's height each way: any window shape and any shake stays covered.
        float height = 2f * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * 2f;
        obj.Transform.LocalScale = new Vector3(height, height, 1f);
        var material = new Material(Shader(), "Sky");
        material.SetColor("_TopColor", Color.FromHex(look.skyTop));
        material.SetColor("_BottomColor", Color.FromHex(look.skyBottom));
        material.SetColor("_CloudColor", Color.FromHex(look.cloudColor));
        material.SetFloat("_CloudOpacity", look.cloudOpacity);
        material.SetFloat("_Vignette", look.vignetteStrength);
        material.SetFloat("_VignetteStart", look.vignetteStartRadius);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Quad();
        renderer.SharedMaterial = material;
        var scroll = obj.AddComponent<BackdropScroll>();
        scroll.farParallax = look.farCloudParallax;
        scroll.nearParallax = look.nearCloudParallax;
        scroll.material = material;
        scroll.fieldViewHeight = 2f * MathF.Abs(SceneLayout.CameraStart.Z) * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return obj;
    }
}

/// <summary>Moves the sky's clouds with the camera's height, each layer at its own parallax.</summary>
public sealed class BackdropScroll : Component
{
    public float farParallax;
    public float nearParallax;

    /// <summary>The sky's own material (no other renderer shares it).</summary>
    public Material? material;

    /// <summary>World height the view spans at the field; the camera's travel is measured in these.</summary>
    public float fieldViewHeight = 1f;

    protected override void OnLateFrame()
    {
        if (material is null || fieldViewHeight <= 0) return;
        float travel = Transform.Position.Y / fieldViewHeight;
        material.SetFloat("_FarScroll", travel * farParallax);
        material.SetFloat("_NearScroll", travel * nearParallax);
    }
}
