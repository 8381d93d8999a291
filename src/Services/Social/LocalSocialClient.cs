namespace Popforge.Services.Social;

/// <summary>The social SDK of this machine: it starts at once and writes its start and every activation on the log.</summary>
public sealed class LocalSocialClient : ISocialClient
{
    public bool IsInitialized { get; private set; }

    /// <summary>How many times it was started (a second start is refused with a warning).</summary>
    public int InitCount { get; private set; }

    public int ActivationCount { get; private set; }

    public void Init(Action? onInitComplete)
    {
        if (IsInitialized)
        {
            Log.Warning("social: start ignored, the SDK is already started");
            return;
        }
        InitCount++;
        IsInitialized = true;
        Log.Info("social: SDK started");
        onInitComplete?.Invoke();
    }

    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            Log.Warning("social: app activation ignored, the SDK is not started");
            return;
        }
        ActivationCount++;
        Log.Info($"social: app activated ({ActivationCount})");
    }
}
