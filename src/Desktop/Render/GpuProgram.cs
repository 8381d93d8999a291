using System.Numerics;
using Raylib_cs;

namespace Popforge.Desktop.Render;

/// <summary>A compiled shader pair with a raylib material that draws with it and its uniform locations by name.</summary>
internal sealed unsafe class GpuProgram : IDisposable
{
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);
    private bool disposed;

    public GpuProgram(string name, Raylib_cs.Shader shader)
    {
        Name = name;
        Shader = shader;
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = shader;
    }

    public string Name { get; }

    public Raylib_cs.Shader Shader { get; }

    public Raylib_cs.Material Material;

    /// <summary>The uniform's location, −1 when the program has none of that name (or it was optimised away).</summary>
    public int Location(string uniform)
    {
        if (!locations.TryGetValue(uniform, out var loc))
        {
            loc = Raylib.GetShaderLocation(Shader, uniform);
            locations[uniform] = loc;
        }
        return loc;
    }

    public void Set(string uniform, float value)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Float);
    }

    public void Set(string uniform, int value)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Int);
    }

    public void Set(string uniform, Vector2 value)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec2);
    }

    public void Set(string uniform, Vector3 value)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec3);
    }

    public void Set(string uniform, Vector4 value)
    {
        int loc = Location(uniform);
        if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec4);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // The material's maps are ours; the shader is unloaded here too, once.
        Raylib.UnloadShader(Shader);
        Raylib.MemFree(Material.Maps);
    }
}
