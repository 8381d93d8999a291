namespace Popforge.Platform.Rendering;

/// <summary>
/// Per-renderer overrides of material properties ("_Color", "_OutWidth", ...), so objects that share a material
/// differ in colour without a material copy each. Integers are kept as floats, as shaders read them.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal readonly Dictionary<string, Color> colors = new();
    internal readonly Dictionary<string, float> floats = new();

    public bool IsEmpty => colors.Count == 0 && floats.Count == 0;

    public void SetColor(string name, Color value) => colors[CheckName(name)] = value;

    public void SetFloat(string name, float value) => floats[CheckName(name)] = value;

    public void SetInt(string name, int value) => floats[CheckName(name)] = value;

    /// <summary>The colour set under <paramref name="name"/>, or transparent black when none is.</summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : default;

    /// <summary>The float set under <paramref name="name"/>, or 0 when none is.</summary>
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;

    public int GetInt(string name) => (int)GetFloat(name);

    public bool HasColor(string name) => colors.ContainsKey(name);

    public bool HasFloat(string name) => floats.ContainsKey(name);

    public bool TryGetColor(string name, out Color value) => colors.TryGetValue(name, out value);

    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);

    public void Clear()
    {
        colors.Clear();
        floats.Clear();
    }

    /// <summary>Replaces this block's values by those of <paramref name="other"/>.</summary>
    public void CopyFrom(MaterialPropertyBlock other)
    {
        if (ReferenceEquals(other, this)) return;
        Clear();
        foreach (var kv in other.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in other.floats) floats[kv.Key] = kv.Value;
    }

    internal MaterialPropertyBlock Clone()
    {
        var b = new MaterialPropertyBlock();
        b.CopyFrom(this);
        return b;
    }

    private static string CheckName(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a property needs a name such as \"_Color\"");
        return name;
    }
}
