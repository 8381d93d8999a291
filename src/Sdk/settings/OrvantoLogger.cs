namespace Orvanto;

/// <summary>
/// The SDK's only logger. A message prints when the configured level is at least its priority, so
/// priority-Suppress messages print at every level; the text goes out unchanged, with no prefix.
/// </summary>
public static class OrvantoLogger
{
    public static void LogMessage(string message, OrvantoLogLevel priority, H_LogType logType)
    {
        var level = OrvantoSettings.GeneralSettings.OrvantoEventsLogLevel;
        if (level < priority) return;
        switch (logType)
        {
            case H_LogType.Message:
                Log.Info(message);
                break;
            case H_LogType.Warning:
                Log.Warning(message);
                break;
            case H_LogType.Error:
                Log.Error(message);
                break;
        }
    }
}
