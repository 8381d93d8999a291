using Orvanto.Internal.Events;

namespace Orvanto;

/// <summary>
/// The SDK's one way to the analytics client for anything sent outside the event queue (the one-time
/// event, user properties). Nothing passes while the player's consent answer is declined.
/// </summary>
public static class OrvantoAnalytics
{
    /// <summary>Sends an event straight to the client with its parameters in order.</summary>
    internal static void LogEvent(string name, OrvantoEventParameter?[] parameters) => OrvantoIntegration.Guarded("sending " + name, () =>
    {
        if (!OrvantoIntegration.IsConsentValid()) return;
        var converted = new List<AnalyticsParameter>(parameters.Length);
        foreach (var p in parameters)
        {
            if (p?.ConvertToFirebaseParameter() is AnalyticsParameter a) converted.Add(a);
        }
        AnalyticsService.Client.LogEvent(name, converted);
    });

    /// <summary>Sets a user property; null clears it. A client that fails is logged; the caller goes on.</summary>
    public static void SetUserProperty(string name, string? value) => OrvantoIntegration.Guarded("setting the user property " + name, () =>
    {
        if (!OrvantoIntegration.IsConsentValid()) return;
        AnalyticsService.Client.SetUserProperty(name, value);
    });
}
