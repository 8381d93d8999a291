/*
 * Records short headless sessions of the game scene into a temporary file, loads that file back
 * and checks how the replay command judges it. RecordPlayThrough lets an AutoPlayer play, while
 * the key test presses the window keys itself; both attach the recorder before the scene loads and
 * finish it after the quit event, with the host still alive. The recording then goes to
 * ReplayCommand.Replay, or through Program.Main where the exit code matters: 0 for a match, 1 for
 * a difference, 2 for an unreadable file. Console writers, command line values and the log file
 * are shared by the process, so Dispose puts them back after each test.
 */
using Popforge.Desktop.Commands;
using Popforge.Game;
using Popforge.Services;
using Xunit;

namespace Popforge.Desktop.Tests.Commands;

/// <summary>
/// A play-through recorded as it is played and replayed frame by frame on the real scene: the replay must end
/// with the same stored settings, byte for byte, and the same analytics records (clock values aside). A
/// recording changed by one pointer position must not.
/// </summary>
[Collection(ProcessWideCollection.Name)]
public sealed class ReplayTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "popforge-replay-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Taken by the initialisers, before the constructor body swaps the console writers, so Dispose
    /// has the real ones to restore.
    /// </summary>
    private readonly TextWriter savedOut = Console.Out;
    private readonly TextWriter savedErr = Console.Error;

    public ReplayTests()
    {
        Directory.CreateDirectory(dir);
        Console.SetOut(new StringWriter());
        Console.SetError(new StringWriter());
    }

    public void Dispose()
    {
        Console.SetOut(savedOut);
        Console.SetError(savedErr);
        CommandLine.ClearValues();
        LevelManager.LaunchLevel = null;
        // The log is detached from its file before the folder is deleted, since a file still held
        // open could block the delete.
        Log.SetFile(null);
        if (Directory.Exists(dir))
        {
            // A read-only file can make the recursive delete fail, so the attributes are reset
            // first.
            foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories)) File.SetAttributes(f, FileAttributes.Normal);
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Plays <paramref name="runs"/> level runs as a tester would, recorded into the file it answers.</summary>
    private string RecordPlayThrough(int runs, int seed)
    {
        var data = Path.Combine(dir, "data");
        var file = Path.Combine(dir, "play.rec");
        CommandLine.ClearValues();
        ServiceOptions.Check();
        // Declared before the host, so it is disposed after it, when the method returns; callers
        // read the file only after that.
        using var recorder = InputRecorder.Start(file, data, seed, "game", null, 540, 960);
        using (var host = new HeadlessHost(seed, data))
        {
            LocalServices.Install(host.Engine);
            recorder.Attach(host.Engine);
            host.Load(() => GameScene.Build(host.Engine, GameContent.Load()));
            host.RunFor(1f);
            var player = new AutoPlayer(host, seed);
            player.Play(runs);
            // A session without a purchase or merge would make the later comparison prove little,
            // so such a seed fails here.
            Assert.True(player.Purchases + player.Merges > 0);
            host.Engine.RaiseAppQuit();
            recorder.Finish(host.Engine);
        }
        return file;
    }

    [Fact]
    public void ARecordedPlayThroughReplaysToTheSameStoredSettingsAndEvents()
    {
        var file = RecordPlayThrough(runs: 4, seed: 7);
        var recording = InputRecording.Load(file);
        Assert.Equal(7, recording.Seed);
        Assert.Contains(recording.Frames, f => f.PointerDown == true);
        Assert.Contains("CoinsCount", recording.EndSettings);
        Assert.Contains(recording.EndEvents!, e => e.Contains("\"level_start\"", StringComparison.Ordinal));

        var output = new StringWriter();
        var outcome = ReplayCommand.Replay(recording, windowSpeed: null, output);
        // The replay's own report is the failure message, so a mismatch shows what differed and
        // not just a wrong code.
        Assert.True(outcome.Code == 0, output.ToString());
        Assert.True(outcome.SettingsMatch && outcome.EventsMatch);
        Assert.Contains($"{recording.Frames.Count} frames", output.ToString());

        // The same through the command line, exit code and all.
        Assert.Equal(0, Program.Main(new[] { "replay", file, "--headless" }));
    }

    [Fact]
    public void PurchasesAndDropsMadeWithTheGameKeysReplayToTheSameStoredSettings()
    {
        // In the window B and Space press BUY and DROP! before the frame runs; the recording holds only the keys.
        var data = Path.Combine(dir, "keys-data");
        Directory.CreateDirectory(data);
        // The stored start state gives enough coins for two purchases, and it must be on disk
        // before the recorder and host open the folder.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"int\":{\"TutorIndex\":5,\"CoinsCount\":500},\"float\":{},\"string\":{}}");
        var file = Path.Combine(dir, "keys.rec");
        CommandLine.ClearValues();
        ServiceOptions.Check();
        using (var recorder = InputRecorder.Start(file, data, 5, "game", null, 540, 960))
        using (var host = new HeadlessHost(5, data))
        {
            LocalServices.Install(host.Engine);
            recorder.Attach(host.Engine);
            host.Load(() => GameScene.Build(host.Engine, GameContent.Load()));
            host.RunFor(1f);
            int pressed = 0;
            foreach (var (key, button) in new[] { (Key.B, "Buy button"), (Key.B, "Buy button"), (Key.Space, "Drop button") })
            {
                host.Engine.Keyboard.Press(key);
                // The button is pressed between the key press and the frame, the order the window
                // uses. The result is counted because a press that found no button would otherwise
                // pass unnoticed.
                if (Popforge.Desktop.Window.WindowKeys.Press(host.Engine, button)) pressed++;
                host.Step();
                // The key is down for one frame only; without the release the second B would not
                // be a new press.
                host.Engine.Keyboard.Release(key);
                host.Frames(20);
            }
            Assert.Equal(3, pressed);
            host.RunFor(2f);
            host.Engine.RaiseAppQuit();
            recorder.Finish(host.Engine);
        }
        // Loaded only after the using block has disposed the recorder and the host. Two B presses
        // must give a BuyCounter of 2.
        var recording = InputRecording.Load(file);
        Assert.Contains("\"BuyCounter\":2", recording.EndSettings);

        var output = new StringWriter();
        var outcome = ReplayCommand.Replay(recording, windowSpeed: null, output);
        Assert.True(outcome.Code == 0, output.ToString());
    }

    [Fact]
    public void AReplayThatDivergesSaysWhatDiffersAndExitsWith1()
    {
        var file = RecordPlayThrough(runs: 2, seed: 3);
        // Move the first press of the recording far off every button: the run plays out differently.
        var lines = File.ReadAllLines(file);
        int press = Array.FindIndex(lines, l => l.Contains("\"pd\":true", StringComparison.Ordinal));
        // FindIndex answers -1 when no press was recorded, and index 0 is the header line, so a
        // frame line is above 0.
        Assert.True(press > 0);
        // Rewrites for example "px":270,"py":800, to "px":2,"py":2, and leaves the rest of the
        // line alone. Each value is matched up to the next comma, so py must not be the last
        // field.
        lines[press] = System.Text.RegularExpressions.Regex.Replace(lines[press], "\"px\":[^,]+,\"py\":[^,]+", "\"px\":2,\"py\":2");
        File.WriteAllLines(file, lines);

        var output = new StringWriter();
        var outcome = ReplayCommand.Replay(InputRecording.Load(file), windowSpeed: null, output);
        Assert.Equal(1, outcome.Code);
        Assert.Contains("DIFFER", output.ToString());
        Assert.True(Directory.Exists(outcome.DataDirectory));
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"kind\":\"something else\"}", "field 'kind'")]
    [InlineData("{\"kind\":\"popforge-recording\",\"version\":1,\"seed\":1,\"scene\":\"game\",\"width\":540,\"height\":960}\n{\"f\":1,\"dt\":\"fast\"}", "line 2")]
    public void AFileThatIsNoRecordingIsRefusedWith2(string text, string named)
    {
        var file = Path.Combine(dir, "bad.rec");
        File.WriteAllText(file, text);
        var error = new StringWriter();
        Console.SetError(error);
        Assert.Equal(2, Program.Main(new[] { "replay", file, "--headless" }));
        Assert.Contains(named, error.ToString());
    }
}
