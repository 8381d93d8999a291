using System.Globalization;
using System.Reflection;
using Popforge.Desktop.Commands;
using Popforge.Desktop.Window;
using Popforge.Platform;

namespace Popforge.Desktop;

/// <summary>The executable: the game in a window, or headless for tests, benchmarks and tools, or one of its commands.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        try
        {
            return Run(args);
        }
        catch (DataFolderException e)
        {
            // Every command and the game itself: an unusable data folder is named with its reason, nothing is written.
            Console.Error.WriteLine($"popforge: {e.Message}");
            return 2;
        }
    }

    private static int Run(string[] args)
    {
        if (args.Length > 0 && !args[0].StartsWith('-'))
        {
            var command = CliCommands.Find(args[0]);
            if (command is null)
            {
                Console.Error.WriteLine($"popforge: unknown command '{args[0]}' (see --help for the commands)");
                return 2;
            }
            return command.Run(args[1..]);
        }

        DesktopOptions.Declare();
        CommandLine.DeclareFrom(GameAssemblies());
        var error = CommandLine.Parse(args);
        DesktopOptions options;
        try
        {
            if (error is not null) throw new FormatException(error);
            options = DesktopOptions.FromCommandLine();
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"popforge: {e.Message}");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HelpText());
            return 0;
        }
        if (options.SceneName == "game")
        {
            // Content is checked before anything starts, so a broken file stops the game with its name and
            // field, and the player's stored data is not opened at all.
            try
            {
                SceneCatalog.GameContent = Popforge.Game.GameContent.Load();
            }
            catch (ContentException e)
            {
                Console.Error.WriteLine($"popforge: {e.Message}");
                return 2;
            }
        }
        try
        {
            if (options.Headless) return RunHeadless(options);
            return new GameWindow(options).Run();
        }
        catch (ContentException e)
        {
            // A broken content file stops the game before it starts: say which file and field, not a stack trace.
            Console.Error.WriteLine($"popforge: cannot start: {e.Message}");
            return 1;
        }
    }

    /// <summary>The usage text: the options of every assembly and the commands.</summary>
    public static string HelpText()
    {
        var lines = new List<string>
        {
            "usage: popforge [options]            play (in a window unless --headless)",
            "       popforge COMMAND [arguments]  run a tool",
            "",
            "options:",
        };
        var options = CommandLine.Options;
        int width = options.Count == 0 ? 0 : options.Max(o => o.Usage.Length);
        foreach (var o in options) lines.Add("  " + o.Usage.PadRight(width + 2) + o.Help);
        lines.Add("");
        lines.Add("commands:");
        foreach (var c in CliCommands.All) lines.Add("  " + c.Usage);
        lines.Add("");
        lines.Add("keys in the window: Esc pause, F11 full screen, F12 screenshot into the data folder");
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>The scene frame after frame with no window: 1/60 s a frame, as fast as the machine goes.</summary>
    private static int RunHeadless(DesktopOptions options)
    {
        if (options.ScreenshotPath is not null)
        {
            Console.Error.WriteLine("popforge: --screenshot needs the window; drop --headless (or run under xvfb-run)");
            return 2;
        }
        var engine = options.StartEngine();
        SceneCatalog.Load(engine, options.SceneName);
        int count = options.Frames ?? 60;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < count; i++) engine.Step(1f / 60f);
        engine.RaiseAppQuit();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ran {count} frames headless of scene '{options.SceneName}' in {watch.Elapsed.TotalMilliseconds:F1} ms (game time {engine.GameTime:F2} s)"));
        Log.SetFile(null);
        return 0;
    }

    /// <summary>The game's assemblies (this one, the engine, the SDK, the game), for the options they declare.</summary>
    private static IEnumerable<Assembly> GameAssemblies()
    {
        yield return typeof(Program).Assembly;
        foreach (var name in new[] { "Popforge.Platform", "Popforge.Services", "Popforge.Sdk", "Popforge.Game" })
        {
            Assembly? a = null;
            try
            {
                a = Assembly.Load(new AssemblyName(name));
            }
            catch (FileNotFoundException)
            {
                // A tool build without that part declares nothing for it.
            }
            if (a is not null) yield return a;
        }
    }
}
