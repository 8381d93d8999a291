/*
 * Builds options and arguments whose values are checked during parsing, so a command's Run
 * receives only values that passed. Each factory attaches a parser that either returns the value
 * or records an error on the result; Cli.Run prints recorded errors and exits with 2 before the
 * command starts. The number and time options are nullable, so an option left out reads as null
 * and the command can choose its own default, as autoplay does with 10 runs.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Popforge.Desktop.Commands;

/// <summary>
/// Options and arguments of the commands with their own checks: a bad value is refused while parsing, with a
/// message that names the option and the value and says what it takes.
/// </summary>
public static class CliOptions
{
    /// <summary>
    /// Zero arity means the switch never consumes the next word; Cli.Run also looks for this arity
    /// to explain input such as "--dry-run=yes".
    /// </summary>
    public static Option<bool> Switch(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

    public static Option<string?> Text(string name, string valueName, string description) => new(name)
    {
        Description = description,
        HelpName = valueName,
        CustomParser = r => NonEmpty(r, name),
    };

    public static Option<int?> Int(string name, string valueName, string description, int min, int max) => new(name)
    {
        Description = description,
        HelpName = valueName,
        CustomParser = r => ParseInt(r, name, min, max),
    };

    public static Option<double?> Number(string name, string valueName, string description, double min, double max) => new(name)
    {
        Description = description,
        HelpName = valueName,
        CustomParser = r => ParseNumber(r, name, min, max),
    };

    /// <summary>A point in time: an ISO date/time (UTC unless it says otherwise) or an age such as 10m, 2h, 3d.</summary>
    public static Option<DateTimeOffset?> Since(string name, string description) => new(name)
    {
        Description = description,
        HelpName = "TIME",
        CustomParser = r =>
        {
            // Anything but exactly one token becomes an empty text, which fails the parse below
            // and is reported like any other bad value.
            var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
            if (TryParseSince(text, DateTimeOffset.UtcNow, out var at)) return at;
            r.AddError($"{name} takes a time such as 2026-12-24T18:00:00Z or an age such as 30s, 10m, 2h, 3d, not '{Shown(text)}'");
            return null;
        },
    };

    public static Argument<int?> IntArgument(string name, string description, int min, int max) => new(name)
    {
        Description = description,
        Arity = ArgumentArity.ExactlyOne,
        CustomParser = r => ParseInt(r, name, min, max),
    };

    /// <summary>Reads an age ("10m") or a moment ("2026-12-24T18:00Z", "2026-12-24") relative to <paramref name="now"/>.</summary>
    public static bool TryParseSince(string text, DateTimeOffset now, out DateTimeOffset at)
    {
        at = default;
        text = text.Trim();
        // At least two characters are needed, so a lone "m" is not an age. The amount may have a
        // fraction: "1.5h" gives now minus 90 minutes. Negative amounts are refused, so an age
        // cannot point into the future; text that fails here is still tried as a date.
        if (text.Length >= 2 && "smhd".Contains(text[^1], StringComparison.Ordinal)
            && double.TryParse(text[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var amount)
            && double.IsFinite(amount) && amount >= 0 && amount < 1e6)
        {
            var span = text[^1] switch
            {
                's' => TimeSpan.FromSeconds(amount),
                'm' => TimeSpan.FromMinutes(amount),
                'h' => TimeSpan.FromHours(amount),
                _ => TimeSpan.FromDays(amount),
            };
            at = now - span;
            return true;
        }
        // A text without an offset is read as UTC, so "2026-12-24" means midnight UTC; an explicit
        // offset is honoured.
        return DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AllowWhiteSpaces, out at);
    }

    private static string? NonEmpty(ArgumentResult r, string name)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        // Trimming serves only this test: blank text is an error, but an accepted value is
        // returned with its surrounding spaces.
        if (text.Trim().Length == 0) r.AddError($"{name} takes a value, not an empty text");
        return text;
    }

    private static int? ParseInt(ArgumentResult r, string name, int min, int max)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        // Only a leading sign is allowed besides digits, so "1,000", "5.0" and " 5" are refused. A
        // number too large for int fails TryParse and gets the same range message. Both bounds are
        // inclusive: with 1 to 100000, "1" passes and "0" does not.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max) return n;
        r.AddError(string.Create(CultureInfo.InvariantCulture, $"{name} takes a whole number from {min} to {max}, not '{Shown(text)}'"));
        return null;
    }

    private static double? ParseNumber(ArgumentResult r, string name, double min, double max)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        // The finite check turns away NaN and infinity, including an overflow such as "1e999";
        // exponents like "1e3" are accepted.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= min && v <= max) return v;
        r.AddError(string.Create(CultureInfo.InvariantCulture, $"{name} takes a number from {min} to {max}, not '{Shown(text)}'"));
        return null;
    }

    /// <summary>A value as it may be echoed in a message: control characters escaped, long values cut.</summary>
    public static string Shown(string text)
    {
        var clean = TextEscape.Escape(text);
        // The cut comes after escaping, so the limit of 80 counts escaped characters, and a longer
        // text comes out as 81 with the ellipsis.
        return clean.Length > 80 ? clean[..80] + "…" : clean;
    }
}
