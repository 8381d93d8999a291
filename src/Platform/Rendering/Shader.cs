namespace Popforge.Platform.Rendering;

/// <summary>
/// A shader known by name. Its GLSL lives in content/shaders/&lt;SourceName&gt;.vs and .fs (#version 330) and is
/// compiled by the window's renderer; here it is the name, the properties it reads and how it is lit.
/// Built in: "Standard" (lit by the scene's directional light), "Unlit", "Custom/ObjOutline" (the outline
/// drawn from "_ColorOut", "_OutWidth", "_UseScale") and "Custom/ClearPass".
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> registry = new(StringComparer.Ordinal);

    static Shader()
    {
        Register(new Shader("Standard", "standard", lit: true, new[]
        {
            new ShaderProperty("_Color", ShaderPropertyKind.Color, Color.White),
        }));
        Register(new Shader("Unlit", "unlit", lit: false, new[]
        {
            new ShaderProperty("_Color", ShaderPropertyKind.Color, Color.White),
        }));
        Register(new Shader("Custom/ObjOutline", "obj_outline", lit: false, new[]
        {
            new ShaderProperty("_ColorOut", ShaderPropertyKind.Color, Color.White),
            new ShaderProperty("_OutWidth", ShaderPropertyKind.Float, DefaultValue: 1f),
            new ShaderProperty("_UseScale", ShaderPropertyKind.Int, DefaultValue: 0f),
        }));
        Register(new Shader("Custom/ClearPass", "clear_pass", lit: false, Array.Empty<ShaderProperty>()));
    }

    public Shader(string name, string sourceName, bool lit, IReadOnlyList<ShaderProperty> properties)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a shader needs a name");
        if (string.IsNullOrWhiteSpace(sourceName) || sourceName.Contains('/') || sourceName.Contains('\\') || sourceName.Contains(".."))
        {
            throw new ArgumentException($"shader '{name}': source name '{sourceName}' must be a plain file name under content/shaders");
        }
        Name = name;
        SourceName = sourceName;
        Lit = lit;
        Properties = properties.ToArray();
    }

    public string Name { get; }

    /// <summary>File name (no extension) of the GLSL pair under content/shaders.</summary>
    public string SourceName { get; }

    /// <summary>Shaded by the directional light; otherwise the colour is drawn as it is.</summary>
    public bool Lit { get; }

    public IReadOnlyList<ShaderProperty> Properties { get; }

    public ShaderProperty? FindProperty(string name)
    {
        var properties = Properties;
        for (int i = 0; i < properties.Count; i++)
        {
            if (properties[i].Name == name) return properties[i];
        }
        return null;
    }

    /// <summary>The shader registered as <paramref name="name"/>; null (and a warning in the log) when there is none.</summary>
    public static Shader? Find(string name)
    {
        lock (registry)
        {
            if (name is not null && registry.TryGetValue(name, out var s)) return s;
            Log.Warning($"shader '{name}' not found; known shaders: {string.Join(", ", registry.Keys.Order(StringComparer.Ordinal))}");
            return null;
        }
    }

    /// <summary>Adds (or replaces) a shader under its name.</summary>
    public static void Register(Shader shader)
    {
        lock (registry) registry[shader.Name] = shader;
    }

    public static IReadOnlyList<Shader> All
    {
        get
        {
            lock (registry) return registry.Values.ToArray();
        }
    }

    /// <summary>"Standard", which every material without a shader of its own uses.</summary>
    public static Shader Standard => Find("Standard")!;

    public override string ToString() => Name;
}
