using Raylib_cs;

namespace Popforge.Desktop.Render;

/// <summary>
/// Compiles the GLSL under content/shaders on first use: one program per registered shader
/// (&lt;SourceName&gt;.vs + .fs) and the renderer's own instanced programs. A pair that fails to compile or to
/// link is reported once, naming the files, and its materials draw in magenta with the unlit program.
/// </summary>
internal sealed unsafe class ShaderLibrary : IDisposable
{
    private readonly Dictionary<string, GpuProgram?> programs = new(StringComparer.Ordinal);
    private readonly Dictionary<Popforge.Platform.Rendering.Shader, GpuProgram?> byShader = new(ReferenceEqualityComparer.Instance);

    public ShaderLibrary(string shaderDirectory)
    {
        Directory = shaderDirectory;
    }

    public string Directory { get; }

    /// <summary>The program of a registered shader, or null when its sources are broken (already logged).</summary>
    public GpuProgram? For(Popforge.Platform.Rendering.Shader shader)
    {
        if (byShader.TryGetValue(shader, out var p)) return p;
        p = Load(shader.SourceName, shader.SourceName);
        byShader[shader] = p;
        return p;
    }

    /// <summary>A program by its source files' name, compiled once; <paramref name="instanced"/> wires the per-instance matrix.</summary>
    public GpuProgram? Load(string sourceName, string label, bool instanced = false)
    {
        if (programs.TryGetValue(sourceName, out var cached)) return cached;
        var vsPath = Path.Combine(Directory, sourceName + ".vs");
        var fsPath = Path.Combine(Directory, sourceName + ".fs");
        GpuProgram? program = null;
        if (!File.Exists(vsPath) || !File.Exists(fsPath))
        {
            Log.Error($"shader '{label}': {Resources.Display(File.Exists(vsPath) ? fsPath : vsPath)} is missing");
        }
        else
        {
            var (p, error) = Compile(label, File.ReadAllText(vsPath), File.ReadAllText(fsPath), instanced);
            if (error is not null) Log.Error($"shader '{label}' ({Resources.Display(vsPath)}, {Resources.Display(fsPath)}): {error}");
            program = p;
        }
        programs[sourceName] = program;
        return program;
    }

    /// <summary>
    /// Compiles a vertex/fragment pair. Both failure kinds are caught: a compile error leaves no program
    /// (id 0), a link error makes raylib hand back its own default program instead.
    /// </summary>
    public static (GpuProgram? Program, string? Error) Compile(string label, string vertexSource, string fragmentSource, bool instanced = false)
    {
        var sh = Raylib.LoadShaderFromMemory(vertexSource, fragmentSource);
        if (sh.Id == 0 || !Raylib.IsShaderValid(sh))
        {
            return (null, "does not compile (the GLSL compiler's message is in raylib's log above)");
        }
        if (sh.Id == Rlgl.GetShaderIdDefault())
        {
            return (null, "does not link: the vertex shader's outputs and the fragment shader's inputs must match (see raylib's log)");
        }
        if (instanced)
        {
            int attrib = Raylib.GetShaderLocationAttrib(sh, "instanceTransform");
            if (attrib < 0)
            {
                Raylib.UnloadShader(sh);
                return (null, "has no 'in mat4 instanceTransform;' for instanced drawing");
            }
            sh.Locs[(int)ShaderLocationIndex.MatrixModel] = attrib;
        }
        return (new GpuProgram(label, sh), null);
    }

    public void Dispose()
    {
        foreach (var p in programs.Values) p?.Dispose();
        programs.Clear();
        byShader.Clear();
    }
}
