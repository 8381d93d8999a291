/*
 * Accepts and discards every analytics call but fails the dependency check, so a test can see how
 * start-up copes with an analytics step that throws.
 */
namespace Popforge.Sdk.Tests.Launch;

/// <summary>An analytics client whose dependency check fails outright, as a broken installation's would.</summary>
internal sealed class ThrowingAnalyticsClient : IAnalyticsClient
{
    public void LogEvent(string name) { }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) { }

    public void SetUserProperty(string name, string? value) { }

    public void SetUserId(string? userId) { }

    public void SetSessionTimeout(TimeSpan timeout) { }

    public void SetAnalyticsCollectionEnabled(bool enabled) { }

    public void SetLogLevel(AnalyticsLogLevel level) { }

    public void SetCrashReporterUserId(string userId) { }

    /// <summary>
    /// The error travels in a faulted task, so it surfaces where the result is awaited and not at
    /// the call.
    /// </summary>
    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromException<AnalyticsDependencyStatus>(new IOException("analytics dependency check: the client library is missing"));
}
