namespace Popforge.Platform.Services.Attribution;

/// <summary>
/// How the attribution client starts: the app token, the environment and its options. The log level runs
/// 1 Verbose, 2 Debug, 3 Info, 4 Warn, 5 Error, 6 Assert, 7 Suppress; 7 is honoured only when
/// <see cref="AllowSuppressLogLevel"/> is set, otherwise the client stays at Assert.
/// </summary>
public sealed record AttributionConfig(string AppToken, AttributionEnvironment Environment, bool AllowSuppressLogLevel)
{
    public const int LogVerbose = 1, LogInfo = 3, LogAssert = 6, LogSuppress = 7;

    /// <summary>The client's own log level (3, Info, by default).</summary>
    public int LogLevel { get; init; } = LogInfo;

    public bool SendInBackground { get; init; }

    public bool EventBufferingEnabled { get; init; }

    /// <summary>Whether a deferred deep link opens by itself (true by default).</summary>
    public bool LaunchDeferredDeeplink { get; init; } = true;

    /// <summary>The log level the client really uses: Suppress falls back to Assert unless allowed.</summary>
    public int EffectiveLogLevel => LogLevel == LogSuppress && !AllowSuppressLogLevel ? LogAssert : LogLevel;
}
