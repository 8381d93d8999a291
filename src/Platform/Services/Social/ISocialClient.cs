namespace Popforge.Platform.Services.Social;

/// <summary>The social SDK: started once (the callback runs when it is ready), then told each time the app becomes active.</summary>
public interface ISocialClient
{
    bool IsInitialized { get; }

    /// <summary>Starts the SDK; <paramref name="onInitComplete"/> runs on the main thread once it is ready.</summary>
    void Init(Action? onInitComplete);

    /// <summary>The app-activation signal (the app was opened or came back to the foreground).</summary>
    void ActivateApp();
}
