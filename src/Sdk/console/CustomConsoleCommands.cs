/*
 * Runs each debug command's body through OrvantoIntegration.Guarded under the command's own name.
 * The user and statistics commands come in pairs: one shows the record held in memory, the other
 * reads a fresh copy from disk, so a difference between them points to changes not yet saved.
 * Reading is not free of side effects, since ExternalData may create a missing record or rebuild a
 * damaged file on the way.
 */
using System.Globalization;
using Orvanto.GRDP;

namespace Orvanto;

/// <summary>
/// The SDK's commands of the in-game debug console: the ad-mediation debugger, the user record and the
/// statistics as loaded or as stored in their files, and the log level for the rest of the run.
/// </summary>
public static class CustomConsoleCommands
{
    /// <summary>
    /// The service is looked up for the current run's engine at each call, not cached.
    /// </summary>
    [ConsoleMethod("Debug.Mediation", "Open Applovin mediation debugger")]
    public static void OpenMediationDebugger() =>
        OrvantoIntegration.Guarded(nameof(OpenMediationDebugger), () => AdMediationService.For(Orvanto.Internal.SdkState.Current.Engine).ShowMediationDebugger());

    [ConsoleMethod("Debug.UserInfo", "Log loaded user ID")]
    public static void LogUserId() => OrvantoIntegration.Guarded(nameof(LogUserId), () =>
    {
        // If nothing has read the record yet, this access loads or makes it; a newly made one is
        // not written to disk here.
        var user = ExternalData.AnonUserData;
        OrvantoLogger.LogMessage(UserText(user), OrvantoLogLevel.Suppress, H_LogType.Message);
    });

    [ConsoleMethod("Debug.UserInfoFile", "Read file and log stored user id")]
    public static void LogUserIdFomFile() => OrvantoIntegration.Guarded(nameof(LogUserIdFomFile), () =>
    {
        // Checked first because reading a missing file would go down the rebuild path and report
        // corruption.
        if (!ExternalData.IsAnonUserDataFileExist())
        {
            OrvantoLogger.LogMessage("File with UserId not found!", OrvantoLogLevel.Suppress, H_LogType.Error);
            return;
        }
        OrvantoLogger.LogMessage(UserText(ExternalData.ReadAnonUserDataFromFile()), OrvantoLogLevel.Suppress, H_LogType.Message);
    });

    [ConsoleMethod("Debug.Stats", "Log stats from loaded class")]
    public static void LogCurrentStatsFromClass() => OrvantoIntegration.Guarded(nameof(LogCurrentStatsFromClass), () =>
    {
        // First use may also write the statistics file, as a record made for a missing file is
        // saved at once.
        var stats = ExternalData.StatsData;
        OrvantoLogger.LogMessage(
            string.Format(CultureInfo.InvariantCulture, "==================\nLevel count: {0} \nInter count: {1} \nReward count: {2}\n==================", stats.LevelCount, stats.InterCount, stats.RewardCount),
            OrvantoLogLevel.Suppress,
            H_LogType.Message);
    });

    [ConsoleMethod("Debug.StatsFile", "Log stats from file")]
    public static void LogCurrentStatsFromFile() => OrvantoIntegration.Guarded(nameof(LogCurrentStatsFromFile), () =>
    {
        if (!ExternalData.IsStatsFileExist())
        {
            OrvantoLogger.LogMessage("File with stats not found!", OrvantoLogLevel.Suppress, H_LogType.Error);
            return;
        }
        // Gives a separate copy; the counters in memory are not replaced by it.
        var stats = ExternalData.ReadStatsDataFromFile();
        OrvantoLogger.LogMessage(
            string.Format(CultureInfo.InvariantCulture, "==================\nLevel count in file: {0} \n\nInter count in file: {1} \n\nReward count in file: {2}\n==================", stats.LevelCount, stats.InterCount, stats.RewardCount),
            OrvantoLogLevel.Suppress,
            H_LogType.Message);
    });

    /// <summary>Sets the SDK's log level (clamped to 0..2) until the app ends; not saved.</summary>
    [ConsoleMethod("Debug.LogLevel", "Switch log level", "0 = Supress", "1 = Debug", "2 =  Verbose")]
    public static void SwitchLogLevelMode(int logLevelInt) => OrvantoIntegration.Guarded(nameof(SwitchLogLevelMode), () =>
    {
        // Keeps the cast below within the three listed levels: 7 becomes 2 and -1 becomes 0.
        int clamped = Math.Clamp(logLevelInt, 0, 2);
        var general = OrvantoSettings.GeneralSettings;
        // Logged before the assignment, so the output shows the old level, the number applied and
        // the level read back.
        Log.Info(general.OrvantoEventsLogLevel.ToString());
        general.OrvantoEventsLogLevel = (OrvantoLogLevel)clamped;
        Log.Info(clamped.ToString(CultureInfo.InvariantCulture));
        Log.Info(general.OrvantoEventsLogLevel.ToString());
    });

    /// <summary>
    /// The consent number prints as its enum name, so 1 shows as accepted; a number with no name,
    /// such as 5, prints as 5.
    /// </summary>
    private static string UserText(AnonymusUserData user) => string.Format(
        CultureInfo.InvariantCulture,
        "==================\n User_id is saveFile: {0}\n\nUser consent in file: {1} \n==================",
        user.UUID,
        ((ConsentValue)user.ConsentStaus).ToString());
}
