using Orvanto;
using Orvanto.Internal.Events;
using Popforge.Sdk.Tests.Support;
using Xunit;

namespace Popforge.Sdk.Tests.Damaged;

/// <summary>
/// Ten thousand seeded damaged SDK files, grouped by the kind of damage, each loaded the way the game loads it
/// (the first read of the record). None may throw; each must end as its bytes call for: read as it stands,
/// or deleted, reported as "data_corrupt_user" / "data_corrupt_stats" and rebuilt from the old stored keys,
/// under the log line of its path.
/// </summary>
public sealed class DamagedSdkFileTests : SdkHost
{
    private const string MigratedUuid = "migrated-id";
    private static readonly int[] MigratedCounts = { 11, 22, 33 };

    private readonly RecordingAnalytics analytics = new(new List<string>());
    private readonly List<LogEntry> lines = new();

    public DamagedSdkFileTests()
        : base(MemoryFolder())
    {
        AnalyticsService.Use(Host.Engine, analytics);
        // Start-up is over, so a report goes through the queue to the client inside the read.
        OrvantoRuntime.TreatStartupAsComplete();
        Log.Logged += OnLogged;
        Prefs.SetString("UUID", MigratedUuid);
        Prefs.SetInt("cStatus", 1);
        Prefs.SetInt("levelCount", MigratedCounts[0]);
        Prefs.SetInt("interCount", MigratedCounts[1]);
        Prefs.SetInt("rewardCount", MigratedCounts[2]);
    }

    public override void Dispose()
    {
        Log.Logged -= OnLogged;
        base.Dispose();
        Directory.Delete(DataDirectory, recursive: true);
    }

