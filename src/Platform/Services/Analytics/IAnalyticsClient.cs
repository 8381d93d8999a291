namespace Popforge.Platform.Services.Analytics;

/// <summary>
/// The analytics client the SDK feeds: events with ordered typed parameters, user properties, the user id and
/// the client's own switches. Implementations never throw for bad names or values; they drop what a real
/// client would reject and say why on the warning log.
/// </summary>
public interface IAnalyticsClient
{
    /// <summary>Logs an event by name alone.</summary>
    void LogEvent(string name);

    /// <summary>Logs an event with its parameters, kept in the order given.</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    /// <summary>Sets a user property to <paramref name="value"/>; null clears it.</summary>
    void SetUserProperty(string name, string? value);

    void SetUserId(string? userId);

    /// <summary>Inactivity after which the client counts a new visit.</summary>
    void SetSessionTimeout(TimeSpan timeout);

    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetLogLevel(AnalyticsLogLevel level);

    /// <summary>The crash reporter's user id.</summary>
    void SetCrashReporterUserId(string userId);

    /// <summary>
    /// Checks (and, where it can, fixes) what the client needs to run. The task may complete on a worker
    /// thread, so continuations must not touch the scene.
    /// </summary>
    Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync();
}
