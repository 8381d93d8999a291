using System.Text.Json;

namespace Popforge.Platform.Content;

/// <summary>
/// Resources found by name under content/: "levels/level01" is content/levels/level01.json (or another
/// extension asked for). A missing or malformed resource is an error that names the file and, for JSON, the field.
/// </summary>
public static class Resources
{
    public const string ContentDirVariable = "POPFORGE_CONTENT_DIR";

    private static string? root;

    /// <summary>
    /// The content folder: POPFORGE_CONTENT_DIR when it is set (a tester's explicit choice), else the "content"
    /// folder beside the executable (where a build and a published game carry it), else the first one found in a
    /// folder above the executable or above the working folder (a checkout). A build's copy that names the
    /// checkout it came from stands for that checkout's folder, so edits to content show without a rebuild.
    /// </summary>
    public static string ContentRoot
    {
        get => root ??= FindContentRoot();
        set => root = Path.GetFullPath(value);
    }

    /// <summary>The file in a build's content copy that names the checkout's content folder.</summary>
    public const string CheckoutNote = ".checkout";

    private static string FindContentRoot()
    {
        var env = Environment.GetEnvironmentVariable(ContentDirVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (IsContent(beside)) return CheckoutOf(beside) ?? Path.GetFullPath(beside);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (IsContent(candidate)) return CheckoutOf(candidate) ?? candidate;
            }
        }
        throw new ContentException("content/", null, $"no content folder found beside {AppContext.BaseDirectory}, above it or above the working folder; set {ContentDirVariable}");
    }

    private static bool IsContent(string dir) => Directory.Exists(dir) && File.Exists(Path.Combine(dir, "services.json"));

    /// <summary>The checkout's content folder a build's copy names, when that folder is still there.</summary>
    public static string? CheckoutOf(string copy)
    {
        var note = Path.Combine(copy, CheckoutNote);
        if (!File.Exists(note)) return null;
        string target;
        try
        {
            target = File.ReadAllText(note).Trim();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return target.Length > 0 && Path.IsPathRooted(target) && IsContent(target) ? Path.GetFullPath(target) : null;
    }

    /// <summary>Full path of a resource; the name may carry its extension or get <paramref name="extension"/>.</summary>
    public static string PathOf(string name, string extension = ".json")
    {
        if (string.IsNullOrWhiteSpace(name) || name.Contains("..") || Path.IsPathRooted(name))
        {
            throw new ContentException(name, null, "a resource name is a relative path inside content/ without '..'");
        }
        var rel = Path.HasExtension(name) ? name : name + extension;
        return Path.Combine(ContentRoot, rel);
    }

    public static bool Exists(string name, string extension = ".json") => File.Exists(PathOf(name, extension));

    public static string LoadText(string name, string extension = ".txt")
    {
        var path = PathOf(name, extension);
        if (!File.Exists(path)) throw new ContentException(Display(path), null, "the file is missing");
        return File.ReadAllText(path);
    }

    /// <summary>Reads a JSON resource into a record and validates it when it can check itself.</summary>
    public static T LoadJson<T>(string name)
    {
        var path = PathOf(name, ".json");
        if (!File.Exists(path)) throw new ContentException(Display(path), null, "the file is missing");
        return ParseJson<T>(File.ReadAllText(path), Display(path));
    }

    /// <summary>
    /// Reads a JSON resource as <see cref="LoadJson{T}(string)"/> does, with a reader made at compile time (a
    /// source-generated <see cref="System.Text.Json.Serialization.JsonSerializerContext"/>) instead of reflection.
    /// </summary>
    public static T LoadJson<T>(string name, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> typeInfo)
    {
        var path = PathOf(name, ".json");
        if (!File.Exists(path)) throw new ContentException(Display(path), null, "the file is missing");
        return ParseJson(File.ReadAllText(path), Display(path), typeInfo);
    }

    /// <summary>Parses JSON text of the file <paramref name="fileName"/> (for messages) into a validated record.</summary>
    public static T ParseJson<T>(string text, string fileName) => Parse(text, fileName, Json.FromJson<T>);

    /// <summary>
    /// <see cref="ParseJson{T}(string, string)"/> with a compile-time reader. A file it refuses is read again by
    /// reflection for the message, whose wording names the member's own type (the compiled reader names the
    /// object holding it), so authors see the same message either way.
    /// </summary>
    public static T ParseJson<T>(string text, string fileName, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> typeInfo)
    {
        try
        {
            return Parse(text, fileName, t => Json.FromJson(t, typeInfo));
        }
        catch (ContentException e) when (e.InnerException is JsonException)
        {
            ParseJson<T>(text, fileName);
            throw;
        }
    }

    private static T Parse<T>(string text, string fileName, Func<string, T> read)
    {
        T value;
        try
        {
            value = read(text);
        }
        catch (JsonException e)
        {
            var field = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? null : e.Path.TrimStart('$', '.');
            throw new ContentException(fileName, field, Clean(e.Message), e);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new ContentException(fileName, null, e.Message, e);
        }
        if (value is IValidated v)
        {
            foreach (var (field, problem) in v.Validate())
            {
                throw new ContentException(fileName, field, problem);
            }
        }
        return value;
    }

    /// <summary>A path shown relative to the content folder's parent, e.g. "content/levels/level01.json".</summary>
    public static string Display(string path)
    {
        // "content/levels/level03.json" names a file of the shipped folder well; a folder of another name (one a
        // designer points the game at) is named in full, so the message says which copy is wrong.
        if (!string.Equals(Path.GetFileName(Path.TrimEndingDirectorySeparator(ContentRoot)), "content", StringComparison.Ordinal)) return path;
        var parent = Path.GetDirectoryName(ContentRoot) ?? ContentRoot;
        var rel = Path.GetRelativePath(parent, path);
        return rel.StartsWith("..", StringComparison.Ordinal) ? path : rel.Replace('\\', '/');
    }

    private static string Clean(string message)
    {
        // System.Text.Json appends "Path: $.x | LineNumber: n | BytePositionInLine: m."; keep the line only.
        int i = message.IndexOf(" Path: ", StringComparison.Ordinal);
        var head = i >= 0 ? message[..i] : message;
        var line = System.Text.RegularExpressions.Regex.Match(message, @"LineNumber: (\d+)");
        return line.Success ? $"{head.TrimEnd()} (line {int.Parse(line.Groups[1].Value) + 1})" : head;
    }
}
