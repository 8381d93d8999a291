using System.Text;
using Orvanto.Internal.Events;

namespace Orvanto.Internal;

/// <summary>
/// The two SDK files of one run, in its engine's data folder: the user record ("/identifier.uid", written once
/// and then read-only) and the statistics ("/statsInfo.uid", rewritten after every counter change). Each file is a
/// 7-bit length-prefixed UTF-8 string holding Base64 of the record's compact JSON. A damaged file is deleted,
/// reported as an analytics event and rebuilt; values an earlier version kept in stored settings are migrated
/// when a file is missing. A link, folder, FIFO or device where a file belongs is damaged too: it is set aside
/// (renamed, never followed, never waited on) and rebuilt once; a link to a sound record still gives its
/// identifier or counts, so the player's identifier survives where it can. Each file is written whole to a
/// temporary file renamed over the old one, so a kill leaves the old record or the new one.
/// </summary>
internal sealed class SdkData
{
    private const string USER_DATA_PATH = ExternalData.USER_DATA_PATH;
    private const string STATS_DATA_PATH = ExternalData.STATS_DATA_PATH;
    private const int MaxFileBytes = ExternalData.MaxFileBytes;

    private readonly SdkState sdk;
    private bool m_isFirstLaunch;
    private AnonymusUserData? m_userData;
    private AnonStatisticsData? m_statsData;

    public SdkData(SdkState sdk) => this.sdk = sdk;

    /// <summary>True when the user record had to be made because no user file existed.</summary>
    public bool IsFirstLaunch => m_isFirstLaunch;

    /// <summary>The user record, read (or made) on first use.</summary>
    public AnonymusUserData AnonUserData => m_userData ??= LoadUserData();

    /// <summary>The user record if it has been read already, without reading it.</summary>
    internal AnonymusUserData? LoadedUserData => m_userData;

    /// <summary>The statistics record, read (or made and written) on first use.</summary>
    public AnonStatisticsData StatsData => m_statsData ??= LoadStatsData();

    internal string UserFilePath => sdk.Engine.Paths.DataDirectory + USER_DATA_PATH;

    internal string StatsFilePath => sdk.Engine.Paths.DataDirectory + STATS_DATA_PATH;

    /// <summary>
    /// The record to use for an identifier the game supplies; an existing user file wins over it. Without a user
    /// file the launch counts as a first launch.
    /// </summary>
    public AnonymusUserData CreateUserDataWithCustomID(string uuid)
    {
        if (IsAnonUserDataFileExist())
        {
            sdk.Log("UserDataFile Alredy Exist!", OrvantoLogLevel.Debug, H_LogType.Warning);
            return ReadAnonUserDataFromFile();
        }
        // No user file: this is the device's first launch whatever identifier the game brings, so the
        // one-time "Init" event goes out at the end of this start-up as it does for a generated one.
        m_isFirstLaunch = true;
        m_userData = new AnonymusUserData(uuid, 0);
        return m_userData;
    }

    /// <summary>Writes the user file once: if it exists already nothing changes.</summary>
    public void SaveAnonUserData()
    {
        if (IsAnonUserDataFileExist()) return;
        WriteAnonUserDataToFile(AnonUserData);
    }

    /// <summary>True when anything stands at the user file's path (a damaged entry included: reading it repairs it).</summary>
    public bool IsAnonUserDataFileExist() => DataFiles.Exists(UserFilePath);

    /// <summary>A fresh copy of the user record from its file; a damaged file is rebuilt.</summary>
    public AnonymusUserData ReadAnonUserDataFromFile() => ReadRecordFile<AnonymusUserData>(UserFilePath, RebuildUserData);

    /// <summary>Writes the statistics file from the loaded record.</summary>
    public void SaveStatsToFile() => WriteStatsDataToFile(StatsData);

    public bool IsStatsFileExist() => DataFiles.Exists(StatsFilePath);

    /// <summary>A fresh copy of the statistics from their file; a damaged file is rebuilt.</summary>
    public AnonStatisticsData ReadStatsDataFromFile() => ReadRecordFile<AnonStatisticsData>(StatsFilePath, RebuildStatsData);

