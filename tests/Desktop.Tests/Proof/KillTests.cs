using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.Json;
using Xunit;

namespace Popforge.Desktop.Tests.Proof;

/// <summary>
/// The built game, playing headless, killed (SIGKILL: no quit hook, no flush) a hundred times at seeded
/// moments: during start-up, while the SDK writes its files, in the middle of play. A moment is a point in what
/// the game has done, read from what it prints (a start-up mark, the Nth write it announced or confirmed), never
/// a time on the clock, so a busy machine moves every kill to the same place in the game. After every kill the stored
/// settings, the two SDK files and the analytics events file must be readable, and the settings must hold
/// exactly the last write the game confirmed or the one it had announced after it (it prints each write before
/// it starts and once the file is in place; a write carries every change of one frame). Every data folder
/// is reused for a few kills, so a run starts on what the killed one left; a last, normal start on each folder
/// must then play with no error, report no damaged file and leave no temporary file of a cut-short write.
/// </summary>
public sealed class KillTests
{
    private const int Folders = 20;
    private const int KillsPerFolder = 5;
    private const int Lanes = 5;

    // Writes into play that a kill may wait for; the first level is won at about the eighth.
    private const int LatestWrite = 60;

    // A game that has not reached its moment by then is stuck: no machine is that slow.
    private static readonly TimeSpan Stuck = TimeSpan.FromMinutes(3);

    // The files the kills must have met often enough to prove something about each.
    private static readonly string[] RequiredFiles = { PrefsStore.FileName, "identifier.uid", "statsInfo.uid", LocalAnalyticsClient.RelativePath };

    private static string Game => Path.Combine(AppContext.BaseDirectory, "Popforge.Desktop.dll");

