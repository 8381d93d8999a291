/*
 * Turns a seeded Random into one damaged SDK file and the outcomes its damage may lead to. Make
 * draws a sound JSON record and perhaps an old tail, then passes what is needed to the builder of
 * the asked kind, which returns the bytes, a description and the allowed outcomes. UidFile
 * supplies the length prefix and the Base64 framing. The builders share the Random, and the order
 * and number of draws decide the later cases, so adding, removing or moving a draw changes what a
 * seed yields.
 */
using System.Text;
using System.Text.Json;
using Popforge.Sdk.Tests.Support;

namespace Popforge.Sdk.Tests.Damaged;

/// <summary>
/// Seeded damage to the SDK's two files: each call starts from a sound file as the game writes it (random
/// identifier or counters, sometimes a long identifier or the left-over tail of an older, longer statistics
/// payload) and damages it in one way of the asked kind.
/// </summary>
public static class DamagedFiles
{
    /// <summary>
    /// The outcome arrays are handed to many cases without a copy, so nothing may write to them.
    /// </summary>
    private static readonly ReadOutcome[] AnyOutcome = { ReadOutcome.Read, ReadOutcome.FailedToParse, ReadOutcome.Corrupted };
    private static readonly ReadOutcome[] OnlyCorrupted = { ReadOutcome.Corrupted };
    private static readonly ReadOutcome[] OnlyRead = { ReadOutcome.Read };
    /// <summary>
    /// FailedToParse is left out because the payloads concerned decode to at least one byte.
    /// </summary>
    private static readonly ReadOutcome[] CorruptedOrRead = { ReadOutcome.Corrupted, ReadOutcome.Read };
    private static readonly ReadOutcome[] Rebuilt = { ReadOutcome.FailedToParse, ReadOutcome.Corrupted };

    private const string Base64Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789+/";

    public static DamagedCase Make(SdkFile which, DamageKind kind, Random r)
    {
        var json = SoundJson(which, r);
        // One statistics file in three gets a tail of 1 to 23 characters. For a user file the &&
        // stops before r.Next(3), so no draw is spent.
        var tail = which == SdkFile.Stats && r.Next(3) == 0 ? Encoding.ASCII.GetBytes(RandomText(r, Base64Alphabet, r.Next(1, 24))) : Array.Empty<byte>();
        return kind switch
        {
            DamageKind.BitFlip => BitFlip(UidFile.BuildJson(json).Concat(tail).ToArray(), r),
            DamageKind.Truncation => Truncation(json, tail, r),
            DamageKind.WrongPrefix => WrongPrefix(json, tail, r),
            DamageKind.BadJson => BadJson(json, r),
            DamageKind.WrongTypes => WrongTypes(which, r),
            DamageKind.HugePrefix => HugePrefix(json, r),
            DamageKind.Empty => Empty(r),
            DamageKind.Benign => Benign(which, json, tail, r),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    /// <summary>The compact JSON the game writes for a random record.</summary>
    public static string SoundJson(SdkFile which, Random r)
    {
        // One identifier in ten has 130 to 299 characters. The shortest of these gives 162 bytes
        // of JSON and 216 of Base64, which passes 127 and needs a two-byte length prefix; a GUID
        // gives 68 and 92, which fits in one. The GUID is built from r's bytes, since Guid.NewGuid
        // would not repeat with the seed.
        if (which == SdkFile.User)
        {
            string uuid = r.Next(10) switch
            {
                0 => RandomText(r, "abcdefghijklmnopqrstuvwxyz0123456789-", r.Next(130, 300)),
                1 => "ünïcode \"quoted\" \\ back/slash " + r.Next(1000),
                _ => new Guid(RandomBytes(r, 16)).ToString("D"),
            };
            return "{\"m_uuid\":" + JsonSerializer.Serialize(uuid) + ",\"m_consentSatus\":" + r.Next(3) + "}";
        }
        int Counter() => r.Next(4) == 0 ? r.Next(int.MaxValue) : r.Next(60);
        return $"{{\"m_levelCount\":{Counter()},\"m_interCount\":{Counter()},\"m_rewardCount\":{Counter()}}}";
    }

    private static DamagedCase BitFlip(byte[] file, Random r)
    {
        // The array is changed in place, so the caller must pass a fresh one. The same bit can be
        // drawn twice, which restores it, and a flip in the tail leaves the record whole, so a
        // successful read is allowed.
        int flips = 1 + r.Next(3);
        var where = new List<string>();
        for (int k = 0; k < flips; k++)
        {
            int at = r.Next(file.Length);
            int bit = r.Next(8);
            file[at] ^= (byte)(1 << bit);
            where.Add($"byte {at} bit {bit}");
        }
        return new DamagedCase(file, "flipped " + string.Join(", ", where), AnyOutcome);
    }

    private static DamagedCase Truncation(string json, byte[] tail, Random r)
    {
        var payload = Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));
        var prefix = UidFile.Prefix(payload.Length);
        var file = prefix.Concat(payload).Concat(tail).ToArray();
        int end = prefix.Length + payload.Length;
        int point;
        string what;
        switch (r.Next(6))
        {
            case 0:
                // A two-byte prefix loses its second byte; a one-byte prefix can only be cut to an
                // empty file.
                point = prefix.Length > 1 ? 1 : 0;
                what = "inside the prefix";
                break;
            case 1:
                point = prefix.Length;
                what = "right after the prefix";
                break;
            case 2:
                // Keeps at least one character and loses at least one: with a one-byte prefix and
                // 92 characters, the file is cut to between 2 and 92 of its 93 bytes.
                point = prefix.Length + 1 + r.Next(payload.Length - 1);
                what = "inside the text";
                break;
            case 3:
                point = end - 1;
                what = "one byte short";
                break;
            case 4:
                // What remains is valid Base64 on its own, 4 to 88 of 92 characters, so only the
                // prefix betrays the cut.
                point = prefix.Length + 4 * r.Next(1, payload.Length / 4);
                what = "at a Base64 group boundary";
                break;
            default:
                if (tail.Length == 0) goto case 2;
                // Only the ignored tail of an older payload goes: the record is still whole.
                point = end + r.Next(tail.Length);
                return new DamagedCase(file[..point], $"cut at {point} of {file.Length}, inside the old tail", OnlyRead);
        }
        return new DamagedCase(file[..point], $"cut at {point} of {file.Length}, {what}", Rebuilt);
    }

