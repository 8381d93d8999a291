using System.Globalization;
using Popforge.Desktop.Commands;
using Popforge.Desktop.Window;
using Popforge.Game;

namespace Popforge.Desktop;

/// <summary>The executable: the game in a window, or headless for tests, benchmarks and tools, or one of its commands.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        try
        {
            return Cli.Run(args, _ => Play());
        }
        catch (DataFolderException e)
        {
            // Every command and the game itself: an unusable data folder is named with its reason, nothing is written.
            Console.Error.WriteLine($"popforge: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file the work needed could not be read or written (a full disk, a permission): the work failed.
            Console.Error.WriteLine($"popforge: {e.Message}");
            return 1;
        }
    }

    /// <summary>The game (no sub-command): options read, content checked, then the window or the headless loop.</summary>
    private static int Play()
    {
        StartupMarks.Mark("options");
        var options = DesktopOptions.FromCommandLine();
        // A recorded run keeps its seed, so a replay draws the same random numbers.
        if (options.RecordPath is not null && options.Seed is null) options.Seed = Random.Shared.Next();
        LevelManager.LaunchLevel = options.Level;
        SceneCatalog.Designer = options.Designer;
        if (options.SceneName == "game")
        {
            // Content is checked before anything starts, so a broken file stops the game with its name and
            // field, and the player's stored data is not opened at all. In the window the check runs while the
            // window is made, unseen; it is shown only once the content passed.
            if (!options.Headless)
            {
                // The content tables and the service options are read side by side (the content by the window's
                // own worker, see GameWindow); the content's problems are reported first, as when they were read
                // one after the other.
                var services = Task.Run(CheckServiceOptions);
                return new GameWindow(options)
                {
                    BeforeShowing = () =>
                    {
                        if (ReadContent() is int failed)
                        {
                            _ = services.Exception;
                            return failed;
                        }
                        services.GetAwaiter().GetResult();
                        return null;
                    },
                }.Run();
            }
            if (ReadContent() is int failed) return failed;
            CheckServiceOptions();
        }
        if (options.Headless) return RunHeadless(options);
        return new GameWindow(options).Run();
    }

    /// <summary>The game's content read and checked: null when it is sound, else the exit code (its problems reported).</summary>
    private static int? ReadContent()
    {
        var content = GameContent.TryLoad(out var problems);
        StartupMarks.Mark("content read");
        if (content is null)
        {
            ValidateCommand.Report(problems, Console.Error);
            return 2;
        }
        SceneCatalog.GameContent = content;
        return null;
    }

    private static void CheckServiceOptions()
    {
        ServiceOptions.Check();
        StartupMarks.Mark("service options checked");
    }

    /// <summary>The scene frame after frame with no window: 1/60 s a frame, as fast as the machine goes.</summary>
    private static int RunHeadless(DesktopOptions options)
    {
        if (options.ScreenshotPath is not null)
        {
            Console.Error.WriteLine("popforge: --screenshot needs the window; drop --headless (or run under xvfb-run)");
            return 2;
        }
        using var recorder = options.RecordPath is { } recordPath
            ? InputRecorder.Start(recordPath, AppPaths.FullPathOf(options.DataDirectory ?? AppPaths.DefaultDataDirectory()), options.Seed ?? 0, options.SceneName, options.Level, options.Width, options.Height)
            : null;
        var engine = options.StartEngine();
        recorder?.Attach(engine);
        var host = new GameHost(engine, new HeadlessBackend());
        SceneCatalog.Load(engine, options.SceneName);
        int count = options.Frames ?? 60;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        host.Run(count);
        recorder?.Finish(engine);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ran {count} frames headless of scene '{options.SceneName}' in {watch.Elapsed.TotalMilliseconds:F1} ms (game time {engine.GameTime:F2} s)"));
        Log.SetFile(null);
        return 0;
    }
}
