using Orvanto.Internal;

namespace Orvanto;

/// <summary>
/// Owner of the two SDK files in the data folder of the running app: the user record ("/identifier.uid",
/// written once and then read-only) and the statistics ("/statsInfo.uid", rewritten after every counter
/// change). The records and their repair live with the run (<see cref="SdkData"/>); these are its static
/// entry points.
/// </summary>
public static class ExternalData
{
    public const string USER_DATA_PATH = "/identifier.uid";
    public const string STATS_DATA_PATH = "/statsInfo.uid";

    /// <summary>Largest SDK file read; the records are a few hundred bytes.</summary>
    internal const int MaxFileBytes = 64 * 1024;

    private static SdkData Data => SdkState.Current.Data;

    /// <summary>True when the user record had to be made because no user file existed.</summary>
    public static bool IsFirstLaunch => Data.IsFirstLaunch;

    /// <summary>The user record, read (or made) on first use.</summary>
    public static AnonymusUserData AnonUserData => Data.AnonUserData;

    /// <summary>The user record if it has been read already, without reading it.</summary>
    internal static AnonymusUserData? LoadedUserData => Data.LoadedUserData;

    /// <summary>The statistics record, read (or made and written) on first use.</summary>
    public static AnonStatisticsData StatsData => Data.StatsData;

    /// <summary>
    /// The record to use for an identifier the game supplies; an existing user file wins over it. Without a user
    /// file the launch counts as a first launch.
    /// </summary>
    public static AnonymusUserData CreateUserDataWithCustomID(string uuid) => Data.CreateUserDataWithCustomID(uuid);

    /// <summary>Writes the user file once: if it exists already nothing changes.</summary>
    public static void SaveAnonUserData() => Data.SaveAnonUserData();

    /// <summary>True when anything stands at the user file's path (a damaged entry included: reading it repairs it).</summary>
    public static bool IsAnonUserDataFileExist() => Data.IsAnonUserDataFileExist();

    /// <summary>A fresh copy of the user record from its file; a damaged file is rebuilt.</summary>
    public static AnonymusUserData ReadAnonUserDataFromFile() => Data.ReadAnonUserDataFromFile();

    /// <summary>Writes the statistics file from the loaded record.</summary>
    public static void SaveStatsToFile() => Data.SaveStatsToFile();

    public static bool IsStatsFileExist() => Data.IsStatsFileExist();

    /// <summary>A fresh copy of the statistics from their file; a damaged file is rebuilt.</summary>
    public static AnonStatisticsData ReadStatsDataFromFile() => Data.ReadStatsDataFromFile();

    internal static void WriteAnonUserDataToFile(AnonymusUserData data) => Data.WriteAnonUserDataToFile(data);

    internal static void WriteStatsDataToFile(AnonStatisticsData data) => Data.WriteStatsDataToFile(data);

    /// <summary>Forgets the loaded records and the first-launch flag: the next read is that of a new launch over the same folder.</summary>
    internal static void ResetState() => Data.Forget();
}
