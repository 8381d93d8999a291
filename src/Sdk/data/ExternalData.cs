using System.Text;
using Orvanto.Internal.Events;
using Popforge.Platform;

namespace Orvanto;

/// <summary>
/// Owner of the two SDK files in the data folder: the user record ("/identifier.uid", written once and then
/// read-only) and the statistics ("/statsInfo.uid", rewritten after every counter change). Each file is a
/// 7-bit length-prefixed UTF-8 string holding Base64 of the record's compact JSON. A damaged file is deleted,
/// reported as an analytics event and rebuilt; values an earlier version kept in stored settings are migrated
/// when a file is missing.
/// </summary>
public static class ExternalData
{
    public const string USER_DATA_PATH = "/identifier.uid";
    public const string STATS_DATA_PATH = "/statsInfo.uid";

    private static bool m_isFirstLaunch;
    private static AnonymusUserData? m_userData;
    private static AnonStatisticsData? m_statsData;

    /// <summary>True when the user record had to be made because no user file existed.</summary>
    public static bool IsFirstLaunch => m_isFirstLaunch;

    /// <summary>The user record, read (or made) on first use.</summary>
    public static AnonymusUserData AnonUserData => m_userData ??= LoadUserData();

    /// <summary>The user record if it has been read already, without reading it.</summary>
    internal static AnonymusUserData? LoadedUserData => m_userData;

    /// <summary>The statistics record, read (or made and written) on first use.</summary>
    public static AnonStatisticsData StatsData => m_statsData ??= LoadStatsData();

    internal static string UserFilePath => AppInfo.DataDirectory + USER_DATA_PATH;

    internal static string StatsFilePath => AppInfo.DataDirectory + STATS_DATA_PATH;

    /// <summary>
    /// The record to use for an identifier the game supplies; an existing user file wins over it. Without a user
    /// file the launch counts as a first launch.
    /// </summary>
    public static AnonymusUserData CreateUserDataWithCustomID(string uuid)
    {
        if (IsAnonUserDataFileExist())
        {
            OrvantoLogger.LogMessage("UserDataFile Alredy Exist!", OrvantoLogLevel.Debug, H_LogType.Warning);
            return ReadAnonUserDataFromFile();
        }
        // No user file: this is the device's first launch whatever identifier the game brings, so the
        // one-time "Init" event goes out at the end of this start-up as it does for a generated one.
        m_isFirstLaunch = true;
        m_userData = new AnonymusUserData(uuid, 0);
        return m_userData;
    }

    /// <summary>Writes the user file once: if it exists already nothing changes.</summary>
    public static void SaveAnonUserData()
    {
        if (IsAnonUserDataFileExist()) return;
        WriteAnonUserDataToFile(AnonUserData);
    }

    public static bool IsAnonUserDataFileExist() => File.Exists(UserFilePath);

    /// <summary>A fresh copy of the user record from its file; a damaged file is rebuilt.</summary>
    public static AnonymusUserData ReadAnonUserDataFromFile()
    {
        string text;
        try
        {
            text = ReadPrefixedString(UserFilePath);
            if (DeObfuscate(text, out var json)) return Json.FromJson<AnonymusUserData>(json);
        }
        catch (Exception)
        {
            OrvantoLogger.LogMessage("====[Data corrupted! Rebuild!]====", OrvantoLogLevel.Suppress, H_LogType.Error);
            return RebuildUserData();
        }
        OrvantoLogger.LogMessage("====[Failed to parse file! Rebuild!]====", OrvantoLogLevel.Suppress, H_LogType.Error);
        return RebuildUserData();
    }

    /// <summary>Writes the statistics file from the loaded record.</summary>
    public static void SaveStatsToFile() => WriteStatsDataToFile(StatsData);

    public static bool IsStatsFileExist() => File.Exists(StatsFilePath);

    /// <summary>A fresh copy of the statistics from their file; a damaged file is rebuilt.</summary>
    public static AnonStatisticsData ReadStatsDataFromFile()
    {
        try
        {
            var text = ReadPrefixedString(StatsFilePath);
            if (DeObfuscate(text, out var json)) return Json.FromJson<AnonStatisticsData>(json);
        }
        catch (Exception)
        {
            OrvantoLogger.LogMessage("====[Data corrupted! Rebuild!]====", OrvantoLogLevel.Suppress, H_LogType.Error);
            return RebuildStatsData();
        }
        OrvantoLogger.LogMessage("====[Failed to parse file! Rebuild!]====", OrvantoLogLevel.Suppress, H_LogType.Error);
        return RebuildStatsData();
    }

