using System.CommandLine;
using System.Globalization;
using Popforge.Desktop.Window;
using Popforge.Game;
using Popforge.Services;

namespace Popforge.Desktop.Commands;

/// <summary>
/// For testers: `replay FILE [--headless] [--speed X]` plays a run recorded with --record FILE again, frame by
/// frame on the real scene, in a fresh data folder that starts as the recorded run's did: the same seed, time
/// steps, picture size, pointer and keys. At the end it compares the stored settings (byte for byte) and the
/// analytics records (clock values and the random user id aside) with the recording's, and says what differs.
/// Exit code 0 when both match, 1 when something differs, 2 for a file that is not a recording.
/// </summary>
public sealed class ReplayCommand : ICliCommand
{
    private readonly Argument<string> fileArgument = new("FILE") { Description = "the recording, as --record FILE wrote it" };
    private readonly Option<double?> speedOption = CliOptions.Number("--speed", "X", "in the window, play X times as fast as recorded (0.1 to 16; headless runs as fast as it can)", 0.1, 16);

    public string Name => "replay";

    public string Description => "play a recorded run again frame by frame and check that the stored settings and events come out the same";

    public IReadOnlyCollection<string> SharedOptions { get; } = new[] { "headless" };

    public void Configure(Command command)
    {
        command.Add(fileArgument);
        command.Add(speedOption);
    }

    public int Run(ParseResult result)
    {
        var given = result.GetValue(fileArgument) ?? "";
        if (given.Trim().Length == 0) return Fail("replay: FILE is empty; name the recording");
        var path = Path.GetFullPath(given);
        if (!File.Exists(path)) return Fail($"replay: {path} does not exist");
        InputRecording recording;
        try
        {
            recording = InputRecording.Load(path);
        }
        catch (FormatException e)
        {
            return Fail("replay: " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Fail($"replay: {path} cannot be read: {e.Message}");
        }
        bool headless = CommandLine.Has("headless");
        double speed = result.GetValue(speedOption) ?? 1;
        var outcome = Replay(recording, headless ? null : speed, Console.Out);
        return outcome.Code;
    }

    public sealed record Outcome(int Code, bool SettingsMatch, bool EventsMatch, string DataDirectory);

    /// <summary>
    /// Replays <paramref name="recording"/> headless (<paramref name="windowSpeed"/> null) or in the window at that
    /// speed; the data folder is kept when something differs, so it can be looked at.
    /// </summary>
    public static Outcome Replay(InputRecording recording, double? windowSpeed, TextWriter output)
    {
        GameContent? content = null;
        if (recording.Scene == "game")
        {
            content = GameContent.TryLoad(out var problems);
            if (content is null)
            {
                ValidateCommand.Report(problems, Console.Error);
                return new Outcome(2, false, false, "");
            }
        }
        // The testers' service options of the recorded run, and nothing else.
        CommandLine.ClearValues();
        foreach (var (name, value) in recording.ServiceOptions) CommandLine.Set(name, value);
        ServiceOptions.Check();

        var data = Path.Combine(Path.GetTempPath(), "popforge-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        foreach (var (file, bytes) in recording.StartData) File.WriteAllBytes(Path.Combine(data, file), bytes);

        var engine = new Engine(new EngineOptions { DataDirectory = data, Seed = recording.Seed, ScreenWidth = recording.Width, ScreenHeight = recording.Height });
        LocalServices.Install(engine);
        var player = new InputPlayer(recording);
        engine.PointerSource = player.Pointer;
        LevelManager.LaunchLevel = recording.Level;
        SceneCatalog.GameContent = content;
        SceneCatalog.Designer = false;
        int code;
        if (windowSpeed is double speed)
        {
            code = new GameWindow(new DesktopOptions { Width = recording.Width, Height = recording.Height, SceneName = recording.Scene }).Replay(engine, player, speed);
            if (code != 0) return new Outcome(code, false, false, data);
        }
        else
        {
            var host = new GameHost(engine, new HeadlessBackend());
            SceneCatalog.Load(engine, recording.Scene);
            while (player.Next(engine) is { } dt) host.RunFrame(dt);
            host.Quit();
        }
        LevelManager.LaunchLevel = null;
        return Compare(recording, engine, player, data, output);
    }

    private static Outcome Compare(InputRecording recording, Engine engine, InputPlayer player, string data, TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"replay: {player.FramesPlayed} frames, {engine.GameTime:0.0} s of game time, seed {recording.Seed}"));
        if (player.FrameMismatch is { } mismatch)
        {
            output.WriteLine("replay: " + mismatch);
            return new Outcome(1, false, false, data);
        }
        if (recording.EndSettings is null || recording.EndEvents is null)
        {
            output.WriteLine("replay: the recording has no end (was the run killed?): nothing to compare with; the replay's data is in " + data);
            return new Outcome(1, false, false, data);
        }
        var settingsPath = Path.Combine(data, PrefsStore.FileName);
        var settings = File.Exists(settingsPath) ? File.ReadAllText(settingsPath) : "";
        bool settingsMatch = settings == recording.EndSettings;
        output.WriteLine(settingsMatch ? "replay: stored settings match the recording's byte for byte" : "replay: stored settings DIFFER from the recording's:");
        if (!settingsMatch)
        {
            output.WriteLine("  recorded: " + TextEscape.Escape(recording.EndSettings));
            output.WriteLine("  replayed: " + TextEscape.Escape(settings));
        }
        var recorded = recording.EndEvents.Select(InputRecording.Comparable).ToList();
        var replayed = InputRecorder.ReadEventsSince(Path.Combine(data, LocalAnalyticsClient.RelativePath), 0).Select(InputRecording.Comparable).ToList();
        // The events a recording started with were already in its file; only what the run added counts.
        bool eventsMatch = recorded.SequenceEqual(replayed);
        output.WriteLine(eventsMatch ? $"replay: the {recorded.Count} analytics records match (clock values aside)" : $"replay: analytics records DIFFER ({recorded.Count} recorded, {replayed.Count} replayed):");
        if (!eventsMatch)
        {
            int first = Enumerable.Range(0, Math.Min(recorded.Count, replayed.Count)).FirstOrDefault(i => recorded[i] != replayed[i], Math.Min(recorded.Count, replayed.Count));
            output.WriteLine($"  first difference at record {first + 1}:");
            output.WriteLine("  recorded: " + TextEscape.Escape(first < recorded.Count ? recorded[first] : "(none)"));
            output.WriteLine("  replayed: " + TextEscape.Escape(first < replayed.Count ? replayed[first] : "(none)"));
        }
        Log.SetFile(null);
        if (settingsMatch && eventsMatch)
        {
            TryDelete(data);
            return new Outcome(0, true, true, "");
        }
        output.WriteLine("replay: the replay's data folder is kept: " + data);
        return new Outcome(1, settingsMatch, eventsMatch, data);
    }

