using System.Globalization;
using System.Text.Json;
using Popforge.Services;

namespace Popforge.Services.Attribution;

/// <summary>
/// The attribution client of this machine: the start (token, environment, options, the callback parameters of
/// the visit) and every ad-revenue record are appended as JSON lines to attribution/records.jsonl in the data
/// folder and flushed at once. Bad records (no source, a revenue that is not a finite number of 0 or more, no
/// currency) are dropped with a warning naming the field, as a hosted client refuses them. The app token is a
/// secret of the publisher's: the file holds only its fingerprint (the first 12 hex digits of its SHA-256),
/// enough to tell which token a start used. The file is never written through a link (see <see cref="AppendFile"/>).
/// </summary>
public sealed class LocalAttributionClient : IAttributionClient
{
    public const string RelativePath = "attribution/records.jsonl";
    public const string StartKind = "start";
    public const string AdRevenueKind = "ad_revenue";

    private readonly List<KeyValuePair<string, string>> globalParameters = new();
    private readonly object gate = new();
    private readonly JsonLinesFile file;

    public LocalAttributionClient(string dataDirectory)
    {
        file = new JsonLinesFile(Path.Combine(dataDirectory, RelativePath), "attribution", "records file", IsRecord);
    }

    public string FilePath => file.FilePath;

    public bool IsStarted { get; private set; }

    public AttributionConfig? Config { get; private set; }

    public void AddGlobalCallbackParameter(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (gate)
        {
            globalParameters.RemoveAll(p => p.Key == key);
            globalParameters.Add(new(key, value ?? ""));
        }
    }

    public void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (IsStarted)
        {
            Log.Warning("attribution: start ignored, the client is already started");
            return;
        }
        if (string.IsNullOrWhiteSpace(config.AppToken))
        {
            Log.Warning("attribution: start refused: the app token is empty");
            return;
        }
        KeyValuePair<string, string>[] parameters;
        lock (gate) parameters = globalParameters.ToArray();
        Append(w =>
        {
            w.WriteString("kind", StartKind);
            w.WriteString("app_token_sha256", TokenFingerprint(config.AppToken));
            w.WriteString("environment", config.Environment == AttributionEnvironment.Sandbox ? "sandbox" : "production");
            w.WriteNumber("log_level", config.EffectiveLogLevel);
            w.WriteBoolean("send_in_background", config.SendInBackground);
            w.WriteBoolean("event_buffering", config.EventBufferingEnabled);
            w.WriteBoolean("launch_deferred_deeplink", config.LaunchDeferredDeeplink);
            WriteParameters(w, parameters);
        });
        Config = config;
        IsStarted = true;
    }

    public void TrackAdRevenue(AttributionAdRevenue revenue)
    {
        ArgumentNullException.ThrowIfNull(revenue);
        string? problem = string.IsNullOrWhiteSpace(revenue.Source) ? "field 'source': the revenue source is empty"
            : !double.IsFinite(revenue.Revenue) || revenue.Revenue < 0 ? $"field 'revenue': {revenue.Revenue} is not an amount of 0 or more"
            : string.IsNullOrWhiteSpace(revenue.Currency) ? "field 'currency': no currency given"
            : null;
        if (problem is not null)
        {
            Log.Warning("attribution: ad revenue dropped: " + problem);
            return;
        }
        Append(w =>
        {
            w.WriteString("kind", AdRevenueKind);
            w.WriteString("source", revenue.Source);
            w.WriteNumber("revenue", revenue.Revenue);
            w.WriteString("currency", revenue.Currency);
            w.WriteString("network", revenue.AdRevenueNetwork ?? "");
            w.WriteString("ad_unit", revenue.AdRevenueUnit ?? "");
            w.WriteString("placement", revenue.AdRevenuePlacement ?? "");
            WriteParameters(w, revenue.CallbackParameters);
        });
    }

    /// <summary>What the records show of an app token: the first 12 hex digits of its SHA-256, never the token.</summary>
    public static string TokenFingerprint(string token) =>
        Convert.ToHexStringLower(Sha256.HashData(System.Text.Encoding.UTF8.GetBytes(token)))[..12];

    /// <summary>Every record written so far, oldest first, each as its JSON object.</summary>
    public IReadOnlyList<JsonElement> ReadAll() => ReadFile(FilePath);

    public static IReadOnlyList<JsonElement> ReadFile(string path)
    {
        var list = new List<JsonElement>();
        if (!DataFiles.IsPlainFile(path)) return list;
        using var fs = DataFiles.OpenRead(path);
        using var reader = new StreamReader(fs);
        int line = 0;
        while (reader.ReadLine() is { } text)
        {
            line++;
            if (text.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(text);
                list.Add(doc.RootElement.Clone());
            }
            catch (JsonException e)
            {
                throw new FormatException($"{path} line {line}: {e.Message}", e);
            }
        }
        return list;
    }

    private static void WriteParameters(Utf8JsonWriter w, IEnumerable<KeyValuePair<string, string>> parameters)
    {
        w.WriteStartArray("callback_params");
        foreach (var (key, value) in parameters)
        {
            w.WriteStartObject();
            w.WriteString("key", key);
            w.WriteString("value", value);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private void Append(Action<Utf8JsonWriter> body) => file.Append(body);

    private static bool IsRecord(string line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
