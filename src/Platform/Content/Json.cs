using System.Text.Json;
using System.Text.Json.Serialization;

namespace Popforge.Platform.Content;

/// <summary>
/// JSON of plain records: compact, public fields and properties in declaration order under their own names;
/// reading takes any standard JSON object, ignores unknown members and leaves missing ones at their defaults.
/// </summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        NumberHandling = JsonNumberHandling.Strict,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>Indented output for files that people edit (content files).</summary>
    public static readonly JsonSerializerOptions Indented = new(Options) { WriteIndented = true };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static string ToJsonIndented<T>(T value) => JsonSerializer.Serialize(value, Indented);

    /// <summary>Reads a record; throws <see cref="JsonException"/> (with the path of the bad field) on bad input.</summary>
    public static T FromJson<T>(string json)
    {
        var value = JsonSerializer.Deserialize<T>(json, Options);
        if (value is null) throw new JsonException("the JSON is null, expected an object", "$", null, null);
        return value;
    }

    /// <summary>Like <see cref="FromJson{T}(string)"/>, with a reader made at compile time.</summary>
    public static T FromJson<T>(string json, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> typeInfo)
    {
        var value = JsonSerializer.Deserialize(json, typeInfo);
        if (value is null) throw new JsonException("the JSON is null, expected an object", "$", null, null);
        return value;
    }

    /// <summary>Like <see cref="FromJson{T}(string)"/> but answers false instead of throwing.</summary>
    public static bool TryFromJson<T>(string json, out T? value)
    {
        try
        {
            value = FromJson<T>(json);
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            value = default;
            return false;
        }
    }
}
