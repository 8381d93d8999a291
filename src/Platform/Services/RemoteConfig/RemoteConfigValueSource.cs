namespace Popforge.Platform.Services.RemoteConfig;

/// <summary>Where a remote-configuration value came from.</summary>
public enum RemoteConfigValueSource
{
    /// <summary>No default and nothing fetched: the empty value.</summary>
    Static,

    /// <summary>The default registered by the app.</summary>
    Default,

    /// <summary>A fetched and activated value.</summary>
    Remote,
}
