using System.Text.Json;

namespace Popforge.Platform.Content;

/// <summary>
/// The player-facing texts, one table per language: content/texts/LANG.json, a JSON object of keys to texts
/// ("win.next": "NEXT"). English ships; a translation is one more file with the same keys. A key that the
/// chosen language lacks is taken from English; a key that English lacks is an error naming the file and key.
/// </summary>
public static class Texts
{
    public const string Folder = "texts";
    public const string DefaultLanguage = "en";

    private static readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.Ordinal);
    private static string language = DefaultLanguage;

    /// <summary>The language texts are read in (a file name under content/texts without ".json").</summary>
    public static string Language
    {
        get => language;
        set
        {
            if (string.IsNullOrWhiteSpace(value) || value.Contains('/') || value.Contains('\\') || value.Contains(".."))
            {
                throw new ArgumentException($"'{value}' is not a language name (a file name under content/{Folder})", nameof(value));
            }
            language = value;
        }
    }

    /// <summary>The text of <paramref name="key"/> in the current language.</summary>
    public static string Get(string key)
    {
        if (language != DefaultLanguage && Table(language, required: false) is { } own && own.TryGetValue(key, out var t)) return t;
        var english = Table(DefaultLanguage, required: true)!;
        if (english.TryGetValue(key, out var e)) return e;
        throw new ContentException(Resources.Display(Resources.PathOf($"{Folder}/{DefaultLanguage}")), key, "the text is missing");
    }

    /// <summary>The text of <paramref name="key"/> with {0}, {1}… filled in.</summary>
    public static string Format(string key, params object[] values) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, Get(key), values);

    /// <summary>Forgets the loaded tables (after the content folder changed).</summary>
    public static void Reload()
    {
        lock (tables) tables.Clear();
    }

    // Engines on several threads read texts at once: the tables are loaded and looked up under one lock.
    private static Dictionary<string, string>? Table(string lang, bool required)
    {
        lock (tables) return LoadTable(lang, required);
    }

    private static Dictionary<string, string>? LoadTable(string lang, bool required)
    {
        if (tables.TryGetValue(lang, out var table)) return table;
        var name = $"{Folder}/{lang}";
        if (!Resources.Exists(name))
        {
            if (required) throw new ContentException(Resources.Display(Resources.PathOf(name)), null, "the file is missing");
            Log.Warning($"no texts for the language '{lang}' (content/{name}.json): English is shown");
            tables[lang] = new Dictionary<string, string>();
            return tables[lang];
        }
        var path = Resources.PathOf(name);
        try
        {
            table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path))
                ?? throw new JsonException("the file holds null, expected an object of texts");
        }
        catch (JsonException e)
        {
            throw new ContentException(Resources.Display(path), string.IsNullOrEmpty(e.Path) || e.Path == "$" ? null : e.Path.TrimStart('$', '.'), "expected an object of texts by key: " + e.Message.Split(" Path:")[0]);
        }
        tables[lang] = table;
        return table;
    }
}
