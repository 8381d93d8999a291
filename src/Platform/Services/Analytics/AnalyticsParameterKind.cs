/*
 * Tells which value slot of an AnalyticsParameter holds its value.
 */
namespace Popforge.Platform.Services.Analytics;

public enum AnalyticsParameterKind
{
    String,
    Integer,
    Float,
}
