using System.Globalization;
using System.Text;

namespace Popforge.Desktop.Commands;

/// <summary>
/// Makes stored text safe to print on a terminal: control characters (which could move the cursor, clear or
/// retitle the terminal, or start a new line that looks like another record) and the bidirectional overrides
/// (which could reorder what is shown) are written as escapes such as \n, \t or \u001B.
/// </summary>
public static class TextEscape
{
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length + 16);
        sb.Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c))
            {
                sb.Append(c);
                continue;
            }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        return sb.ToString();
    }

    public static bool NeedsEscape(char c) =>
        char.IsControl(c)
        || c is >= '\u202A' and <= '\u202E'
        || c is >= '\u2066' and <= '\u2069'
        || c is '\u2028' or '\u2029' or '\u200E' or '\u200F';
}