    internal static AnonymusUserData LoadUserData()
    {
        if (IsAnonUserDataFileExist())
        {
            m_isFirstLaunch = false;
            return ReadAnonUserDataFromFile();
        }
        m_isFirstLaunch = true;
        var uuid = IsPrefsContainsOldKey("UUID") ? GetOldStringDataFromPrefs("UUID") : Guid.NewGuid().ToString("D");
        var consent = IsPrefsContainsOldKey("cStatus") ? GetOldIntDataFromPrefs("cStatus") : 0;
        // Not written here: the launcher saves it once start-up has finished.
        return new AnonymusUserData(uuid, consent);
    }

    internal static AnonStatisticsData LoadStatsData()
    {
        if (IsStatsFileExist()) return ReadStatsDataFromFile();
        var stats = new AnonStatisticsData(
            IsPrefsContainsOldKey("levelCount") ? GetOldIntDataFromPrefs("levelCount") : 0,
            IsPrefsContainsOldKey("interCount") ? GetOldIntDataFromPrefs("interCount") : 0,
            IsPrefsContainsOldKey("rewardCount") ? GetOldIntDataFromPrefs("rewardCount") : 0);
        WriteStatsDataToFile(stats);
        return stats;
    }

    internal static void WriteAnonUserDataToFile(AnonymusUserData data)
    {
        var path = UserFilePath;
        WritePrefixedString(path, Obfuscate(Json.ToJson(data)));
        MakeReadOnly(path);
    }

    internal static void WriteStatsDataToFile(AnonStatisticsData data) => WritePrefixedString(StatsFilePath, Obfuscate(Json.ToJson(data)));

    internal static void DispatchUserInfoCorruptEvent() => OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("data_corrupt_user"));

    internal static void DispatchStatsInfoCorruptEvent() => OrvantoEventQueue.ScheduleEvent(new OrvantoAnalicsEvent("data_corrupt_stats"));

    /// <summary>Decodes the Base64 payload; false (and an empty output) when it decodes to nothing.</summary>
    internal static bool DeObfuscate(string input, out string output)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(input);
        }
        catch (FormatException e)
        {
            OrvantoLogger.LogMessage(e.ToString(), OrvantoLogLevel.Suppress, H_LogType.Error);
            bytes = Array.Empty<byte>();
        }
        if (bytes.Length == 0)
        {
            output = "";
            return false;
        }
        output = Encoding.UTF8.GetString(bytes);
        return true;
    }

    internal static string Obfuscate(string json) => Convert.ToBase64String(Encoding.UTF8.GetBytes(json));

    internal static bool IsPrefsContainsOldKey(string key) => Prefs.HasKey(key);

    internal static string GetOldStringDataFromPrefs(string key) => Prefs.GetString(key);

    internal static int GetOldIntDataFromPrefs(string key) => Prefs.GetInt(key);

    /// <summary>Forgets the loaded records and the first-launch flag (a new engine, a new data folder).</summary>
    internal static void ResetState()
    {
        m_isFirstLaunch = false;
        m_userData = null;
        m_statsData = null;
    }

    private static AnonymusUserData RebuildUserData()
    {
        var path = UserFilePath;
        if (File.Exists(path))
        {
            MakeWritable(path);
            File.Delete(path);
        }
        DispatchUserInfoCorruptEvent();
        return LoadUserData();
    }

    private static AnonStatisticsData RebuildStatsData()
    {
        var path = StatsFilePath;
        if (File.Exists(path)) File.Delete(path);
        DispatchStatsInfoCorruptEvent();
        return LoadStatsData();
    }

    private static string ReadPrefixedString(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var reader = new BinaryReader(fs, new UTF8Encoding(false));
        return reader.ReadString();
    }

    // The new length-prefixed text goes over the start of the old content without truncating it: the prefix
    // says where the text ends, so bytes of a longer earlier payload that stay behind it are never read. The
    // bytes are put in place by writing a whole new file and renaming it over the old one, so a process killed
    // while writing leaves the old file or the new one, never half of either (a half-written user file would
    // cost the player's identifier).
    private static void WritePrefixedString(string path, string text)
    {
        var fresh = new MemoryStream();
        using (var writer = new BinaryWriter(fresh, new UTF8Encoding(false), leaveOpen: true))
        {
            writer.Write(text);
        }
        if (File.Exists(path))
        {
            var old = File.ReadAllBytes(path);
            if (old.Length > fresh.Length) fresh.Write(old, (int)fresh.Length, old.Length - (int)fresh.Length);
        }
        AtomicFile.WriteAllBytes(path, fresh.GetBuffer().AsSpan(0, (int)fresh.Length));
    }

    private static void MakeReadOnly(string path)
    {
        if (OperatingSystem.IsWindows()) File.SetAttributes(path, FileAttributes.ReadOnly);
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }

    private static void MakeWritable(string path)
    {
        if (OperatingSystem.IsWindows()) File.SetAttributes(path, FileAttributes.Normal);
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }
}
