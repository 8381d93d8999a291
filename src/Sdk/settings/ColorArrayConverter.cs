/*
 * Converts a colour to and from a JSON array such as [1, 0.5, 0, 1]; reading is strict, so a wrong
 * token, range or channel count ends in a JsonException instead of a guessed colour.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvanto;

/// <summary>An RGBA colour written as four numbers in 0..1: [r, g, b, a].</summary>
public sealed class ColorArrayConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected a colour as [r, g, b, a] with channels in 0..1");
        var channels = new List<float>(4);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // Refusing nested arrays here also means the EndArray that stops the loop is the
            // colour's own, where the serializer expects the reader to rest.
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException("a colour channel is a number in 0..1");
            var v = reader.GetSingle();
            // Written as a negated range so that NaN would fail too.
            if (!(v >= 0f && v <= 1f)) throw new JsonException($"a colour channel is a number in 0..1, not {v}");
            channels.Add(v);
        }
        if (channels.Count != 4) throw new JsonException($"a colour has four channels [r, g, b, a], not {channels.Count}");
        return new Color(channels[0], channels[1], channels[2], channels[3]);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        // The order must match the indexes Read uses.
        writer.WriteStartArray();
        writer.WriteNumberValue(value.R);
        writer.WriteNumberValue(value.G);
        writer.WriteNumberValue(value.B);
        writer.WriteNumberValue(value.A);
        writer.WriteEndArray();
    }
}
