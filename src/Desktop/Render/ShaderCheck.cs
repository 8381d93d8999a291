namespace Popforge.Desktop.Render;

/// <summary>Compiles a shader pair and says whether it works, for tools and tests that check the GLSL.</summary>
public static class ShaderCheck
{
    /// <summary>"ok", or what is wrong (does not compile / does not link / no instance attribute).</summary>
    public static string Compile(string label, string vertexSource, string fragmentSource, bool instanced)
    {
        var (program, error) = ShaderLibrary.Compile(label, vertexSource, fragmentSource, instanced);
        program?.Dispose();
        return error ?? "ok";
    }
}
