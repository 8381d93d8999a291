/*
 * Subscribes to four start-up callbacks and writes each as a short text into one list, so a test
 * can compare the whole sequence at once; two more lists keep the consent and remote-configuration
 * payloads.
 */
using Orvanto;
using Orvanto.GRDP;

namespace Popforge.Sdk.Tests.Launch;

/// <summary>Records the start-up notifications in the order they came.</summary>
internal sealed class LaunchRecorder
{
    public LaunchRecorder()
    {
        // Tests construct the recorder inside a world and before Launch, so that no notification
        // precedes these handlers.
        OrvantoCallbacks.OnOrvantoInitializedWithConsentStatus += c =>
        {
            Order.Add("with consent " + c);
            Consent.Add(c);
        };
        OrvantoCallbacks.OnOrvantoInitialized += () => Order.Add("initialized");
        OrvantoCallbacks.OnRemoteConfigRecived += (group, test) =>
        {
            Order.Add("remote config");
            RemoteConfig.Add((group, test));
        };
        OrvantoCallbacks.OnApplovinInitialized += config => Order.Add("ads " + config.CountryCode);
    }

    public List<string> Order { get; } = new();

    public List<ConsentValue> Consent { get; } = new();

    public List<(string Group, int Test)> RemoteConfig { get; } = new();
}