    private static void TryDelete(string dir)
    {
        try
        {
            foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories)) File.SetAttributes(f, FileAttributes.Normal);
            Directory.Delete(dir, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"replay: could not remove {dir}: {e.Message}");
        }
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}

/// <summary>Feeds a recording's frames to an engine: before each step the time scale, picture size, pointer and keys.</summary>
public sealed class InputPlayer
{
    private readonly InputRecording recording;
    private int index;

    public InputPlayer(InputRecording recording) => this.recording = recording;

    public ScriptedPointer Pointer { get; } = new();

    public int FramesPlayed => index;

    public int FrameCount => recording.Frames.Count;

    /// <summary>Set when the engine's frame numbers stop following the recording's.</summary>
    public string? FrameMismatch { get; private set; }

    /// <summary>Prepares the next frame on <paramref name="engine"/> and answers its time step; null at the end.</summary>
    public float? Next(Engine engine)
    {
        if (FrameMismatch is not null || index >= recording.Frames.Count) return null;
        var f = recording.Frames[index];
        if (f.Number != engine.FrameCount + 1)
        {
            FrameMismatch = $"frame {engine.FrameCount + 1} of the replay meets frame {f.Number} of the recording (line {index + 2}); the recording skips or repeats frames";
            return null;
        }
        index++;
        if (f.TimeScale is float ts) engine.TimeScale = ts;
        if (f.ScreenWidth is int w) engine.ScreenWidth = w;
        if (f.ScreenHeight is int h) engine.ScreenHeight = h;
        if (f.PointerX is float x && f.PointerY is float y) Pointer.Position = new System.Numerics.Vector2(x, y);
        if (f.PointerDown is bool d) Pointer.IsDown = d;
        if (f.Keys is not null)
        {
            bool consoleOpen = engine.FindFirst<DebugConsole>() is { IsOpen: true };
            foreach (var (key, down) in f.Keys)
            {
                if (down) engine.Keyboard.Press(key);
                else engine.Keyboard.Release(key);
            }
            PressGameButton(engine, f.Keys, playing: !consoleOpen);
        }
        if (!string.IsNullOrEmpty(f.Typed)) engine.Keyboard.Type(f.Typed);
        return f.Dt;
    }

    /// <summary>
    /// Space, B and N press DROP!, BUY and NEXT in the window before the frame runs, as a click would; a replay
    /// presses them at the same point of the same frame, or a run played with the keys would not replay.
    /// </summary>
    private static void PressGameButton(Engine engine, List<(Key Key, bool Down)> keys, bool playing)
    {
        bool Pressed(Key key) => keys.Contains((key, true));
        var held = engine.Keyboard;
        var chord = new WindowKeys.Chord(
            Space: Pressed(Key.Space), B: Pressed(Key.B), N: Pressed(Key.N),
            Escape: false, F11: false, Enter: false, F12: false, Q: false,
            Alt: held.IsHeld(Key.LeftAlt) || held.IsHeld(Key.RightAlt),
            Control: held.IsHeld(Key.LeftControl) || held.IsHeld(Key.RightControl),
            Command: false);
        if (WindowKeys.ButtonFor(WindowKeys.Decide(chord, playing)) is { } button) WindowKeys.Press(engine, button);
    }
}
