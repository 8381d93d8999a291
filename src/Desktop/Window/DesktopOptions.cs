using System.Globalization;
using Popforge.Services;

namespace Popforge.Desktop.Window;

/// <summary>
/// The options of the executable when it plays (no sub-command), read once from the command line. Every
/// field states its default. The options are declared in <see cref="CommandLine"/>, so --help lists them with
/// those of the other assemblies and any code can read them there too.
/// </summary>
public sealed class DesktopOptions
{
    /// <summary>Window width in pixels (540 by default: a portrait phone picture).</summary>
    public int Width { get; init; } = 540;

    /// <summary>Window height in pixels (960 by default).</summary>
    public int Height { get; init; } = 960;

    /// <summary>No window, no renderer, no audio: the scene runs frame after frame in this process (off by default).</summary>
    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window is closed (60 frames when headless).</summary>
    public int? Frames { get; init; }

    /// <summary>A PNG written after the last frame; null writes none.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Per-user data folder; null uses POPFORGE_DATA_DIR or the platform's usual place.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Seed of the random source; null leaves it unseeded (a recorded run picks one and keeps it).</summary>
    public int? Seed { get; set; }

    /// <summary>Which scene to play: "game" (the default) or "demo", a small scene for trying the window out.</summary>
    public string SceneName { get; init; } = "game";

    /// <summary>Haptic feedback as a short sound (on by default).</summary>
    public bool HapticSound { get; init; } = true;

    /// <summary>Haptic feedback as a one-pixel shake of the picture (on by default).</summary>
    public bool HapticShake { get; init; } = true;

    /// <summary>Level to start on this launch (1-based, as the panel shows it); null plays the stored level.</summary>
    public int? Level { get; init; }

    /// <summary>The level designer's mode: R reads the level files again and restarts the current level.</summary>
    public bool Designer { get; init; }

    /// <summary>A file the run's input (every pointer and key event by frame, each frame's time step, the seed) is recorded into; null records nothing.</summary>
    public string? RecordPath { get; init; }

    public static readonly string[] SceneNames = { "game", "demo" };

    /// <summary>Declares this executable's options in <see cref="CommandLine"/> (safe to call again).</summary>
    public static void Declare()
    {
        CommandLine.Declare("headless", null, "run without a window (tests, benchmarks, machines with no display)");
        CommandLine.Declare("frames", "N", "exit after N frames");
        CommandLine.Declare("screenshot", "PATH", "write a PNG of the picture after the last frame");
        CommandLine.Declare("data-dir", "DIR", "keep the player's data in DIR (else POPFORGE_DATA_DIR or the usual per-user folder)");
        CommandLine.Declare("seed", "N", "seed the random source with N");
        CommandLine.Declare("width", "PIXELS", "window width (540 by default)");
        CommandLine.Declare("height", "PIXELS", "window height (960 by default)");
        CommandLine.Declare("scene", "NAME", "scene to play: game (default) or demo");
        CommandLine.Declare("no-haptic-sound", null, "no sound for haptic feedback");
        CommandLine.Declare("no-haptic-shake", null, "no picture shake for haptic feedback");
        CommandLine.Declare("level", "N", "start on level N (1 = the first, as the panel shows it) for this launch only; stored progress changes only when a level is won");
        CommandLine.Declare("designer", null, "level designer's mode: R reads the level files again and restarts the current level");
        CommandLine.Declare("record", "FILE", "record the run's input (pointer and keys by frame, time steps, seed) into FILE, for `replay`");
    }
    /// <summary>The engine these options ask for, its log written to popforge.log in its data folder.</summary>
    public Engine StartEngine()
    {
        var engine = new Engine(new EngineOptions
        {
            DataDirectory = DataDirectory,
            Seed = Seed,
            ScreenWidth = Width,
            ScreenHeight = Height,
        });
        Log.SetFile(Path.Combine(engine.Paths.DataDirectory, "popforge.log"));
        Log.Info(AppVersion.Banner);
        LocalServices.Install(engine);
        return engine;
    }


    /// <summary>
    /// Reads the values parsed into <see cref="CommandLine"/>. A value out of range throws a FormatException whose
    /// message names the option and says what it takes.
    /// </summary>
    public static DesktopOptions FromCommandLine()
    {
        var scene = CommandLine.Get("scene") ?? "game";
        if (!SceneNames.Contains(scene))
        {
            throw new FormatException($"--scene takes one of {string.Join(", ", SceneNames)}, not '{scene}'");
        }
        var screenshot = CommandLine.Get("screenshot");
        if (screenshot is not null && screenshot.Trim().Length == 0) throw new FormatException("--screenshot takes a file path, not an empty text");
        var dataDir = CommandLine.Get("data-dir");
        if (dataDir is not null && dataDir.Trim().Length == 0) throw new FormatException("--data-dir takes a folder path, not an empty text");
        return new DesktopOptions
        {
            Width = Positive("width", 540, 64, 16384),
            Height = Positive("height", 960, 64, 16384),
            Headless = CommandLine.Has("headless"),
            Frames = CommandLine.Has("frames") ? Positive("frames", 0, 0, int.MaxValue) : null,
            ScreenshotPath = screenshot,
            DataDirectory = dataDir,
            Seed = CommandLine.Has("seed") ? CommandLine.GetInt("seed", 0) : null,
            SceneName = scene,
            HapticSound = !CommandLine.Has("no-haptic-sound"),
            HapticShake = !CommandLine.Has("no-haptic-shake"),
            Level = CommandLine.Has("level") ? Positive("level", 1, 1, 100_000) : null,
            Designer = CommandLine.Has("designer"),
            RecordPath = CommandLine.Get("record"),
        };
    }

    private static int Positive(string name, int fallback, int min, int max)
    {
        int v = CommandLine.GetInt(name, fallback);
        if (v < min || v > max)
        {
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"--{name} takes a whole number from {min} to {max}, not {v}"));
        }
        return v;
    }
}