    /// <summary>
    /// Reads one of the two record files. A damaged entry in its place (a link, folder, FIFO) is set aside and the
    /// record rebuilt, from what a link still led to when that was sound; an unreadable or unparsable file is
    /// rebuilt afresh. Each rebuild is announced in the log.
    /// </summary>
    private T ReadRecordFile<T>(string path, Func<T?, T> rebuild) where T : class
    {
        try
        {
            var text = ReadPrefixedString(path);
            if (DeObfuscate(text, out var json)) return Json.FromJson<T>(json);
        }
        catch (DamagedEntryException e)
        {
            var recovered = RecoverThroughLink<T>(path, e.Kind);
            SetAsideDamaged(path, e.Reason);
            sdk.Log("====[Data corrupted! Rebuild!]====", OrvantoLogLevel.Suppress, H_LogType.Error);
            return rebuild(recovered);
        }
        catch (Exception e) when (e is UnauthorizedAccessException)
        {
            SetAsideDamaged(path, "it cannot be read (" + e.Message + ")");
            sdk.Log("====[Data corrupted! Rebuild!]====", OrvantoLogLevel.Suppress, H_LogType.Error);
            return rebuild(null);
        }
        catch (Exception)
        {
            sdk.Log("====[Data corrupted! Rebuild!]====", OrvantoLogLevel.Suppress, H_LogType.Error);
            return rebuild(null);
        }
        sdk.Log("====[Failed to parse file! Rebuild!]====", OrvantoLogLevel.Suppress, H_LogType.Error);
        return rebuild(null);
    }

    internal AnonymusUserData LoadUserData() => LoadUserData(null);

    private AnonymusUserData LoadUserData(AnonymusUserData? recovered, bool afterRebuild = false)
    {
        // After a rebuild the file is gone (or, if it could not be moved, stays unread: no second round).
        if (!afterRebuild && IsAnonUserDataFileExist())
        {
            m_isFirstLaunch = false;
            return ReadAnonUserDataFromFile();
        }
        m_isFirstLaunch = true;
        // The identifier of a record recovered from a damaged entry (or the one already in use this run) is kept.
        if (recovered is not null && recovered.UUID.Length > 0) return new AnonymusUserData(recovered.UUID, recovered.ConsentStaus);
        var uuid = IsPrefsContainsOldKey("UUID") ? GetOldStringDataFromPrefs("UUID") : Guid.NewGuid().ToString("D");
        var consent = IsPrefsContainsOldKey("cStatus") ? GetOldIntDataFromPrefs("cStatus") : 0;
        // Not written here: the launcher saves it once start-up has finished.
        return new AnonymusUserData(uuid, consent);
    }

    internal AnonStatisticsData LoadStatsData() => LoadStatsData(null);

    private AnonStatisticsData LoadStatsData(AnonStatisticsData? recovered, bool afterRebuild = false)
    {
        if (!afterRebuild && IsStatsFileExist()) return ReadStatsDataFromFile();
        var stats = recovered ?? new AnonStatisticsData(
            IsPrefsContainsOldKey("levelCount") ? GetOldIntDataFromPrefs("levelCount") : 0,
            IsPrefsContainsOldKey("interCount") ? GetOldIntDataFromPrefs("interCount") : 0,
            IsPrefsContainsOldKey("rewardCount") ? GetOldIntDataFromPrefs("rewardCount") : 0);
        WriteStatsDataToFile(stats);
        return stats;
    }

    // Read-only for everyone, set on the new file before it takes the place of the old one.
    private const UnixFileMode ReadOnlyMode = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    public void WriteAnonUserDataToFile(AnonymusUserData data) => WritePrefixedString(UserFilePath, Obfuscate(Json.ToJson(data)), ReadOnlyMode);

    public void WriteStatsDataToFile(AnonStatisticsData data) => WritePrefixedString(StatsFilePath, Obfuscate(Json.ToJson(data)), null);

    internal void DispatchUserInfoCorruptEvent() => sdk.Queue.ScheduleEvent(new OrvantoAnalicsEvent("data_corrupt_user"));

    internal void DispatchStatsInfoCorruptEvent() => sdk.Queue.ScheduleEvent(new OrvantoAnalicsEvent("data_corrupt_stats"));

