using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvanto;

/// <summary>
/// A field that refers to another settings asset by its resource name: reading loads that content file
/// (its own errors name that file), JSON null leaves the field empty.
/// </summary>
public sealed class SettingsAssetReference<T> : JsonConverter<T> where T : SettingsAsset
{
    public override T? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String)
        {
            throw new JsonException($"expected the resource name of a {typeof(T).Name} asset (a string) or null");
        }
        var name = reader.GetString();
        if (string.IsNullOrWhiteSpace(name)) throw new JsonException($"the resource name of a {typeof(T).Name} asset is empty");
        var asset = Resources.LoadJson<T>(name);
        asset.ResourceName = name;
        return asset;
    }

    public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        if (string.IsNullOrEmpty(value.ResourceName)) writer.WriteNullValue();
        else writer.WriteStringValue(value.ResourceName);
    }
}
