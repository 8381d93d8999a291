namespace Popforge.Services.AudienceNetwork;

/// <summary>The audience ad network of this machine: it writes its start on the log and counts starts.</summary>
public sealed class LocalAudienceNetworkClient : IAudienceNetworkClient
{
    public bool IsInitialized { get; private set; }

    public int InitCount { get; private set; }

    public void Initialize()
    {
        InitCount++;
        if (IsInitialized)
        {
            Log.Info("audience network: already started");
            return;
        }
        IsInitialized = true;
        Log.Info("audience network: SDK started with default options");
    }
}
