using System.Diagnostics;

namespace Popforge.Desktop.Ui;

/// <summary>A font file that fontconfig chose for a face, and whether it really is that face.</summary>
public sealed record FontFace(string Path, bool IsBold, bool IsItalic);

/// <summary>
/// Asks the system's font lookup (fontconfig's fc-match) for a file. The game draws with the faces it ships in
/// content/fonts; this is only the fallback for characters those lack, asked lazily and off the frame loop.
/// A machine without fontconfig gets null, and such characters stay undrawn. A face that falls back to another
/// (no oblique file installed, say) is marked as not really bold or italic, so the drawing makes up the style.
/// </summary>
public static class FontLocator
{
    /// <summary>The family asked for: the system's default sans-serif.</summary>
    public const string Family = "sans-serif";

    /// <summary>The file for the face, or null when fontconfig is missing or knows no file for it.</summary>
    public static FontFace? Find(bool bold, bool italic)
    {
        var pattern = Family + (bold ? ":bold" : "") + (italic ? ":italic" : "");
        var answer = Run("fc-match", "-f", "%{file}|%{style}", pattern);
        return answer is null ? null : Parse(answer);
    }

    /// <summary>
    /// A sans-serif file that has glyphs for as many of <paramref name="codepoints"/> as the system offers, or null
    /// when fontconfig is missing or finds nothing readable.
    /// </summary>
    public static FontFace? FindCovering(IEnumerable<int> codepoints)
    {
        var hex = string.Join(' ', codepoints.Select(c => c.ToString("x")));
        if (hex.Length == 0) return null;
        var answer = Run("fc-match", "-f", "%{file}|%{style}", Family + ":charset=" + hex);
        return answer is null ? null : Parse(answer);
    }

    /// <summary>Reads fc-match's "file|style" answer; null when the file is missing or not a TrueType/OpenType file.</summary>
    public static FontFace? Parse(string answer)
    {
        int bar = answer.IndexOf('|');
        var path = (bar < 0 ? answer : answer[..bar]).Trim();
        var style = bar < 0 ? "" : answer[(bar + 1)..];
        if (path.Length == 0 || !File.Exists(path)) return null;
        var ext = Path.GetExtension(path).ToLowerInvariant();
        // raylib reads TrueType and OpenType outlines; bitmap and Type 1 fonts would load as nothing.
        if (ext is not (".ttf" or ".otf")) return null;
        bool isBold = Contains(style, "bold") || Contains(style, "black") || Contains(style, "heavy");
        bool isItalic = Contains(style, "italic") || Contains(style, "oblique");
        return new FontFace(path, isBold, isItalic);
    }

    private static bool Contains(string style, string word) => style.Contains(word, StringComparison.OrdinalIgnoreCase);

    private static string? Run(string program, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(program)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 ? output.Result : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this machine.
            return null;
        }
    }
}