    private static DamagedCase WrongPrefix(string json, byte[] tail, Random r)
    {
        var payload = Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));
        int n = payload.Length;
        byte[] prefix;
        string what;
        switch (r.Next(5))
        {
            case 0:
                // For a text of 92 characters, 91 is no whole number of Base64 groups and fails to
                // parse, 88 decodes to JSON without its end and counts as corrupted, and 93 asks
                // for a byte that exists only if there is a tail.
                int d = r.Next(1, 9) * (r.Next(2) == 0 ? -1 : 1);
                prefix = UidFile.Prefix(Math.Max(0, n + d));
                what = $"length {n} written as {Math.Max(0, n + d)}";
                break;
            case 1:
                prefix = UidFile.Prefix(0);
                what = "length written as 0";
                break;
            case 2:
                int shorter = r.Next(n);
                prefix = UidFile.Prefix(shorter);
                what = $"length {n} written as {shorter}";
                break;
            case 3:
                // An old tail has at most 23 bytes, so it can cover an excess of 9 to 23; beyond
                // that the file is too short.
                int longer = n + r.Next(9, 1000);
                prefix = UidFile.Prefix(longer);
                what = $"length {n} written as {longer}";
                break;
            default:
                // The right value in more bytes than it needs: still a valid 7-bit encoding.
                var minimal = UidFile.Prefix(n);
                // The last byte gains the continuation bit and a zero byte follows, which adds no
                // value: 92 is 5C in one byte and becomes DC 00.
                prefix = minimal.Take(minimal.Length - 1).Append((byte)(minimal[^1] | 0x80)).Append((byte)0).ToArray();
                what = $"length {n} in an over-long encoding";
                break;
        }
        return new DamagedCase(prefix.Concat(payload).Concat(tail).ToArray(), what, AnyOutcome);
    }

    private static DamagedCase BadJson(string json, Random r)
    {
        string bad;
        string what;
        var allowed = OnlyCorrupted;
        switch (r.Next(12))
        {
            case 0:
                bad = json[..r.Next(1, json.Length - 1)];
                what = "the JSON cut short";
                break;
            case 1:
                bad = json + new[] { "}", ",", "x", " {}", "]", "\"" }[r.Next(6)];
                what = "text after the object";
                break;
            case 2:
                // The blank and the NUL still decode to one byte, so they end as corrupted, not as
                // failed to parse.
                bad = new[] { "[1,2]", "\"text\"", "42", "null", "true", " ", "{", "}", "[]", "\u0000" }[r.Next(10)];
                what = "not an object";
                break;
            case 3:
                bad = "/* saved */" + json;
                what = "a comment";
                break;
            case 4:
                bad = json[..^1] + ",}";
                what = "a trailing comma";
                break;
            case 5:
                bad = json.Replace('"', '\'');
                what = "single quotes";
                break;
            case 6:
                bad = json.Replace("\"m_", "m_").Replace("\":", ":");
                what = "unquoted member names";
                break;
            case 7:
                // The brackets pair up, so only the depth is wrong: 65 arrays inside the object
                // exceed the 64 levels System.Text.Json accepts by default.
                int depth = 65 + r.Next(200);
                bad = "{\"deep\":" + new string('[', depth) + new string(']', depth) + "}";
                what = $"nested {depth} deep";
                break;
            case 8:
                bad = Encoding.Latin1.GetString(RandomBytes(r, r.Next(1, 64)));
                what = "random bytes";
                allowed = CorruptedOrRead;
                break;
            case 9:
                bad = json.Replace(":", ":NaN,\"x\":");
                what = "NaN values";
                break;
            case 10:
                bad = "\uFEFF" + json;
                what = "a byte-order mark before the object";
                break;
            default:
                // One character replaced: mostly broken, sometimes still a sound record with another value.
                var chars = json.ToCharArray();
                chars[r.Next(chars.Length)] = (char)r.Next(32, 127);
                bad = new string(chars);
                what = "one character replaced";
                allowed = CorruptedOrRead;
                break;
        }
        var bytes = Encoding.UTF8.GetBytes(bad);
        // UTF-8 would turn each byte from 0x80 up into two, so this case goes back through
        // Latin-1, which maps bytes and characters one to one. The test is on the label, so the
        // two strings must stay equal.
        if (what == "random bytes") bytes = Encoding.Latin1.GetBytes(bad);
        return new DamagedCase(UidFile.Build(Convert.ToBase64String(bytes)), what + ": " + bad, allowed);
    }

    private static DamagedCase WrongTypes(SdkFile which, Random r)
    {
        // Holds null, since a number here cannot be null, the values one past either end of the
        // 32-bit range, and 1e2, which is whole but not written as a plain integer. The texts
        // below omit null because it reads as an empty identifier, a Benign case.
        string[] wrongNumbers = { "\"1\"", "\"many\"", "true", "false", "null", "1.5", "1e2", "2147483648", "-2147483649", "{}", "[1]", "\"\"", "99999999999999999999" };
        string[] wrongTexts = { "5", "true", "false", "{}", "[]", "1.5", "{\"a\":1}", "[\"x\"]" };
        string json;
        if (which == SdkFile.User)
        {
            json = r.Next(2) == 0
                ? "{\"m_uuid\":" + wrongTexts[r.Next(wrongTexts.Length)] + ",\"m_consentSatus\":1}"
                : "{\"m_uuid\":\"abc\",\"m_consentSatus\":" + wrongNumbers[r.Next(wrongNumbers.Length)] + "}";
        }
        else
        {
            var values = new[] { r.Next(60).ToString(), r.Next(60).ToString(), r.Next(60).ToString() };
            values[r.Next(3)] = wrongNumbers[r.Next(wrongNumbers.Length)];
            json = $"{{\"m_levelCount\":{values[0]},\"m_interCount\":{values[1]},\"m_rewardCount\":{values[2]}}}";
        }
        return new DamagedCase(UidFile.BuildJson(json), json, OnlyCorrupted);
    }

    private static DamagedCase HugePrefix(string json, Random r)
    {
        // As UidOracle reads them, the first announces 2147483647 bytes, the second is negative as
        // an int, and the next two have a fifth byte above 0F. The last announces at least
        // 1048576, far more than the few hundred bytes that can follow.
        byte[][] prefixes =
        {
            new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x07 },
            new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F },
            new byte[] { 0x80, 0x80, 0x80, 0x80, 0x10 },
            new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF },
            UidFile.Prefix(r.Next(1 << 20, int.MaxValue)),
        };
        var prefix = prefixes[r.Next(prefixes.Length)];
        var payload = Encoding.ASCII.GetBytes(Convert.ToBase64String(Encoding.UTF8.GetBytes(json)));
        var rest = r.Next(3) switch
        {
            0 => Array.Empty<byte>(),
            1 => RandomBytes(r, r.Next(1, 200)),
            _ => payload,
        };
        return new DamagedCase(prefix.Concat(rest).ToArray(), $"prefix {Convert.ToHexString(prefix)} then {rest.Length} bytes", OnlyCorrupted);
    }

    /// <summary>
    /// A first byte of zero announces an empty text, which decodes to no bytes: failed to parse,
    /// whatever follows. With no bytes, or a lone 80, the prefix itself is incomplete: corrupted.
    /// </summary>
    private static DamagedCase Empty(Random r) => r.Next(4) switch
    {
        0 => new DamagedCase(Array.Empty<byte>(), "zero bytes", OnlyCorrupted),
        1 => new DamagedCase(new byte[] { 0x00 }, "a lone zero prefix", new[] { ReadOutcome.FailedToParse }),
        2 => new DamagedCase(new byte[r.Next(2, 300)], "a run of zero bytes", new[] { ReadOutcome.FailedToParse }),
        _ => new DamagedCase(new byte[] { 0x80 }, "a prefix that promises another byte", OnlyCorrupted),
    };

    private static DamagedCase Benign(SdkFile which, string json, byte[] tail, Random r)
    {
        string variant;
        string what;
        switch (r.Next(6))
        {
            case 0:
                // Replacing across the whole string is sound because no identifier from SoundJson
                // contains a comma, colon or brace.
                variant = json.Replace(",", " ,\n\t").Replace(":", " : ").Replace("{", "{ ").Replace("}", " }");
                what = "white space";
                break;
            case 1:
                // The m_uuid inside the array is nested and must not be taken for the record's
                // own.
                variant = "{\"extra\":[1,{\"m_uuid\":5}],\"note\":null," + json[1..];
                what = "other members first";
                break;
            case 2:
                variant = which == SdkFile.User ? "{\"m_consentSatus\":2}" : "{\"m_interCount\":7}";
                what = "a member missing";
                break;
            case 3:
                // The identifier reads as Ab, a newline, then c/, and -0 reads as 0. In the
                // statistics file the second m_levelCount wins, giving 5.
                variant = which == SdkFile.User ? "{\"m_uuid\":\"\\u0041b\\nc\\/\",\"m_consentSatus\":-0}" : json[..^1] + ",\"m_levelCount\":5}";
                what = which == SdkFile.User ? "escapes and minus zero" : "a member given twice";
                break;
            case 4:
                variant = which == SdkFile.User ? "{\"m_uuid\":null,\"m_consentSatus\":1}" : "{}";
                what = which == SdkFile.User ? "a null identifier" : "an empty object";
                break;
            default:
                variant = json;
                what = "as written, with an old tail";
                // User files get trailing bytes here too, ignored because reading ends at the
                // announced length.
                return new DamagedCase(UidFile.BuildJson(variant).Concat(tail).Concat(RandomBytes(r, r.Next(1, 40))).ToArray(), what, OnlyRead);
        }
        return new DamagedCase(UidFile.BuildJson(variant).Concat(tail).ToArray(), what + ": " + variant, OnlyRead);
    }

    private static byte[] RandomBytes(Random r, int count)
    {
        var bytes = new byte[count];
        r.NextBytes(bytes);
        return bytes;
    }

    private static string RandomText(Random r, string alphabet, int length)
    {
        var chars = new char[length];
        for (int i = 0; i < length; i++) chars[i] = alphabet[r.Next(alphabet.Length)];
        return new string(chars);
    }
}
