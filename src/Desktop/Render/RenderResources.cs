using Raylib_cs;
using PShader = Popforge.Platform.Rendering.Shader;

namespace Popforge.Desktop.Render;

/// <summary>
/// What the scene's passes draw with and share, made once with the window: the shader programs, the meshes'
/// GPU copies, the camera-facing polygon of the sphere impostors and the particles' soft dot. Holds no state of a
/// frame; the passes read it.
/// </summary>
internal sealed class RenderResources : IDisposable
{
    private readonly GpuMesh outlineMesh;
    private bool disposed;

    /// <param name="shaderDirectory">Where the GLSL lies.</param>
    public RenderResources(string shaderDirectory)
    {
        Shaders = new ShaderLibrary(shaderDirectory);
        Standard = PShader.Standard;
        Unlit = RequireShader("Unlit");
        Outline = RequireShader("Custom/ObjOutline");
        ClearPass = RequireShader("Custom/ClearPass");
        InstancedProgram = Shaders.Load("standard_instanced", "instanced meshes", instanced: true);
        SphereProgram = Shaders.Load("sphere_impostor", "instanced spheres", instanced: true);
        outlineMesh = MeshCache.Upload(SphereOutline(OutlineSides));
        ImpostorOutline = outlineMesh.SubMeshes[0];
        var img = Raylib.GenImageGradientRadial(32, 32, 0.35f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        ParticleTexture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(ParticleTexture, TextureFilter.Bilinear);
    }

    public ShaderLibrary Shaders { get; }

    public MeshCache Meshes { get; } = new();

    /// <summary>Equal meshes of the two plain shaders, one draw call per mesh; null when it does not compile here.</summary>
    public GpuProgram? InstancedProgram { get; }

    /// <summary>Lit spheres as camera-facing polygons; null when it does not compile here.</summary>
    public GpuProgram? SphereProgram { get; }

    /// <summary>Corners of the polygon every sphere impostor is drawn on.</summary>
    public const int OutlineSides = 12;

    /// <summary>
    /// The polygon every sphere impostor is drawn on: <paramref name="sides"/> corners around the unit circle, which
    /// it just holds (the circle touches every side), as a fan of triangles. A sphere covers a circle on screen, so
    /// this leaves far fewer fragments outside it to discard than a square would.
    /// </summary>
    private static Popforge.Platform.Rendering.Mesh SphereOutline(int sides)
    {
        var corners = new System.Numerics.Vector3[sides];
        float reach = 1f / MathF.Cos(MathF.PI / sides);
        for (int i = 0; i < sides; i++)
        {
            float a = 2f * MathF.PI * (i + 0.5f) / sides;
            corners[i] = new System.Numerics.Vector3(MathF.Cos(a) * reach, MathF.Sin(a) * reach, 0f);
        }
        var fan = new int[(sides - 2) * 3];
        for (int i = 0; i < sides - 2; i++)
        {
            fan[i * 3] = 0;
            fan[i * 3 + 1] = i + 1;
            fan[i * 3 + 2] = i + 2;
        }
        var mesh = new Popforge.Platform.Rendering.Mesh("Sphere outline");
        mesh.SetGeometry(corners, null, null, new[] { fan });
        return mesh;
    }

    /// <summary>The polygon every sphere impostor is drawn on (see <see cref="OutlineSides"/>).</summary>
    public Raylib_cs.Mesh ImpostorOutline { get; }

    public Texture2D ParticleTexture { get; }

    public PShader Standard { get; }

    public PShader Unlit { get; }

    /// <summary>The pushed-out hull of an outline.</summary>
    public PShader Outline { get; }

    /// <summary>Writes depth only (a hole other meshes do not draw into).</summary>
    public PShader ClearPass { get; }

    private static PShader RequireShader(string name)
    {
        return PShader.Find(name) ?? throw new InvalidOperationException($"the built-in shader '{name}' is not registered");
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Meshes.Dispose();
        Shaders.Dispose();
        MeshCache.Unload(outlineMesh);
        Raylib.UnloadTexture(ParticleTexture);
    }
}
