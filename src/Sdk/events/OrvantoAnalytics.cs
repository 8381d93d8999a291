using Orvanto.Internal;
using Orvanto.Internal.Events;

namespace Orvanto;

/// <summary>
/// The SDK's one way to the analytics client for anything sent outside the event queue (the one-time
/// event, user properties). Nothing passes while the player's consent answer is declined.
/// </summary>
public static class OrvantoAnalytics
{
    /// <summary>Sends an event straight to the running app's client with its parameters in order.</summary>
    internal static void LogEvent(string name, OrvantoEventParameter?[] parameters) => LogEventIn(SdkState.Current, name, parameters);

    /// <summary>Sets a user property on the running app's client; null clears it. A client that fails is logged; the caller goes on.</summary>
    public static void SetUserProperty(string name, string? value) => SetUserPropertyIn(SdkState.Current, name, value);

    internal static void LogEventIn(SdkState sdk, string name, OrvantoEventParameter?[] parameters) => OrvantoIntegration.Guarded(sdk, "sending " + name, () =>
    {
        if (!OrvantoIntegration.IsConsentValidIn(sdk)) return;
        var converted = new List<AnalyticsParameter>(parameters.Length);
        foreach (var p in parameters)
        {
            if (p?.ConvertToFirebaseParameter() is AnalyticsParameter a) converted.Add(a);
        }
        AnalyticsService.For(sdk.Engine).LogEvent(name, converted);
    });

    internal static void SetUserPropertyIn(SdkState sdk, string name, string? value) => OrvantoIntegration.Guarded(sdk, "setting the user property " + name, () =>
    {
        if (!OrvantoIntegration.IsConsentValidIn(sdk)) return;
        AnalyticsService.For(sdk.Engine).SetUserProperty(name, value);
    });
}
