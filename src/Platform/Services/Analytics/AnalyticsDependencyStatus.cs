namespace Popforge.Platform.Services.Analytics;

/// <summary>The answer of the analytics client's dependency check.</summary>
public enum AnalyticsDependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}