    /// <summary>Decodes the Base64 payload; false (and an empty output) when it decodes to nothing.</summary>
    internal bool DeObfuscate(string input, out string output)
    {
        byte[] bytes;
        try
        {
            bytes = Convert.FromBase64String(input);
        }
        catch (FormatException e)
        {
            sdk.Log(e.ToString(), OrvantoLogLevel.Suppress, H_LogType.Error);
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

    internal bool IsPrefsContainsOldKey(string key) => sdk.Engine.Prefs.HasKey(key);

    internal string GetOldStringDataFromPrefs(string key) => sdk.Engine.Prefs.GetString(key);

    internal int GetOldIntDataFromPrefs(string key) => sdk.Engine.Prefs.GetInt(key);

    /// <summary>Forgets the loaded records and the first-launch flag: the next read is that of a new launch.</summary>
    public void Forget()
    {
        m_isFirstLaunch = false;
        m_userData = null;
        m_statsData = null;
    }

    private AnonymusUserData RebuildUserData(AnonymusUserData? recovered)
    {
        RemovePlainFile(UserFilePath);
        DispatchUserInfoCorruptEvent();
        return LoadUserData(recovered ?? m_userData, afterRebuild: true);
    }

    private AnonStatisticsData RebuildStatsData(AnonStatisticsData? recovered)
    {
        RemovePlainFile(StatsFilePath);
        DispatchStatsInfoCorruptEvent();
        return LoadStatsData(recovered ?? m_statsData, afterRebuild: true);
    }

    // A damaged plain file is deleted; anything else there was set aside already and nothing is left to delete.
    private static void RemovePlainFile(string path)
    {
        if (!DataFiles.IsPlainFile(path)) return;
        if (OperatingSystem.IsWindows()) File.SetAttributes(path, FileAttributes.Normal);
        File.Delete(path);
    }

    // A link, folder, FIFO or device where the file belongs is renamed out of the way, with its reason logged.
    private void SetAsideDamaged(string path, string reason)
    {
        string aside;
        try
        {
            aside = DataFiles.SetAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            aside = "(could not be moved: " + e.Message + ")";
        }
        sdk.Log($"{path}: {reason}; kept aside as {aside}", OrvantoLogLevel.Suppress, H_LogType.Error);
    }

    // What a link in place of the file leads to, if that is a sound record (read only, never waited on).
    private static T? RecoverThroughLink<T>(string path, EntryKind kind) where T : class
    {
        if (kind != EntryKind.Link) return null;
        var bytes = DataFiles.TryReadThroughLink(path, MaxFileBytes);
        if (bytes is null) return null;
        try
        {
            using var reader = new BinaryReader(new MemoryStream(bytes), new UTF8Encoding(false));
            var bytesOfJson = Convert.FromBase64String(reader.ReadString());
            return bytesOfJson.Length == 0 ? null : Json.FromJson<T>(Encoding.UTF8.GetString(bytesOfJson));
        }
        catch (Exception)
        {
            return null;
        }
    }

    private static string ReadPrefixedString(string path)
    {
        using var fs = DataFiles.OpenRead(path);
        using var reader = new BinaryReader(fs, new UTF8Encoding(false));
        // Only the prefixed text is read: whatever stands behind it (an old tail) is never loaded.
        int length = reader.Read7BitEncodedInt();
        if (length < 0) throw new IOException($"{path}: a negative length prefix");
        if (length > MaxFileBytes) throw new InvalidDataException($"{path}: the prefix announces {length} bytes, more than any record");
        var bytes = reader.ReadBytes(length);
        if (bytes.Length < length) throw new EndOfStreamException($"{path}: the file ends inside its text");
        return new UTF8Encoding(false).GetString(bytes);
    }

    // The whole file is written anew (a shorter record leaves no old tail behind it) to a temporary file that is
    // renamed over the old one, so a process killed while writing leaves the old file or the new one, never half
    // of either (a half-written user file would cost the player's identifier). A folder put in the file's place
    // is set aside once and the write goes ahead.
    private void WritePrefixedString(string path, string text, UnixFileMode? mode)
    {
        var fresh = new MemoryStream();
        using (var writer = new BinaryWriter(fresh, new UTF8Encoding(false), leaveOpen: true))
        {
            writer.Write(text);
        }
        var bytes = fresh.GetBuffer().AsSpan(0, (int)fresh.Length);
        try
        {
            AtomicFile.WriteAllBytes(path, bytes, mode);
        }
        catch (DamagedEntryException e)
        {
            SetAsideDamaged(path, e.Reason);
            AtomicFile.WriteAllBytes(path, bytes, mode);
        }
    }
}
