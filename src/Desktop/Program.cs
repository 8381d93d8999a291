using Popforge.Platform;

namespace Popforge.Desktop;

/// <summary>The executable: the game in a window, or headless for tests, benchmarks and tools.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && !args[0].StartsWith('-'))
        {
            var command = Commands.CliCommands.Find(args[0]);
            if (command is null)
            {
                Console.Error.WriteLine($"popforge: unknown command '{args[0]}'");
                return 2;
            }
            return command.Run(args[1..]);
        }
        int frames = -1;
        bool headless = false;
        string? dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    headless = true;
                    break;
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n >= 0:
                    frames = n;
                    i++;
                    break;
                case "--data-dir" when i + 1 < args.Length:
                    dataDir = args[++i];
                    break;
                default:
                    Console.Error.WriteLine($"popforge: unknown option '{args[i]}'");
                    return 2;
            }
        }
        if (!headless)
        {
            Console.Error.WriteLine("popforge: the window is not built yet; run with --headless --frames N");
            return 1;
        }
        var engine = new Engine(new EngineOptions { DataDirectory = dataDir });
        Log.SetFile(Path.Combine(engine.Paths.DataDirectory, "popforge.log"));
        int count = frames < 0 ? 60 : frames;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < count; i++) engine.Step(1f / 60f);
        Console.WriteLine($"ran {count} frames headless on an empty scene in {watch.Elapsed.TotalMilliseconds:F1} ms (game time {engine.GameTime:F2} s)");
        return 0;
    }
}
