using System.Text;

namespace Popforge.Sdk.Tests.Support;

/// <summary>
/// An independent reader and writer of the SDK's .uid layout: a 7-bit length prefix (least significant group
/// first, top bit = more bytes follow), that many bytes of UTF-8 text holding Base64 of compact JSON.
/// </summary>
public static class UidFile
{
    public static byte[] Prefix(int length)
    {
        var bytes = new List<byte>();
        uint v = (uint)length;
        while (v >= 0x80)
        {
            bytes.Add((byte)(v | 0x80));
            v >>= 7;
        }
        bytes.Add((byte)v);
        return bytes.ToArray();
    }

    /// <summary>The file bytes for a payload text, written by hand.</summary>
    public static byte[] Build(string payload)
    {
        var text = Encoding.UTF8.GetBytes(payload);
        return Prefix(text.Length).Concat(text).ToArray();
    }

    public static byte[] BuildJson(string json) => Build(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));

    /// <summary>Decodes a file by hand: (length from the prefix, prefix size, payload text, JSON text).</summary>
    public static (int Length, int PrefixSize, string Payload, string Json) Decode(byte[] file)
    {
        int length = 0, shift = 0, i = 0;
        while (true)
        {
            byte b = file[i++];
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
            shift += 7;
        }
        var payload = Encoding.UTF8.GetString(file, i, length);
        var json = Encoding.UTF8.GetString(Convert.FromBase64String(payload));
        return (length, i, payload, json);
    }
}
