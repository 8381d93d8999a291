/*
 * Predicts the outcome and record for a file's bytes, to be compared with what the SDK does.
 * Predict works in stages, prefix, length, Base64, then JSON, and the first stage that fails
 * decides the outcome. UserRecord or StatsRecord then reads the members, with WholeNumber as their
 * common test for integers. No state is kept between calls.
 */
using System.Text;
using System.Text.Json;

namespace Popforge.Sdk.Tests.Damaged;

/// <summary>
/// Decides, independently of the SDK, what a file's bytes must give: walks the 7-bit prefix by hand (at most
/// five bytes, the fifth carrying four bits), takes that many bytes as UTF-8, decodes Base64, and checks the
/// JSON member by member as a strict reader of plain records does (numbers must be whole 32-bit integers, the
/// identifier a string or null, other members ignored, the last of two equal members wins).
/// </summary>
public static class UidOracle
{
    /// <summary>
    /// The position here is the index into Prediction.Numbers, so the order must stay level, inter,
    /// reward.
    /// </summary>
    public static readonly string[] StatsMembers = { "m_levelCount", "m_interCount", "m_rewardCount" };

    public static Prediction Predict(byte[] file, SdkFile which)
    {
        uint length = 0;
        int i = 0;
        for (int shift = 0; ; shift += 7)
        {
            // Also catches an empty file and a lone 80.
            if (i >= file.Length) return Prediction.Rebuild(ReadOutcome.Corrupted, "the file ends inside its length prefix");
            byte b = file[i++];
            // Four bytes have given 28 bits, so the fifth may add only four. A larger value, such
            // as 10 or one with the continuation bit, is refused.
            if (shift == 28)
            {
                if (b > 0x0F) return Prediction.Rebuild(ReadOutcome.Corrupted, "the length prefix runs past five bytes");
                length |= (uint)b << 28;
                break;
            }
            length |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (length > int.MaxValue) return Prediction.Rebuild(ReadOutcome.Corrupted, "the length prefix is negative as a 32-bit length");
        // Added in 64 bits, since five prefix bytes plus 2147483647 would overflow an int. Bytes
        // beyond the announced length are allowed and ignored.
        if ((long)i + length > file.Length) return Prediction.Rebuild(ReadOutcome.Corrupted, $"the prefix announces {length} bytes, {file.Length - i} follow");

        var text = new UTF8Encoding(false).GetString(file, i, (int)length);
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(text);
        }
        catch (FormatException)
        {
            // Invalid Base64 thus ends like an empty text, as FailedToParse.
            bytes = Array.Empty<byte>();
        }
        if (bytes.Length == 0) return Prediction.Rebuild(ReadOutcome.FailedToParse, "the payload decodes to no bytes");

        // GetString keeps a leading byte-order mark, which the parser then refuses, and replaces
        // invalid UTF-8 instead of throwing.
        var json = Encoding.UTF8.GetString(bytes);
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Prediction.Rebuild(ReadOutcome.Corrupted, $"the JSON is a {root.ValueKind}, not an object");
            return which == SdkFile.User ? UserRecord(root) : StatsRecord(root);
        }
        catch (JsonException e)
        {
            return Prediction.Rebuild(ReadOutcome.Corrupted, "not JSON: " + e.Message);
        }
    }

    private static Prediction UserRecord(JsonElement root)
    {
        // Absent members keep these defaults: {"m_consentSatus":2} gives an empty identifier and
        // 2.
        string uuid = "";
        int consent = 0;
        foreach (var member in root.EnumerateObject())
        {
            if (member.Name == "m_uuid")
            {
                switch (member.Value.ValueKind)
                {
                    case JsonValueKind.Null:
                        uuid = "";
                        break;
                    case JsonValueKind.String:
                        try
                        {
                            uuid = member.Value.GetString()!;
                        }
                        catch (InvalidOperationException)
                        {
                            return Prediction.Rebuild(ReadOutcome.Corrupted, "the identifier is not valid text");
                        }
                        break;
                    default:
                        return Prediction.Rebuild(ReadOutcome.Corrupted, "the identifier is a " + member.Value.ValueKind);
                }
            }
            else if (member.Name == "m_consentSatus")
            {
                if (!WholeNumber(member.Value, out consent)) return Prediction.Rebuild(ReadOutcome.Corrupted, "the consent is not a 32-bit integer");
            }
        }
        return new Prediction(ReadOutcome.Read, uuid, new[] { consent }, "a sound record");
    }

    private static Prediction StatsRecord(JsonElement root)
    {
        var numbers = new int[3];
        foreach (var member in root.EnumerateObject())
        {
            int at = Array.IndexOf(StatsMembers, member.Name);
            if (at < 0) continue;
            // A bad value ends the record at once, even if a sound duplicate follows.
            if (!WholeNumber(member.Value, out numbers[at])) return Prediction.Rebuild(ReadOutcome.Corrupted, member.Name + " is not a 32-bit integer");
        }
        return new Prediction(ReadOutcome.Read, "", numbers, "a sound record");
    }

    private static bool WholeNumber(JsonElement value, out int number)
    {
        number = 0;
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 1.5, 1e2 and 2147483648, and accepts -0 as 0.
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out number);
    }
}
