/*
 * Stands in for the analytics client by turning calls into text in a list the caller owns, so a
 * test can add its own entries and check the order of both. Events are also kept in structured
 * form for checks on their parameters. The dependency check answers Available at once and leaves
 * no journal entry.
 */
namespace Popforge.Sdk.Tests.Support;

/// <summary>An analytics client that writes each call into a shared journal, beside the test's own entries.</summary>
public sealed class RecordingAnalytics : IAnalyticsClient
{
    public RecordingAnalytics(List<string> journal) => Journal = journal;

    public List<string> Journal { get; }

    /// <summary>
    /// Null Parameters mark the overload without parameters, as distinct from an empty list.
    /// </summary>
    public List<(string Name, IReadOnlyList<AnalyticsParameter>? Parameters)> Events { get; } = new();

    public void LogEvent(string name)
    {
        Events.Add((name, null));
        Journal.Add("event " + name);
    }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        // Copied so that a caller reusing its list cannot alter the record.
        Events.Add((name, parameters.ToArray()));
        Journal.Add("event " + name + "(" + string.Join(",", parameters) + ")");
    }

    public void SetUserProperty(string name, string? value) => Journal.Add($"property {name}={value ?? "<cleared>"}");

    public void SetUserId(string? userId) => Journal.Add("user id " + userId);

    public void SetSessionTimeout(TimeSpan timeout) => Journal.Add("session timeout " + timeout);

    public void SetAnalyticsCollectionEnabled(bool enabled) => Journal.Add("collection " + enabled);

    public void SetLogLevel(AnalyticsLogLevel level) => Journal.Add("log level " + level);

    public void SetCrashReporterUserId(string userId) => Journal.Add("crash user id " + userId);

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(AnalyticsDependencyStatus.Available);
}
