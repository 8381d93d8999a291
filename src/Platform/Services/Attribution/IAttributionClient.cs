namespace Popforge.Platform.Services.Attribution;

/// <summary>
/// The attribution client: started once with its configuration, it reports visits with the callback
/// parameters registered beforehand, and takes ad-revenue records. Revenue handed over before the start is
/// kept and reported, as hosted clients do.
/// </summary>
public interface IAttributionClient
{
    bool IsStarted { get; }

    /// <summary>A parameter attached to every visit the client reports.</summary>
    void AddGlobalCallbackParameter(string key, string value);

    void Start(AttributionConfig config);

    void TrackAdRevenue(AttributionAdRevenue revenue);
}
