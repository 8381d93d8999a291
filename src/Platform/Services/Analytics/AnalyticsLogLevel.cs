namespace Popforge.Platform.Services.Analytics;

/// <summary>How much the analytics client itself says on the log, from most to least talkative.</summary>
public enum AnalyticsLogLevel
{
    Verbose,
    Debug,
    Info,
    Warning,
    Error,
    Assert,
}
