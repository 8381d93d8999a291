using System.Globalization;
using System.Text.Json;

[assembly: Popforge.Platform.App.CommandLineOption("services", "FILE", "read the local services' settings from FILE instead of content/services.json")]
[assembly: Popforge.Platform.App.CommandLineOption("country", "CODE", "two-letter country code the ad simulator reports, e.g. DE (drives the consent screen)")]
[assembly: Popforge.Platform.App.CommandLineOption("ad-fill-rate", "RATE", "share of ad loads the simulator fills, 0 to 1")]
[assembly: Popforge.Platform.App.CommandLineOption("ad-load-delay", "SECONDS", "seconds a simulated ad load takes")]
[assembly: Popforge.Platform.App.CommandLineOption("remote-config", "NAME", "content file of remote-configuration values, e.g. remote_config")]
[assembly: Popforge.Platform.App.CommandLineOption("remote-config-delay", "SECONDS", "seconds a remote-configuration fetch takes")]
[assembly: Popforge.Platform.App.CommandLineOption("remote-config-fail", null, "make remote-configuration fetches fail as if the server were unreachable")]

namespace Popforge.Services.Config;

/// <summary>
/// The configuration of the local stand-ins of the outside services: content/services.json with its
/// "adMediation" and "remoteConfig" sections (other sections belong to other services and are left alone),
/// then the command-line options (--country DE, --ad-fill-rate 0.5, --remote-config-fail, ...). A missing or
/// malformed section is a <see cref="ContentException"/> naming the file and the field; a bad option value is
/// one naming the option.
/// </summary>
public sealed class ServicesConfig
{
    public const string ResourceName = "services";

    private static readonly JsonSerializerOptions options = new(Json.Options)
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    private static ServicesConfig? current;

    public AdSimulatorOptions AdMediation { get; init; } = new();

    public RemoteConfigOptions RemoteConfig { get; init; } = new();

    /// <summary>The configuration of this run: loaded on first use from services.json and the command line.</summary>
    public static ServicesConfig Current
    {
        get => current ??= Load();
        set => current = value;
    }

    /// <summary>Forgets the loaded configuration, so the next use reads the file and the command line again.</summary>
    public static void Reset() => current = null;

    /// <summary>Reads content/services.json (or the file given with --services) and applies the command-line overrides.</summary>
    public static ServicesConfig Load()
    {
        // A tester's own file (--services FILE) stands in for content/services.json, checked the same way.
        var own = CommandLine.Get("services");
        var path = own is null ? Resources.PathOf(ResourceName) : Path.GetFullPath(own);
        var file = own is null ? Resources.Display(path) : own;
        var config = Parse(ReadCapped(path, file, MaxFileBytes), file);
        ApplyCommandLine(config);
        // The values file the remote-configuration stand-in will serve is checked now too, not at its first fetch.
        var valuesPath = Resources.PathOf(config.RemoteConfig.ValuesFile);
        LocalRemoteConfigClient.ReadValuesFile(valuesPath, Resources.Display(valuesPath));
        return config;
    }

    /// <summary>Largest services file read, in bytes; the shipped one is well under 1 KB.</summary>
    public const int MaxFileBytes = 64 * 1024;

    /// <summary>
    /// The text of a small settings file, refused (naming <paramref name="file"/>) when it is missing, is not a
    /// plain file or holds more than <paramref name="maxBytes"/> bytes, before any of it is read.
    /// </summary>
    public static string ReadCapped(string path, string file, int maxBytes)
    {
        var kind = DataFiles.KindOf(path);
        if (kind == EntryKind.Missing) throw new ContentException(file, null, "the file is missing");
        // A tester's own file may be a link; a FIFO or device is never opened (it could block for ever).
        var target = kind == EntryKind.Link ? new FileInfo(path).ResolveLinkTarget(returnFinalTarget: true) : null;
        if (kind is not (EntryKind.File or EntryKind.Link) || (target is not null && !(target.Exists && DataFiles.IsPlainFile(target.FullName))))
        {
            throw new ContentException(file, null, "not a plain file");
        }
        long size = new FileInfo(target?.FullName ?? path).Length;
        if (size > maxBytes) throw new ContentException(file, null, $"the file is {size} bytes, more than the {maxBytes} it may hold");
        return File.ReadAllText(target?.FullName ?? path);
    }

    /// <summary>Parses the text of a services file (<paramref name="file"/> names it in errors).</summary>
    public static ServicesConfig Parse(string text, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            throw new ContentException(file, null, $"not valid JSON: {e.Message}", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new ContentException(file, null, "expected a JSON object with the sections \"adMediation\" and \"remoteConfig\"");
            return new ServicesConfig
            {
                AdMediation = Section<AdSimulatorOptions>(doc.RootElement, "adMediation", file),
                RemoteConfig = Section<RemoteConfigOptions>(doc.RootElement, "remoteConfig", file),
            };
        }
    }

    private static T Section<T>(JsonElement root, string name, string file) where T : IValidated
    {
        if (!root.TryGetProperty(name, out var section))
        {
            throw new ContentException(file, name, $"the section is missing; add \"{name}\": {{ ... }} with every field of the local stand-in");
        }
        T? value;
        try
        {
            value = section.Deserialize<T>(options);
        }
        catch (JsonException e)
        {
            var inner = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? null : e.Path.TrimStart('$', '.');
            var message = e.Message;
            int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
            if (cut >= 0) message = message[..cut];
            throw new ContentException(file, inner is null ? name : name + "." + inner, message.TrimEnd(), e);
        }
        if (value is null) throw new ContentException(file, name, "the section is null; give it as an object");
        foreach (var (field, problem) in value.Validate())
        {
            throw new ContentException(file, name + "." + JsonNamingPolicy.CamelCase.ConvertName(field), problem);
        }
        return value;
    }

    /// <summary>Puts the values given on the command line over those of the file.</summary>
    public static void ApplyCommandLine(ServicesConfig config)
    {
        if (CommandLine.Get("country") is { } country)
        {
            var code = country.Trim().ToUpperInvariant();
            if (!AdSimulatorOptions.IsCountryCode(code)) throw new ContentException("--country", null, $"'{country}' is not a country code: give two letters such as DE");
            config.AdMediation.CountryCode = code;
        }
        if (CommandLine.Get("ad-fill-rate") is { } fill)
        {
            config.AdMediation.FillRate = Number("ad-fill-rate", fill, 0, 1);
        }
        if (CommandLine.Get("ad-load-delay") is { } delay)
        {
            config.AdMediation.LoadDelaySeconds = Number("ad-load-delay", delay, 0, 3600);
        }
        if (CommandLine.Get("remote-config") is { } values)
        {
            config.RemoteConfig.ValuesFile = values;
            foreach (var (_, problem) in config.RemoteConfig.Validate())
            {
                throw new ContentException("--remote-config", null, problem);
            }
        }
        if (CommandLine.Get("remote-config-delay") is { } rcDelay)
        {
            config.RemoteConfig.DelaySeconds = Number("remote-config-delay", rcDelay, 0, 3600);
        }
        if (CommandLine.Has("remote-config-fail")) config.RemoteConfig.Fail = true;
    }

    private static double Number(string option, string text, double min, double max)
    {
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v >= min && v <= max))
        {
            throw new ContentException("--" + option, null, $"'{text}' is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        }
        return v;
    }
}
