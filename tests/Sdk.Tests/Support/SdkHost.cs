using Orvanto;
using Orvanto.Internal;
using Orvanto.Internal.Events;
using Orvanto.Internal.Time;
using Popforge.Services;

namespace Popforge.Sdk.Tests.Support;

/// <summary>
/// A headless engine (its SDK state as fresh as a new launch's), a clock the test sets, and the analytics
/// events file of the data folder to read back.
/// </summary>
public class SdkHost : IDisposable
{
    private DateTime now = DateTime.UnixEpoch.AddSeconds(1_700_000_000);

    public SdkHost()
        : this(null)
    {
    }

    /// <summary>A host over a data folder of the caller's (which the caller removes), or a fresh one of its own.</summary>
    protected SdkHost(string? dataDirectory)
    {
        Host = new HeadlessHost(dataDirectory: dataDirectory);
        LocalServices.Install(Host.Engine);
        SdkState.Of(Host.Engine).UtcNow = () => now;
    }

    public HeadlessHost Host { get; }

    public string DataDirectory => Host.DataDirectory;

    public string UserFile => DataDirectory + ExternalData.USER_DATA_PATH;

    public string StatsFile => DataDirectory + ExternalData.STATS_DATA_PATH;

    public LocalAnalyticsClient Analytics => LocalServices.Analytics(Host.Engine);

    /// <summary>Everything the analytics client received so far, oldest first.</summary>
    public IReadOnlyList<AnalyticsRecord> Records => Analytics.ReadAll();

    public IEnumerable<string> EventNames => Records.Where(r => r.IsEvent).Select(r => r.Name);

    public IEnumerable<string> Lines(Popforge.Platform.Diagnostics.LogLevel level) => Host.LogLines.Where(l => l.Level == level).Select(l => l.Message);

    public IEnumerable<string> AllLines => Host.LogLines.Select(l => l.Message);

    /// <summary>Sets the clock the SDK's timers read, in Unix seconds.</summary>
    public void At(int unixSeconds) => now = DateTime.UnixEpoch.AddSeconds(unixSeconds);

    public void SetLogLevel(OrvantoLogLevel level) => OrvantoSettings.GeneralSettings.OrvantoEventsLogLevel = level;

    /// <summary>The SDK's start-up has finished: the queue flows from now on.</summary>
    public void CompleteStartup()
    {
        OrvantoRuntime.TreatStartupAsComplete();
        OrvantoEventQueue.OnSdkInitComplete();
    }

    public virtual void Dispose()
    {
        Host.Dispose();
    }
}