    [Fact]
    public void KilledAtRandomWhilePlayingTheGameLeavesEveryFileReadableAndNoStoredValueOlderThanItsLastConfirmedWrite()
    {
        Assert.True(File.Exists(Game), "the game was not built beside the tests: " + Game);
        var root = Path.Combine(Path.GetTempPath(), "popforge-kill-" + Guid.NewGuid().ToString("N"));
        var failures = new ConcurrentQueue<string>();
        var seen = new ConcurrentDictionary<string, int>();
        try
        {
            Parallel.For(0, Folders, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, folder =>
            {
                try
                {
                    PlayAndKill(Path.Combine(root, "f" + folder), folder, seen);
                }
                catch (Exception e)
                {
                    failures.Enqueue($"folder {folder}: {e.Message}");
                }
            });
        }
        finally
        {
            try
            {
                Directory.Delete(root, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        Assert.True(failures.IsEmpty, string.Join("\n\n", failures));
        // Kills that never found a file prove nothing about it.
        foreach (var file in RequiredFiles)
        {
            Assert.True(seen.GetValueOrDefault(file) >= 10, $"only {seen.GetValueOrDefault(file)} of {Folders * KillsPerFolder} kills found {file}");
        }
    }

    private static void PlayAndKill(string dir, int folder, ConcurrentDictionary<string, int> seen)
    {
        var random = new Random(7000 + folder);
        for (int kill = 0; kill < KillsPerFolder; kill++)
        {
            // From the middle of start-up to a few level runs in.
            var moment = Moment.Draw(random);
            var (lastSave, inFlight) = RunAndKill(dir, seed: folder * 100 + kill, moment);
            CheckFiles(dir, lastSave, inFlight, $"kill {kill} {moment}", seen);
        }

        // A normal start on what the kills left: it plays, logs no error and finds nothing damaged.
        var (code, text) = Run(dir, "autoplay", "--runs", "2", "--seed", (folder + 1).ToString(), "--data-dir", dir);
        if (code != 0) throw new Exception($"the start after the kills failed with exit code {code}:\n{text}");
        foreach (var sign in new[] { "Data corrupted", "Failed to parse", "damaged" })
        {
            if (text.Contains(sign, StringComparison.Ordinal)) throw new Exception($"the start after the kills found a damaged file ({sign}):\n{text}");
        }
        // A write cut short by a kill leaves its temporary file; the next start removes every one of them.
        var leftovers = Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories).Where(f => AtomicFile.IsTemporaryName(Path.GetFileName(f))).ToList();
        if (leftovers.Count > 0) throw new Exception("temporary files survived the start after the kills: " + string.Join(", ", leftovers));
        var events = AnalyticsRecord.ReadFile(Path.Combine(dir, LocalAnalyticsClient.RelativePath));
        if (events.Any(e => e.Name.StartsWith("data_corrupt", StringComparison.Ordinal)))
        {
            throw new Exception("an SDK file was rebuilt: " + string.Join(",", events.Select(e => e.Name)));
        }
    }

    /// <summary>
    /// Where a kill lands, as what the game has printed by then: its <see cref="Count"/>th start-up mark (the
    /// first frame being begun, then stepped, around the SDK's first writes; the first write announced stands in
    /// for a mark the game no longer prints), or its <see cref="Count"/>th write announced (the kill meets the
    /// write on its way to the disk) or confirmed (between writes, while the SDK writes what the play raised).
    /// </summary>
    private readonly record struct Moment(string Kind, int Count)
    {
        public const string Mark = "startup:", Announced = "saving #", Confirmed = "saved #";

        public static Moment Draw(Random random)
        {
            int pick = random.Next(10);
            return pick switch
            {
                < 2 => new Moment(Mark, 1 + pick),
                < 6 => new Moment(Announced, random.Next(1, LatestWrite + 1)),
                _ => new Moment(Confirmed, random.Next(1, LatestWrite + 1)),
            };
        }

        public override string ToString() => Kind switch
        {
            Mark => $"at start-up mark {Count}",
            Announced => $"once write #{Count} was announced",
            _ => $"once write #{Count} was confirmed",
        };
    }

    private static (string? LastSave, string? InFlight) RunAndKill(string dir, int seed, Moment moment)
    {
        var psi = Start("autoplay", "--runs", "100000", "--seed", seed.ToString(), "--data-dir", dir);
        psi.Environment[PrefsStore.TraceVariable] = "1";
        psi.Environment["POPFORGE_STARTUP_MARKS"] = "1";
        var saves = new string?[2];
        string? announced = null;
        int marks = 0, announcements = 0, confirmations = 0;
        using var reached = new ManualResetEventSlim();
        var output = new ConcurrentQueue<string>();
        using var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (e.Data.StartsWith(Moment.Announced, StringComparison.Ordinal))
            {
                lock (saves) announced = e.Data;
                int n = Interlocked.Increment(ref announcements);
                if (moment.Kind == Moment.Announced ? n == moment.Count : moment.Kind == Moment.Mark) reached.Set();
            }
            else if (e.Data.StartsWith(Moment.Confirmed, StringComparison.Ordinal))
            {
                lock (saves)
                {
                    saves[0] = saves[1];
                    saves[1] = e.Data;
                }
                if (moment.Kind == Moment.Confirmed && Interlocked.Increment(ref confirmations) == moment.Count) reached.Set();
            }
            else
            {
                output.Enqueue(e.Data);
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (e.Data.StartsWith(Moment.Mark, StringComparison.Ordinal) && moment.Kind == Moment.Mark && Interlocked.Increment(ref marks) == moment.Count) reached.Set();
            output.Enqueue(e.Data);
        };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        // Waits for the game to get there, watching that it is still running: the short waits only look again.
        var waited = Stopwatch.StartNew();
        while (!reached.Wait(50))
        {
            if (p.HasExited) throw new Exception($"the game ended by itself (exit code {p.ExitCode}) before the kill {moment}:\n{string.Join("\n", output)}");
            if (waited.Elapsed > Stuck)
            {
                p.Kill(entireProcessTree: true);
                throw new Exception($"the game never got to the kill {moment} in {Stuck.TotalMinutes} minutes:\n{string.Join("\n", output)}");
            }
        }
        // Process.Kill sends SIGKILL: the game gets no chance to finish a write or run its quit hook.
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        lock (saves)
        {
            // The kill can cut the last confirmation in the middle of its line: then the one before it is the
            // last whole one (and the write the cut line confirmed is the one allowed beyond it).
            var confirmed = saves[1] is { } last && !Confirms(last) ? saves[0] : saves[1];
            // The write announced after the last confirmed one may have reached the disk; a cut announcement
            // means the write never started.
            string? inFlight = announced is not null && Confirms(announced) && Number(announced) > (confirmed is null ? 0 : Number(confirmed)) ? announced : null;
            return (confirmed, inFlight);
        }
    }

    // "saved #12 {...}" or "saving #12 {...}": 12.
    private static int Number(string line)
    {
        int hash = line.IndexOf('#');
        int space = line.IndexOf(' ', hash);
        return int.Parse(line[(hash + 1)..space], System.Globalization.CultureInfo.InvariantCulture);
    }

    private static bool Confirms(string line)
    {
        try
        {
            StoredState.Parse(SavedJson(line));
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return false;
        }
    }

    private static string SavedJson(string line)
    {
        int space = line.IndexOf(' ', line.IndexOf('#'));
        return space < 0 ? "" : line[(space + 1)..];
    }

    private static void CheckFiles(string dir, string? lastSave, string? inFlight, string where, ConcurrentDictionary<string, int> seen)
    {
        var settings = Path.Combine(dir, PrefsStore.FileName);
        if (File.Exists(settings))
        {
            seen.AddOrUpdate(PrefsStore.FileName, 1, (_, n) => n + 1);
            Dictionary<string, string> onDisk;
            try
            {
                onDisk = StoredState.Parse(File.ReadAllText(settings));
            }
            catch (Exception e) when (e is JsonException or FormatException)
            {
                throw new Exception($"{where}: the settings cannot be read: {e.Message}\n{File.ReadAllText(settings)}");
            }
            if (lastSave is not null)
            {
                // "saved #N {json}": the disk holds that write, or the one announced after it.
                var differ = StoredState.Differences(StoredState.Parse(SavedJson(lastSave)), onDisk);
                bool isNext = inFlight is not null && StoredState.Differences(StoredState.Parse(SavedJson(inFlight)), onDisk).Count == 0;
                if (differ.Count > 0 && !isNext)
                {
                    throw new Exception($"{where}: the settings are neither the last confirmed write nor the one announced after it; they differ in {string.Join(", ", differ)}\nconfirmed {lastSave}\nannounced {inFlight}\non disk {File.ReadAllText(settings)}");
                }
            }
        }
        else if (lastSave is not null)
        {
            throw new Exception($"{where}: a write was confirmed ({lastSave}) but there is no settings file");
        }

        var user = Path.Combine(dir, "identifier.uid");
        if (File.Exists(user))
        {
            seen.AddOrUpdate("identifier.uid", 1, (_, n) => n + 1);
            Guard(where, () => UidFileCheck.Read(user, ("m_uuid", JsonValueKind.String), ("m_consentSatus", JsonValueKind.Number)));
        }
        var stats = Path.Combine(dir, "statsInfo.uid");
        if (File.Exists(stats))
        {
            seen.AddOrUpdate("statsInfo.uid", 1, (_, n) => n + 1);
            Guard(where, () => UidFileCheck.Read(stats, ("m_levelCount", JsonValueKind.Number), ("m_interCount", JsonValueKind.Number), ("m_rewardCount", JsonValueKind.Number)));
        }
        var events = Path.Combine(dir, LocalAnalyticsClient.RelativePath);
        if (File.Exists(events))
        {
            seen.AddOrUpdate(LocalAnalyticsClient.RelativePath, 1, (_, n) => n + 1);
            Guard(where, () => AnalyticsRecord.ReadFile(events));
        }
    }

    private static void Guard(string where, Action read)
    {
        try
        {
            read();
        }
        catch (Exception e) when (e is JsonException or FormatException or IOException)
        {
            throw new Exception($"{where}: {e.Message}");
        }
    }

    private static (int Code, string Output) Run(string dir, params string[] args)
    {
        using var p = Process.Start(Start(args))!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Stuck))
        {
            p.Kill(entireProcessTree: true);
            throw new Exception($"the game on {dir} did not finish within {Stuck.TotalMinutes} minutes");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static ProcessStartInfo Start(params string[] args)
    {
        // The built dll straight through the host: no build step, no project evaluation per start.
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(Game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment.Remove("POPFORGE_DATA_DIR");
        psi.Environment.Remove(PrefsStore.TraceVariable);
        return psi;
    }
}
