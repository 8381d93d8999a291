/*
 * Checks that stored settings reach the disk and survive bad values, damaged files, a killed
 * process and a failed write. The tests mostly read back by opening a second PrefsStore on the
 * same path, so the answer comes from the file and not from the memory of the store that wrote it.
 * Damage is reported to the log, which the tests read through host.Errors. The kill and the failed
 * write happen in a separate probe process, because they would otherwise hit the test runner
 * itself.
 */
using System.Diagnostics;
using Xunit;

namespace Popforge.Platform.Tests.Core;

public sealed class StorageTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void TypedKeysAreWrittenAtOnceAndReadBackByANewEngine()
    {
        Prefs.SetInt("CoinsCount", 130);
        Prefs.SetFloat("volume", 0.25f);
        Prefs.SetString("UUID", "abc");
        Assert.True(Prefs.HasKey("UUID"));
        Prefs.SetInt("gone", 1);
        Prefs.DeleteKey("gone");

        // Opened while the host is still running, so the values must already be in the file
        // without any closing step.
        var again = new PrefsStore(Path.Combine(host.DataDirectory, PrefsStore.FileName));
        Assert.Equal(130, again.GetInt("CoinsCount"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("abc", again.GetString("UUID"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(7, again.GetInt("missing", 7));
    }

    /// <summary>
    /// The file is JSON, which has no way to write NaN or an infinity as a number.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void ANumberTheFileCannotHoldIsRefusedAndTheFramesOtherChangesAreStillWritten(float bad)
    {
        var store = host.Engine.Prefs;
        store.BeginFrame();
        store.SetInt("CoinsCount", 40);
        // The refusal falls between two good changes in one frame: neither the 40 before it nor
        // the 0.5 after it may be lost.
        var refused = Assert.Throws<ArgumentOutOfRangeException>(() => store.SetFloat("EffectsVolume", bad));
        Assert.Contains("\"EffectsVolume\"", refused.Message);
        store.SetFloat("MusicVolume", 0.5f);
        store.EndFrame();

        var again = new PrefsStore(Path.Combine(host.DataDirectory, PrefsStore.FileName));
        Assert.Equal(40, again.GetInt("CoinsCount"));
        Assert.Equal(0.5f, again.GetFloat("MusicVolume"));
        Assert.False(again.HasKey("EffectsVolume"));
    }

    [Fact]
    public void SettingAnUnchangedValueDoesNotWrite()
    {
        Prefs.SetInt("k", 1);
        // Taken after the first SetInt, which does write; from here only a changed value may raise
        // the count.
        int writes = host.Engine.Prefs.WriteCount;
        Prefs.SetInt("k", 1);
        Assert.Equal(writes, host.Engine.Prefs.WriteCount);
        Prefs.SetInt("k", 2);
        // Shows that the count does move, so the equality above means something.
        Assert.Equal(writes + 1, host.Engine.Prefs.WriteCount);
    }

    /// <summary>
    /// In turn: cut off in the middle, not JSON, JSON with an array at the root, the right shape
    /// with text in place of a number, and an empty file.
    /// </summary>
    [Theory]
    [InlineData("{\"int\":{\"CoinsCount\":")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"int\":{\"CoinsCount\":\"many\"}}")]
    [InlineData("")]
    public void ADamagedFileIsLoggedKeptAsideAndReplacedByDefaults(string damaged)
    {
        // A directory of its own keeps the host's settings file out of the search for the file
        // kept aside.
        var dir = Path.Combine(host.DataDirectory, "damaged");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, PrefsStore.FileName);
        File.WriteAllText(path, damaged);
        var store = new PrefsStore(path);
        Assert.Equal(0, store.GetInt("CoinsCount"));
        Assert.Contains(host.Errors, e => e.Message.Contains(path) && e.Message.Contains("damaged"));
        var aside = Assert.Single(Directory.GetFiles(dir, PrefsStore.FileName + ".damaged-*"));
        // The file kept aside must hold the exact damaged text, so nothing the user had is thrown
        // away.
        Assert.Equal(damaged, File.ReadAllText(aside));
        store.SetInt("CoinsCount", 5);
        Assert.Equal(5, new PrefsStore(path).GetInt("CoinsCount"));
    }

    [Fact]
    public void AStoredValueSurvivesAProcessKilledRightAfterSettingIt()
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Popforge.Platform.Probe.dll");
        // The fixed seed gives the same targets on each run, though the exact moment of the kill
        // still varies.
        var random = new Random(11);
        for (int round = 0; round < 5; round++)
        {
            var dir = Path.Combine(host.DataDirectory, "kill" + round);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(probe);
            psi.ArgumentList.Add(dir);
            psi.ArgumentList.Add("100000");
            using var p = Process.Start(psi)!;
            int target = random.Next(5, 400);
            int last = 0;
            string? line;
            // Each number the probe prints confirms a stored value. Reading stops at the target,
            // at the end of the output or at a line that is not a number.
            while ((line = p.StandardOutput.ReadLine()) is not null && int.TryParse(line, out var v))
            {
                last = v;
                if (v >= target) break;
            }
            // SIGKILL: no chance to clean up.
            p.Kill();
            p.WaitForExit();
            var store = new PrefsStore(Path.Combine(dir, PrefsStore.FileName));
            int stored = store.GetInt("counter");
            // The probe keeps running until the kill, so the file may be ahead of the last line
            // read, but never behind it.
            Assert.True(stored >= last, $"round {round}: stored {stored} is older than the last confirmed value {last}");
            // "counter" and "text" are two writes: a kill between them leaves the text of the value before.
            var text = store.GetString("text");
            // The text is the counter modulo 500 in length: a counter of 503 goes with 3 letters,
            // or with 2 if the kill fell between the writes.
            Assert.True(text == new string('x', stored % 500) || text == new string('x', (stored - 1) % 500), $"round {round}: counter {stored} with a text of {text.Length}");
            Assert.All(text, c => Assert.Equal('x', c));
            // Opening the store would have logged a damaged file, so no error here means the kill
            // left no half-written one.
            Assert.DoesNotContain(host.Errors, e => e.Message.Contains(dir));
        }
    }

    [Fact]
    public async Task AWriteThatFailsForWantOfSpaceKeepsThePreviousFileAndLeavesNoTemporaryFile()
    {
        // The test needs bash and its ulimit, so it does nothing on Windows.
        if (OperatingSystem.IsWindows()) return;
        // A file-size limit stands in for a full disk: a write past it fails (the signal it would raise is
        // ignored, so the write answers an error as a full disk does).
        var dir = Path.Combine(host.DataDirectory, "full");
        var probe = Path.Combine(AppContext.BaseDirectory, "Popforge.Platform.Probe.dll");
        var psi = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        // The limit of 16 means 16 KiB in bash. The ignored signal and the limit both carry over
        // through exec, which also makes the exit code the probe's own. $0 and $1 are the two
        // arguments added after this script.
        psi.ArgumentList.Add("trap '' XFSZ; ulimit -f 16; exec dotnet \"$0\" full \"$1\"");
        // The runtime maps its code through a file it grows; without that mapping it starts under the limit.
        psi.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        psi.ArgumentList.Add(probe);
        psi.ArgumentList.Add(dir);
        using var p = Process.Start(psi)!;
        // Started before standard output is awaited, since a child blocks once a pipe that nobody
        // reads is full.
        var errTask = p.StandardError.ReadToEndAsync();
        var output = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync();
        var err = await errTask;
        var label = $"exit {p.ExitCode}\n{output}\n{err}";
        Assert.True(p.ExitCode == 0, label);
        // Kept after the small write, kept after the failed large one, and the next change is written.
        Assert.Equal(new[] { "kept", "kept", "kept" }, output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l is "kept" or "lost"));
        // Searched in both streams, so it does not matter which one the probe logs to.
        Assert.Contains("cannot write the stored settings", output + err);
        Assert.DoesNotContain(Directory.GetFileSystemEntries(dir), f => AtomicFile.IsTemporaryName(Path.GetFileName(f)));
    }
}
