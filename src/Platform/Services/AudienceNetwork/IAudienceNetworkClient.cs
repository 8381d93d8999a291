namespace Popforge.Platform.Services.AudienceNetwork;

/// <summary>The audience ad-network SDK, which the mediated ads need started with its default options.</summary>
public interface IAudienceNetworkClient
{
    bool IsInitialized { get; }

    void Initialize();
}
