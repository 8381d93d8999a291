/*
 * Builds an SdkWorld, replaces its ad client with a ScriptedAdClient and launches it, so a test
 * can raise notifications by hand and read the calls the SDK made.
 */
using Orvanto;
using Popforge.Sdk.Tests.Launch;

namespace Popforge.Sdk.Tests.Ads;

/// <summary>The SDK world with the scripted ad client in place of the simulator, started and settled.</summary>
internal sealed class AdWorld : IDisposable
{
    public const string InterUnit = "sim-interstitial-android";
    public const string RewardUnit = "sim-rewarded-android";

    /// <summary>
    /// The client and the settings changed by configure must be in place before Launch. With start
    /// false the test launches the world itself.
    /// </summary>
    public AdWorld(Action? configure = null, bool start = true)
    {
        World = new SdkWorld();
        Client = new ScriptedAdClient(World.Host.Engine);
        AdMediationService.Use(World.Host.Engine, Client);
        SdkWorld.General.OrvantoEventsLogLevel = OrvantoLogLevel.Verbose;
        configure?.Invoke();
        if (start)
        {
            World.Launch();
            if (!World.RunUntilStarted()) throw new InvalidOperationException("start-up did not complete:\n" + World.Dump());
        }
    }

    public SdkWorld World { get; }

    public ScriptedAdClient Client { get; }

    public static AdInfo Info(string unit, string format = "INTER", string placement = "", double revenue = 0.01) => new(unit, format, "TestNet", placement, revenue);

    public void Dispose() => World.Dispose();
}
