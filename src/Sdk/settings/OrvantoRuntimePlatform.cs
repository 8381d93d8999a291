namespace Orvanto;

/// <summary>
/// Which mobile platform the SDK believes it runs on. The desktop build is never iOS; a host may set the flag
/// to rehearse the iOS paths (unit ids, the skipped consent step).
/// </summary>
public static class OrvantoRuntimePlatform
{
    public static bool IsIOS { get; set; } = OperatingSystem.IsIOS();
}
