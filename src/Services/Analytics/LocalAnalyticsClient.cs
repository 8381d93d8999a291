/*
 * Turns analytics calls into JSON lines that AnalyticsRecord can read back. LogEvent and
 * SetUserProperty run their checks in order and stop at the first failure, which goes to Drop as a
 * warning; a call that passes hands Append a callback that writes its fields. The remaining
 * setters mostly keep a value in memory, and SetUserId does both. ReadAll goes through
 * AnalyticsRecord.ReadFile, so the field names and type words written here must stay in step with
 * AnalyticsRecord.Parse.
 */
using System.Text.Json;
using Popforge.Services;

namespace Popforge.Services.Analytics;

/// <summary>
/// The analytics client of this machine: every event, user-property change and user id is appended as one
/// JSON line to analytics/events.jsonl in the data folder and flushed at once, so nothing sent is lost when the
/// process dies. Names and values are checked as a hosted analytics service checks them; whatever breaks a
/// rule is dropped with a warning naming the rule, never thrown.
/// </summary>
public sealed class LocalAnalyticsClient : IAnalyticsClient
{
    public const string RelativePath = "analytics/events.jsonl";
    public const int MaxNameLength = 40;
    /// <summary>
    /// Limits are inclusive: an event with 25 parameters is kept, one with 26 is dropped whole.
    /// </summary>
    public const int MaxParameters = 25;
    public const int MaxStringValueLength = 100;
    public const int MaxUserPropertyNameLength = 24;
    public const int MaxUserPropertyValueLength = 36;

    /// <summary>
    /// Compared with their underscore, so "ga_level" is refused while "game_over" passes.
    /// </summary>
    private static readonly string[] ReservedPrefixes = { "firebase_", "google_", "ga_" };

    /// <summary>
    /// Held by the setters while they store a setting; appends to the file run outside it.
    /// </summary>
    private readonly object gate = new();
    private readonly JsonLinesFile file;

    public LocalAnalyticsClient(string dataDirectory)
    {
        // The callback accepts a line only when it parses as a whole record, by the same parser
        // that ReadAll depends on.
        file = new JsonLinesFile(Path.Combine(dataDirectory, RelativePath), "analytics", "events file", text => AnalyticsRecord.TryParse(text, out _));
    }

    /// <summary>The JSON-lines file the client appends to.</summary>
    public string FilePath => file.FilePath;

    public bool CollectionEnabled { get; private set; } = true;

    public string? UserId { get; private set; }

    public string? CrashReporterUserId { get; private set; }

