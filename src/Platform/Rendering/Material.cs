namespace Popforge.Platform.Rendering;

/// <summary>
/// A shader with values for its properties. Renderers share materials; a change to a shared material shows
/// on every renderer that uses it. A property the material does not set reads as the shader's default.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, Color> colors = new();
    private readonly Dictionary<string, float> floats = new();

    public Material(Shader shader, string? name = null)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader), "a material needs a shader: use Shader.Find(\"Standard\") or another registered name");
        Name = name ?? shader.Name;
    }

    /// <summary>A copy with the same shader and values, named like the original.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
    }

    public string Name { get; set; }

    public Shader Shader { get; set; }

    /// <summary>Draw order among materials: lower first; 3000 and above are drawn after the opaque pass, blended.</summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>"_Color".</summary>
    public Color Color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    public void SetColor(string name, Color value) => colors[CheckName(name)] = value;

    public void SetFloat(string name, float value) => floats[CheckName(name)] = value;

    public void SetInt(string name, int value) => floats[CheckName(name)] = value;

    /// <summary>The colour set here, else the shader's default, else opaque white.</summary>
    public Color GetColor(string name)
    {
        if (colors.TryGetValue(name, out var c)) return c;
        return Shader.FindProperty(name) is { Kind: ShaderPropertyKind.Color } p ? p.DefaultColor : Color.White;
    }

    /// <summary>The float set here, else the shader's default, else 0.</summary>
    public float GetFloat(string name)
    {
        if (floats.TryGetValue(name, out var f)) return f;
        return Shader.FindProperty(name) is { } p && p.Kind != ShaderPropertyKind.Color ? p.DefaultValue : 0f;
    }

    public int GetInt(string name) => (int)GetFloat(name);

    /// <summary>Set here or read by the shader.</summary>
    public bool HasProperty(string name) => colors.ContainsKey(name) || floats.ContainsKey(name) || Shader.FindProperty(name) is not null;

    public override string ToString() => $"{Name} ({Shader.Name})";

    private static string CheckName(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a property needs a name such as \"_Color\"");
        return name;
    }
}
