using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Popforge.Desktop.Commands;

/// <summary>
/// Which stored records a printer shows (--name PATTERN with * and ? as wildcards, --since TIME) and how a record
/// is written with --json: one compact JSON object a line, every control character escaped.
/// </summary>
public sealed class RecordFilter
{
    private readonly Regex? name;

    public RecordFilter(string? namePattern = null, DateTimeOffset? since = null)
    {
        if (!string.IsNullOrEmpty(namePattern))
        {
            var regex = "^" + Regex.Escape(namePattern).Replace("\\*", ".*", StringComparison.Ordinal).Replace("\\?", ".", StringComparison.Ordinal) + "$";
            name = new Regex(regex, RegexOptions.CultureInvariant | RegexOptions.Singleline, TimeSpan.FromSeconds(1));
        }
        Since = since;
    }

    public DateTimeOffset? Since { get; }

    public bool Matches(string recordName, DateTime time) =>
        (name is null || name.IsMatch(recordName)) && (Since is not { } since || new DateTimeOffset(DateTime.SpecifyKind(time, DateTimeKind.Utc)) >= since);

    private static readonly JsonWriterOptions writer = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A stored line as one compact JSON object; control characters and direction overrides are written as \u escapes.</summary>
    public static string CompactJson(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, writer)) doc.RootElement.WriteTo(w);
        var text = System.Text.Encoding.UTF8.GetString(buffer.ToArray());
        // The relaxed encoder leaves some characters a terminal acts on; inside a JSON string \uXXXX stands for them.
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (TextEscape.NeedsEscape(c)) sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
