using System.Globalization;
using System.Text.Json;

namespace Popforge.Services.Analytics;

/// <summary>
/// One line of the local analytics file: an event with its parameters, a user-property change (a null value
/// clears the property) or the user id.
/// </summary>
public sealed record AnalyticsRecord(DateTime Time, string Kind, string Name, IReadOnlyList<AnalyticsParameter> Parameters, string? Value)
{
    public const string EventKind = "event";
    public const string UserPropertyKind = "user_property";
    public const string UserIdKind = "user_id";

    public bool IsEvent => Kind == EventKind;

    public bool IsUserProperty => Kind == UserPropertyKind;

    /// <summary>
    /// Reads every complete line of the file; a missing file has no records. A last line without its line end
    /// is taken when it holds a whole record and skipped when it does not: it is a write that never finished
    /// (the process died mid-line), and it must not cost the records before it.
    /// </summary>
    public static IReadOnlyList<AnalyticsRecord> ReadFile(string path)
    {
        var list = new List<AnalyticsRecord>();
        if (!DataFiles.IsPlainFile(path)) return list;
        string text;
        using (var fs = DataFiles.OpenRead(path))
        using (var reader = new StreamReader(fs))
        {
            text = reader.ReadToEnd();
        }
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            bool unfinished = i == lines.Length - 1;
            if (unfinished)
            {
                if (TryParse(line, out var last)) list.Add(last);
                continue;
            }
            list.Add(Parse(line, path, i + 1));
        }
        return list;
    }

    /// <summary>Parses one line, answering false for a malformed one.</summary>
    public static bool TryParse(string line, out AnalyticsRecord record)
    {
        try
        {
            record = Parse(line);
            return true;
        }
        catch (FormatException)
        {
            record = null!;
            return false;
        }
    }

    /// <summary>Parses one line; a malformed line is a <see cref="FormatException"/> naming the file, the line and the field.</summary>
    public static AnalyticsRecord Parse(string line, string file = "analytics file", int lineNumber = 0)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var time = DateTime.Parse(Required(root, "time").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
            var kind = Required(root, "kind").GetString() ?? "";
            var name = Required(root, "name").GetString() ?? "";
            var parameters = new List<AnalyticsParameter>();
            string? value = null;
            if (kind == EventKind)
            {
                foreach (var p in Required(root, "params").EnumerateArray())
                {
                    var pName = Required(p, "name").GetString() ?? "";
                    var type = Required(p, "type").GetString();
                    var v = Required(p, "value");
                    parameters.Add(type switch
                    {
                        "string" => AnalyticsParameter.Of(pName, v.GetString() ?? ""),
                        "int" => AnalyticsParameter.Of(pName, v.GetInt64()),
                        "float" => AnalyticsParameter.Of(pName, v.GetDouble()),
                        _ => throw new FormatException($"field 'params.type': unknown parameter type '{type}'"),
                    });
                }
            }
            else
            {
                var v = Required(root, "value");
                value = v.ValueKind == JsonValueKind.Null ? null : v.GetString();
            }
            return new AnalyticsRecord(time, kind, name, parameters, value);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            throw new FormatException($"{file} line {lineNumber}: {e.Message}", e);
        }
    }

    private static JsonElement Required(JsonElement obj, string field) =>
        obj.TryGetProperty(field, out var v) ? v : throw new KeyNotFoundException($"field '{field}' is missing");

    /// <summary>The event parameter of that name, or null.</summary>
    public AnalyticsParameter? Parameter(string name)
    {
        foreach (var p in Parameters)
        {
            if (p.Name == name) return p;
        }
        return null;
    }
}