    /// <summary>30 minutes until set, as hosted clients default.</summary>
    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);

    public AnalyticsLogLevel LogLevel { get; private set; } = AnalyticsLogLevel.Info;

    /// <summary>What the dependency check answers (a host may set another status to rehearse a broken client).</summary>
    public AnalyticsDependencyStatus DependencyStatus { get; set; } = AnalyticsDependencyStatus.Available;

    /// <summary>Whether the dependency check answers on a worker thread, as the hosted client does.</summary>
    public bool AnswerOnWorkerThread { get; set; } = true;

    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

    /// <summary>
    /// A bad name, too many parameters or switched-off collection loses the whole event, whereas a
    /// bad parameter loses only itself. A null list is a caller's error and throws instead of
    /// warning.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        if (!CheckName(name, MaxNameLength, "event name", out var why))
        {
            Drop($"event '{name}' dropped: {why}");
            return;
        }
        // Counts the parameters as passed, before bad ones are filtered out: 26 with one invalid
        // name still drop the event.
        if (parameters.Count > MaxParameters)
        {
            Drop($"event '{name}' dropped: an event carries at most {MaxParameters} parameters, it had {parameters.Count}");
            return;
        }
        // Tested after the naming rules, so a malformed event is reported by its rule even while
        // collection is off.
        if (!CollectionEnabled)
        {
            Drop($"event '{name}' dropped: analytics collection is switched off");
            return;
        }
        // Collects the parameters that pass. If none do, the event is still written, with an empty
        // list.
        var kept = new List<AnalyticsParameter>(parameters.Count);
        foreach (var p in parameters)
        {
            if (!CheckName(p.Name, MaxNameLength, "parameter name", out why))
            {
                Drop($"parameter '{p.Name}' of event '{name}' dropped: {why}");
                continue;
            }
            // A null string counts as length 0 here and is written as "" further down.
            if (p.Kind == AnalyticsParameterKind.String && (p.StringValue?.Length ?? 0) > MaxStringValueLength)
            {
                Drop($"parameter '{p.Name}' of event '{name}' dropped: a string value has at most {MaxStringValueLength} characters, it had {p.StringValue!.Length}");
                continue;
            }
            // JSON has no NaN or infinity, and Utf8JsonWriter throws on them, so they must be
            // stopped before the append.
            if (p.Kind == AnalyticsParameterKind.Float && !double.IsFinite(p.FloatValue))
            {
                Drop($"parameter '{p.Name}' of event '{name}' dropped: a floating value must be a finite number");
                continue;
            }
            kept.Add(p);
        }
        Append(w =>
        {
            w.WriteString("kind", AnalyticsRecord.EventKind);
            w.WriteString("name", name);
            // Written even when empty, because Parse treats an event without "params" as
            // malformed.
            w.WriteStartArray("params");
            foreach (var p in kept)
            {
                w.WriteStartObject();
                w.WriteString("name", p.Name);
                // The words "string", "int" and "float" are the ones Parse switches on; a new kind
                // needs a case in both places, or it is written as a float here.
                switch (p.Kind)
                {
                    case AnalyticsParameterKind.String:
                        w.WriteString("type", "string");
                        w.WriteString("value", p.StringValue ?? "");
                        break;
                    case AnalyticsParameterKind.Integer:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", p.IntegerValue);
                        break;
                    default:
                        w.WriteString("type", "float");
                        w.WriteNumber("value", p.FloatValue);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        });
    }

    public void SetUserProperty(string name, string? value)
    {
        if (!CheckName(name, MaxUserPropertyNameLength, "user property name", out var why))
        {
            Drop($"user property '{name}' dropped: {why}");
            return;
        }
        if (value is not null && value.Length > MaxUserPropertyValueLength)
        {
            Drop($"user property '{name}' dropped: a user property value has at most {MaxUserPropertyValueLength} characters, it had {value.Length}");
            return;
        }
        if (!CollectionEnabled)
        {
            Drop($"user property '{name}' dropped: analytics collection is switched off");
            return;
        }
        Append(w =>
        {
            w.WriteString("kind", AnalyticsRecord.UserPropertyKind);
            w.WriteString("name", name);
            // Clearing a property writes an explicit JSON null. Leaving the field out would make
            // the line unreadable, as Parse requires "value" for this kind.
            if (value is null) w.WriteNull("value");
            else w.WriteString("value", value);
        });
    }

    public void SetUserId(string? userId)
    {
        // Stored before the append, so UserId holds the new id even if writing the line throws.
        lock (gate) UserId = userId;
        Append(w =>
        {
            w.WriteString("kind", AnalyticsRecord.UserIdKind);
            // A fixed name, needed because Parse requires "name" on every record.
            w.WriteString("name", "user_id");
            if (userId is null) w.WriteNull("value");
            else w.WriteString("value", userId);
        });
    }

    public void SetSessionTimeout(TimeSpan timeout)
    {
        // A refused timeout leaves the previous one in force: passing zero to a new client keeps
        // 30 minutes.
        if (timeout <= TimeSpan.Zero)
        {
            Drop($"session timeout {timeout} ignored: it must be longer than zero");
            return;
        }
        lock (gate) SessionTimeout = timeout;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        // Affects later calls only; records already in the file stay.
        lock (gate) CollectionEnabled = enabled;
    }

    public void SetLogLevel(AnalyticsLogLevel level)
    {
        lock (gate) LogLevel = level;
    }

    public void SetCrashReporterUserId(string userId)
    {
        lock (gate) CrashReporterUserId = userId;
    }

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync()
    {
        // Read once at the call, so a change to DependencyStatus before the worker runs does not
        // alter this answer.
        var status = DependencyStatus;
        return AnswerOnWorkerThread ? Task.Run(() => status) : Task.FromResult(status);
    }

    /// <summary>Every record written so far, oldest first.</summary>
    public IReadOnlyList<AnalyticsRecord> ReadAll() => AnalyticsRecord.ReadFile(FilePath);

    private static void Drop(string message) => Log.Warning("analytics: " + message);

    /// <summary>Letters, digits and underscores, starting with a letter, within the length, no reserved prefix.</summary>
    public static bool CheckName(string? name, int maxLength, string what, out string why)
    {
        // Must come first, since the first-letter test reads name[0].
        if (string.IsNullOrEmpty(name))
        {
            why = $"a {what} must not be empty";
            return false;
        }
        if (name.Length > maxLength)
        {
            why = $"a {what} has at most {maxLength} characters, it had {name.Length}";
            return false;
        }
        if (!char.IsAsciiLetter(name[0]))
        {
            why = $"a {what} starts with a letter";
            return false;
        }
        // ASCII only: "level_2" passes, while "level-2" and "café" are refused.
        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                why = $"a {what} has only letters, digits and underscores";
                return false;
            }
        }
        foreach (var prefix in ReservedPrefixes)
        {
            if (name.StartsWith(prefix, StringComparison.Ordinal))
            {
                why = $"a {what} must not start with the reserved prefix \"{prefix}\"";
                return false;
            }
        }
        why = "";
        return true;
    }

    /// <summary>
    /// The body writes only its own fields. It supplies no "time", which Parse requires, so that is
    /// left to the JsonLinesFile.
    /// </summary>
    private void Append(Action<Utf8JsonWriter> body) => file.Append(body);
}