    // The statistics file is flushed to the disk at every write, which costs milliseconds on a real disk;
    // thousands of rebuilds run in a memory-backed folder where the machine has one.
    private static string MemoryFolder()
    {
        var root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        var dir = Path.Combine(root, "popforge-damaged-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    // Lines logged while another test's engine runs on a thread are that test's.
    private void OnLogged(LogEntry e)
    {
        if (!ReferenceEquals(RunningHost.Find(), Host.Engine)) return;
        lines.Add(e);
    }

    // 5,000 cases per file. Bit flips weigh most: they reach every branch of the reader at random.
    public static TheoryData<SdkFile, DamageKind, int, int> Groups()
    {
        var data = new TheoryData<SdkFile, DamageKind, int, int>();
        var sizes = new (DamageKind Kind, int Count)[]
        {
            (DamageKind.BitFlip, 2400),
            (DamageKind.Truncation, 900),
            (DamageKind.WrongPrefix, 650),
            (DamageKind.BadJson, 500),
            (DamageKind.WrongTypes, 300),
            (DamageKind.HugePrefix, 150),
            (DamageKind.Empty, 50),
            (DamageKind.Benign, 50),
        };
        foreach (var file in new[] { SdkFile.User, SdkFile.Stats })
        {
            foreach (var (kind, count) in sizes) data.Add(file, kind, count, 1000 * (int)file + (int)kind);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Groups))]
    public void EachDamagedFileIsLoadedWithoutAFaultAndEndsOnThePathItsDamageCallsFor(SdkFile which, DamageKind kind, int count, int seed)
    {
        var random = new Random(seed);
        var path = which == SdkFile.User ? UserFile : StatsFile;
        var seen = new HashSet<ReadOutcome>();
        for (int n = 0; n < count; n++)
        {
            var damaged = DamagedFiles.Make(which, kind, random);
            var expected = UidOracle.Predict(damaged.Bytes, which);
            string Label() => $"{which} {kind} seed {seed} case {n} ({damaged.What}); bytes {Convert.ToHexString(damaged.Bytes)}; expected {expected.Outcome}: {expected.Why}";
            Check(damaged.Allowed.Contains(expected.Outcome), () => "this damage cannot end so: " + Label());
            seen.Add(expected.Outcome);

            Place(path, damaged.Bytes, which);
            lines.Clear();
            analytics.Events.Clear();
            ExternalData.ResetState();

            try
            {
                if (which == SdkFile.User) CheckUser(expected, damaged.Bytes, Label);
                else CheckStats(expected, damaged.Bytes, Label);
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                Assert.Fail($"loading threw {e.GetType().Name}: {e.Message} — {Label()}\n{e}");
            }
        }
        // A group that never reaches its own kind's outcome tests less than it claims.
        Assert.Contains(seen, o => kind == DamageKind.Benign ? o == ReadOutcome.Read : o != ReadOutcome.Read);
    }

    private void CheckUser(Prediction expected, byte[] bytes, Func<string> label)
    {
        var record = ExternalData.AnonUserData;
        if (expected.Outcome == ReadOutcome.Read)
        {
            Check(record.UUID == expected.Uuid && record.ConsentStaus == expected.Numbers[0],
                () => $"read ({record.UUID}, {record.ConsentStaus}) instead of ({expected.Uuid}, {expected.Numbers[0]}): {label()}");
            Check(!ExternalData.IsFirstLaunch, () => "a readable file made a first launch: " + label());
            Check(File.Exists(UserFile) && File.ReadAllBytes(UserFile).AsSpan().SequenceEqual(bytes), () => "a readable file was changed: " + label());
            CheckNoRebuild(label);
            return;
        }
        Check(record.UUID == MigratedUuid && record.ConsentStaus == 1,
            () => $"rebuilt as ({record.UUID}, {record.ConsentStaus}) instead of the migrated record: {label()}");
        Check(ExternalData.IsFirstLaunch, () => "a rebuilt user record is no first launch: " + label());
        // Not written until start-up has finished: the file is gone.
        Check(!File.Exists(UserFile), () => "the damaged user file is still there: " + label());
        CheckRebuild(expected.Outcome, "data_corrupt_user", label);
    }

    private void CheckStats(Prediction expected, byte[] bytes, Func<string> label)
    {
        var stats = ExternalData.StatsData;
        var got = new[] { stats.LevelCount, stats.InterCount, stats.RewardCount };
        if (expected.Outcome == ReadOutcome.Read)
        {
            Check(got.SequenceEqual(expected.Numbers), () => $"read ({string.Join(",", got)}) instead of ({string.Join(",", expected.Numbers)}): {label()}");
            Check(File.ReadAllBytes(StatsFile).AsSpan().SequenceEqual(bytes), () => "a readable file was changed: " + label());
            CheckNoRebuild(label);
            return;
        }
        Check(got.SequenceEqual(MigratedCounts), () => $"rebuilt as ({string.Join(",", got)}) instead of the migrated counts: {label()}");
        // Written again at once, whole and readable.
        var (_, _, _, json) = UidFile.Decode(File.ReadAllBytes(StatsFile));
        Check(json == "{\"m_levelCount\":11,\"m_interCount\":22,\"m_rewardCount\":33}", () => $"the rebuilt file holds {json}: {label()}");
        CheckRebuild(expected.Outcome, "data_corrupt_stats", label);
        int errors = lines.Count(l => l.Level == LogLevel.Error);
        var again = ExternalData.ReadStatsDataFromFile();
        Check(again.LevelCount == 11 && lines.Count(l => l.Level == LogLevel.Error) == errors, () => "the rebuilt file does not read back cleanly: " + label());
    }

    private void CheckNoRebuild(Func<string> label)
    {
        Check(analytics.Events.Count == 0, () => $"a readable file was reported ({string.Join(",", analytics.Events.Select(e => e.Name))}): {label()}");
        Check(!lines.Any(l => l.Level == LogLevel.Error), () => $"a readable file logged an error ({lines.First(l => l.Level == LogLevel.Error).Message}): {label()}");
    }

    private void CheckRebuild(ReadOutcome outcome, string eventName, Func<string> label)
    {
        var errors = lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        var message = outcome == ReadOutcome.FailedToParse ? "====[Failed to parse file! Rebuild!]====" : "====[Data corrupted! Rebuild!]====";
        Check(errors.Count > 0 && errors[^1] == message, () => $"logged [{string.Join(" | ", errors.Select(e => e.Split('\n')[0]))}] instead of {message}: {label()}");
        Check(analytics.Events.Select(e => e.Name).SequenceEqual(new[] { eventName }),
            () => $"reported [{string.Join(",", analytics.Events.Select(e => e.Name))}] instead of {eventName}: {label()}");
    }

    private static void Place(string path, byte[] bytes, SdkFile which)
    {
        if (File.Exists(path))
        {
            File.SetAttributes(path, FileAttributes.Normal);
            File.Delete(path);
        }
        File.WriteAllBytes(path, bytes);
        // As the game leaves it.
        if (which == SdkFile.User) File.SetAttributes(path, FileAttributes.ReadOnly);
    }

    private static void Check(bool condition, Func<string> message)
    {
        if (!condition) Assert.Fail(message());
    }
}
