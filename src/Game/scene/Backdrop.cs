using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The sky behind the field: an object under the camera, far behind the field, that fills the view (gradient,
/// drifting clouds, vignette). It draws in two parts, both laid out in the view's own coordinates and placed at
/// the object's depth: a grid over the whole view that blends the gradient and the vignette from its corners
/// (<see cref="SkyShaderName"/>), then the boxes around the clouds, shaded pixel by pixel with the whole sky's
/// formula (<see cref="ShaderName"/>). The sky looks as if every pixel were shaded, for much less work: the
/// clouds cover a small part of the view. <see cref="BackdropScroll"/> moves the clouds at their parallax as the
/// camera travels.
/// </summary>
public static class Backdrop
{
    public const string ShaderName = "Custom/Backdrop";

    public const string SkyShaderName = "Custom/BackdropSky";

    /// <summary>Cells of the sky's grid across and down the view: square cells on the game's portrait view.</summary>
    public const int GridColumns = 18;

    public const int GridRows = 32;

    /// <summary>Cloud layers, and the bands of one layer the view can show at once (backdrop.vs places a box in each).</summary>
    private const int CloudLayers = 2;

    private const int BandsInView = 3;

    public static Shader Shader()
    {
        return Registered(ShaderName, "backdrop", new[]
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
    }

    public static Shader SkyShader()
    {
        return Registered(SkyShaderName, "backdrop_sky", new[]
        {
            new ShaderProperty("_TopColor", ShaderPropertyKind.Color, Color.White),
            new ShaderProperty("_BottomColor", ShaderPropertyKind.Color, Color.White),
            new ShaderProperty("_Vignette", ShaderPropertyKind.Float, DefaultValue: 0f),
            new ShaderProperty("_VignetteStart", ShaderPropertyKind.Float, DefaultValue: 1f),
        });
    }

    private static Shader Registered(string name, string source, ShaderProperty[] properties)
    {
        var found = Popforge.Platform.Rendering.Shader.All.FirstOrDefault(s => s.Name == name);
        if (found is not null) return found;
        var shader = new Popforge.Platform.Rendering.Shader(name, source, lit: false, properties);
        Popforge.Platform.Rendering.Shader.Register(shader);
        return shader;
    }

    /// <summary>The sky as a child of <paramref name="cameraObj"/>, at the look's distance in front of it.</summary>
    public static SceneObject Build(SceneObject cameraObj, Camera camera, LookFeel look)
    {
        var obj = SceneParts.Child(cameraObj, "Sky");
        float distance = look.backdropDistanceUnits;
        obj.Transform.LocalPosition = new Vector3(0, 0, distance);
        // The mesh is in the view's coordinates, not the object's; scaled to twice the view's height each way,
        // its bounds hold the view at that distance, so the sky is never culled.
        float height = 2f * distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * 2f;
        obj.Transform.LocalScale = new Vector3(height, height, 1f);
        var sky = new Material(SkyShader(), "Sky");
        var clouds = new Material(Shader(), "Sky clouds");
        foreach (var m in new[] { sky, clouds })
        {
            m.SetColor("_TopColor", Color.FromHex(look.skyTop));
            m.SetColor("_BottomColor", Color.FromHex(look.skyBottom));
            m.SetFloat("_Vignette", look.vignetteStrength);
            m.SetFloat("_VignetteStart", look.vignetteStartRadius);
        }
        clouds.SetColor("_CloudColor", Color.FromHex(look.cloudColor));
        clouds.SetFloat("_CloudOpacity", look.cloudOpacity);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = SkyMesh();
        renderer.SharedMaterials = new Material?[] { sky, clouds };
        var scroll = obj.AddComponent<BackdropScroll>();
        scroll.farParallax = look.farCloudParallax;
        scroll.nearParallax = look.nearCloudParallax;
        scroll.material = clouds;
        scroll.fieldViewHeight = 2f * MathF.Abs(SceneLayout.CameraStart.Z) * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return obj;
    }

    /// <summary>
    /// Sub-mesh 0, the grid over the view (<see cref="GridColumns"/> × <see cref="GridRows"/> cells, the view's
    /// coordinates); sub-mesh 1, the cloud boxes (corner and box number, see backdrop.vs). Facing the viewer.
    /// </summary>
    public static Mesh SkyMesh()
    {
        var positions = new List<Vector3>();
        var grid = new List<int>();
        for (int row = 0; row <= GridRows; row++)
        {
            for (int col = 0; col <= GridColumns; col++)
            {
                positions.Add(new Vector3(-1f + 2f * col / GridColumns, -1f + 2f * row / GridRows, 0f));
            }
        }
        for (int row = 0; row < GridRows; row++)
        {
            for (int col = 0; col < GridColumns; col++)
            {
                int a = row * (GridColumns + 1) + col;
                Cell(grid, a, a + 1, a + GridColumns + 2, a + GridColumns + 1);
            }
        }
        var boxes = new List<int>();
        for (int box = 0; box < CloudLayers * 4; box++)
        {
            if (box % 4 >= BandsInView) continue;
            int a = positions.Count;
            positions.Add(new Vector3(0, 0, box));
            positions.Add(new Vector3(1, 0, box));
            positions.Add(new Vector3(1, 1, box));
            positions.Add(new Vector3(0, 1, box));
            Cell(boxes, a, a + 1, a + 2, a + 3);
        }
        var mesh = new Mesh("Sky");
        mesh.SetGeometry(positions.ToArray(), null, null, new[] { grid.ToArray(), boxes.ToArray() });
        return mesh;
    }

    /// <summary>
    /// The sky shaded on every pixel by the whole sky's formula, as one quad over the view: what the grid and the
    /// cloud boxes stand for, to compare them with.
    /// </summary>
    public static void ShadeEveryPixel(SceneObject sky)
    {
        var renderer = sky.GetComponent<MeshRenderer>() ?? throw new ArgumentException($"'{sky.Name}' has no mesh renderer");
        var clouds = renderer.GetSharedMaterial(1) ?? throw new ArgumentException($"'{sky.Name}' has no cloud material");
        var positions = new[] { new Vector3(-1, -1, -1), new Vector3(1, -1, -1), new Vector3(1, 1, -1), new Vector3(-1, 1, -1) };
        var quad = new List<int>();
        Cell(quad, 0, 1, 2, 3);
        var mesh = new Mesh("Sky, every pixel");
        mesh.SetGeometry(positions, null, null, new[] { quad.ToArray() });
        renderer.Mesh = mesh;
        renderer.SharedMaterials = new Material?[] { clouds };
    }

    /// <summary>Two triangles of a cell whose corners a, b, c, d go round counter-clockwise (x right, y up), wound as the game's meshes are: clockwise as the viewer sees them.</summary>
    private static void Cell(List<int> triangles, int a, int b, int c, int d)
    {
        triangles.AddRange(new[] { a, c, b, a, d, c });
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
