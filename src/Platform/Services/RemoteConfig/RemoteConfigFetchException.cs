namespace Popforge.Platform.Services.RemoteConfig;

/// <summary>A fetch that did not reach the configuration server.</summary>
public sealed class RemoteConfigFetchException : Exception
{
    public RemoteConfigFetchException(string message)
        : base(message)
    {
    }
}
