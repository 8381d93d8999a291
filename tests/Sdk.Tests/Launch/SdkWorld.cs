using Orvanto;
using Orvanto.Internal;
using Popforge.Services;

namespace Popforge.Sdk.Tests.Launch;

/// <summary>
/// A headless engine (with SDK state of its own, as fresh as a new launch's) and the local stand-ins of every
/// outside service, ready for a scene holding the launcher. The settings are the shipped content files,
/// changed per test before the launch. A world that records links in place of the system browser changes
/// process-wide state: its tests sit in <see cref="Support.ProcessWideCollection"/>.
/// </summary>
internal sealed class SdkWorld : IDisposable
{
    public SdkWorld(string country = "US", string? dataDirectory = null, Action<AdSimulatorOptions>? ads = null, bool recordLinks = false)
    {
        Host = new HeadlessHost(dataDirectory: dataDirectory);
        LocalServices.Install(Host.Engine);
        var options = new AdSimulatorOptions { CountryCode = country, InitDelaySeconds = 0.1, LoadDelaySeconds = 0.5 };
        ads?.Invoke(options);
        Ads = new LocalAdMediationClient(Host.Engine, options);
        AdMediationService.Use(Host.Engine, Ads);
        RemoteConfig = new LocalRemoteConfigClient(Host.Engine, new RemoteConfigOptions());
        RemoteConfigService.Use(Host.Engine, RemoteConfig);
        Attribution = new LocalAttributionClient(Host.DataDirectory);
        AttributionService.Use(Host.Engine, Attribution);
        Social = new LocalSocialClient();
        SocialService.Use(Host.Engine, Social);
        Audience = new LocalAudienceNetworkClient();
        AudienceNetworkService.Use(Host.Engine, Audience);
        Analytics = LocalServices.Analytics(Host.Engine);
        // The hosted client answers its dependency check on a worker thread; here it answers at once, so a
        // run of frames is the same run every time.
        Analytics.AnswerOnWorkerThread = false;
        if (recordLinks)
        {
            recordsLinks = true;
            AppInfo.UrlOpener = link =>
            {
                OpenedLinks.Add(link);
                return BrowserOpens;
            };
        }
    }

    private readonly bool recordsLinks;

    public HeadlessHost Host { get; }

    public LocalAdMediationClient Ads { get; }

    public IRemoteConfigClient RemoteConfig { get; set; }

    public LocalAttributionClient Attribution { get; }

    public LocalSocialClient Social { get; }

    public LocalAudienceNetworkClient Audience { get; }

    public LocalAnalyticsClient Analytics { get; }

    public List<string> OpenedLinks { get; } = new();

    /// <summary>Whether the pretend browser of a world that records links takes them (false: as on a machine with no browser).</summary>
    public bool BrowserOpens { get; set; } = true;

    public static OrvantoGeneralSettings General => OrvantoSettings.GeneralSettings;

    public static OrvantoApplovinSettings Applovin => OrvantoSettings.ApplovinSettings;

    public static OrvantoAdjustSettings Adjust => OrvantoSettings.AdjustSettings;

    public OrvantoLauncher? Launcher => OrvantoLauncher.Instance;

    /// <summary>Puts a remote-configuration client in place of the local one.</summary>
    public void UseRemoteConfig(IRemoteConfigClient client)
    {
        RemoteConfig = client;
        RemoteConfigService.Use(Host.Engine, client);
    }

    /// <summary>Loads a first scene holding only the launcher; its creation starts the SDK.</summary>
    public OrvantoLauncher Launch()
    {
        Host.Load(() => Scene.Create("SdkLauncher").AddComponent<OrvantoLauncher>());
        return OrvantoLauncher.Instance!;
    }

    public bool RunUntilStarted(float maxSeconds = 20) => Host.RunUntil(() => Launcher is { InitSequenceComplete: true }, maxSeconds);

    /// <summary>The consent screen on screen, or null.</summary>
    public Orvanto.GRDP.GDPR_screen_handler? ConsentScreen => Scene.FindObjectOfType<Orvanto.GRDP.GDPR_screen_handler>();

    public IEnumerable<string> Lines => Host.LogLines.Select(l => l.Message);

    /// <summary>The log so far, for failure messages.</summary>
    public string Dump() => string.Join("\n", Host.LogLines.Select(l => $"{l.Level}: {l.Message}"));

    public int IndexOfLine(string text) => Host.LogLines.Select(l => l.Message).ToList().IndexOf(text);

    public void Dispose()
    {
        if (recordsLinks) AppInfo.UrlOpener = null;
        Host.Dispose();
    }
}
