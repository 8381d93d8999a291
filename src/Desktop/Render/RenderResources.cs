using Raylib_cs;
using PShader = Popforge.Platform.Rendering.Shader;

namespace Popforge.Desktop.Render;

/// <summary>
/// What the scene's passes draw with and share, made once with the window: the shader programs, the meshes'
/// GPU copies, the camera-facing quad of the sphere impostors and the particles' soft dot. Holds no state of a
/// frame; the passes read it.
/// </summary>
internal sealed class RenderResources : IDisposable
{
    private readonly GpuMesh quadMesh;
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
        quadMesh = MeshCache.Upload(MeshBuilder.Quad());
        Quad = quadMesh.SubMeshes[0];
        var img = Raylib.GenImageGradientRadial(32, 32, 0.35f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        ParticleTexture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(ParticleTexture, TextureFilter.Bilinear);
    }

    public ShaderLibrary Shaders { get; }

    public MeshCache Meshes { get; } = new();

    /// <summary>Equal meshes of the two plain shaders, one draw call per mesh; null when it does not compile here.</summary>
    public GpuProgram? InstancedProgram { get; }

    /// <summary>Lit spheres as camera-facing quads; null when it does not compile here.</summary>
    public GpuProgram? SphereProgram { get; }

    /// <summary>The unit quad every sphere impostor is drawn on.</summary>
    public Raylib_cs.Mesh Quad { get; }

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
        MeshCache.Unload(quadMesh);
        Raylib.UnloadTexture(ParticleTexture);
    }
}
