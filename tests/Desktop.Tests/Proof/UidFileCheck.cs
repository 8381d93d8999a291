using System.Text;
using System.Text.Json;

namespace Popforge.Desktop.Tests.Proof;

/// <summary>
/// Reads an SDK file as the SDK's layout says (7-bit length prefix, that many bytes of Base64 text, compact JSON
/// of the record) and checks that every member it knows has its type; any other content throws with the reason.
/// </summary>
public static class UidFileCheck
{
    public static JsonElement Read(string path, params (string Member, JsonValueKind Kind)[] members)
    {
        var bytes = File.ReadAllBytes(path);
        int length = 0, shift = 0, i = 0;
        while (true)
        {
            if (i >= bytes.Length || i >= 5) throw new FormatException($"{path}: the length prefix is cut or too long");
            byte b = bytes[i++];
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
            shift += 7;
        }
        if (length <= 0 || i + length > bytes.Length) throw new FormatException($"{path}: the prefix announces {length} bytes, {bytes.Length - i} follow");
        var json = Encoding.UTF8.GetString(Convert.FromBase64String(Encoding.UTF8.GetString(bytes, i, length)));
        var root = JsonDocument.Parse(json).RootElement.Clone();
        foreach (var (member, kind) in members)
        {
            if (!root.TryGetProperty(member, out var v) || v.ValueKind != kind) throw new FormatException($"{path}: {member} is missing or not a {kind} in {json}");
        }
        return root;
    }
}
