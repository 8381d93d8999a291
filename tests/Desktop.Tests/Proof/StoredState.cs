using System.Text.Json;

namespace Popforge.Desktop.Tests.Proof;

/// <summary>The stored settings as flat "section.key" → value text, read strictly from the file's JSON.</summary>
public static class StoredState
{
    private static readonly string[] Sections = { "int", "float", "string" };

    /// <summary>The values of a settings file; a file that is not the store's layout throws with the reason.</summary>
    public static Dictionary<string, string> Parse(string json)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("the settings are not a JSON object");
        foreach (var section in doc.RootElement.EnumerateObject())
        {
            if (Array.IndexOf(Sections, section.Name) < 0) throw new FormatException($"unknown section '{section.Name}'");
            foreach (var entry in section.Value.EnumerateObject())
            {
                bool typed = section.Name switch
                {
                    "int" => entry.Value.TryGetInt32(out _),
                    "float" => entry.Value.ValueKind == JsonValueKind.Number,
                    _ => entry.Value.ValueKind == JsonValueKind.String,
                };
                if (!typed) throw new FormatException($"{section.Name}.{entry.Name} holds {entry.Value.GetRawText()}");
                values[section.Name + "." + entry.Name] = entry.Value.GetRawText();
            }
        }
        return values;
    }

    /// <summary>The keys whose values differ (added, removed or changed).</summary>
    public static List<string> Differences(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Keys.Union(b.Keys)
            .Where(k => !a.TryGetValue(k, out var x) || !b.TryGetValue(k, out var y) || x != y)
            .OrderBy(k => k, StringComparer.Ordinal)
            .ToList();
}
