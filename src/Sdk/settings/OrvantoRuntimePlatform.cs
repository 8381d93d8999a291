using Orvanto.Internal;

namespace Orvanto;

/// <summary>
/// Which mobile platform the SDK believes it runs on, per running app. The desktop build is never iOS; a host
/// may set the flag to rehearse the iOS paths (unit ids, the skipped consent step).
/// </summary>
public static class OrvantoRuntimePlatform
{
    public static bool IsIOS
    {
        get => SdkState.Current.IsIOS;
        set => SdkState.Current.IsIOS = value;
    }
}
