using Orvanto.Internal;

namespace Orvanto;

/// <summary>
/// The SDK's only logger. A message prints when the configured level is at least its priority, so
/// priority-Suppress messages print at every level; the text goes out unchanged, with no prefix.
/// </summary>
public static class OrvantoLogger
{
    /// <summary>Logs through the running app's SDK settings (the SDK's own parts log through their own run's).</summary>
    public static void LogMessage(string message, OrvantoLogLevel priority, H_LogType logType) => SdkState.Current.Log(message, priority, logType);
}
