using System.Runtime.CompilerServices;

namespace Popforge.Platform.Services.Analytics;

/// <summary>
/// Where the SDK finds its analytics client. Unless a host installs another one, each engine gets a
/// <see cref="LocalAnalyticsClient"/> writing into its own data folder.
/// </summary>
public static class AnalyticsService
{
    private static readonly ConditionalWeakTable<Engine, LocalAnalyticsClient> locals = new();
    private static IAnalyticsClient? installed;

    /// <summary>The installed client, or the local client of the running engine.</summary>
    public static IAnalyticsClient Client
    {
        get => installed ?? LocalFor(Engine.Current);
        set => installed = value;
    }

    /// <summary>The local client of an engine (made on first use, writing into its data folder).</summary>
    public static LocalAnalyticsClient LocalFor(Engine engine) =>
        locals.GetValue(engine, e => new LocalAnalyticsClient(e.Paths.DataDirectory));

    /// <summary>Removes an installed client, so the local one of each engine answers again.</summary>
    public static void Reset() => installed = null;
}
