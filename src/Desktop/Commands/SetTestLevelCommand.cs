using System.Globalization;
using Popforge.Game;
using Popforge.Platform;

namespace Popforge.Desktop.Commands;

/// <summary>
/// For testers: stores a level template index as the current level, so the next launch starts on it. The
/// shown level number is left as it is. Works on the data folder of --data-dir, POPFORGE_DATA_DIR or the
/// usual per-user place.
/// </summary>
public sealed class SetTestLevelCommand : ICliCommand
{
    public string Name => "set-test-level";

    public string Usage => "set-test-level N [--data-dir DIR]   start the next launch on level template N (0 = first)";

    public int Run(string[] args)
    {
        int? index = null;
        string? dataDir = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--data-dir")
            {
                if (i + 1 >= args.Length)
                {
                    Console.Error.WriteLine("set-test-level: --data-dir needs a folder");
                    return 2;
                }
                dataDir = args[++i];
            }
            else if (index is null && int.TryParse(args[i], NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            {
                index = n;
            }
            else
            {
                Console.Error.WriteLine($"set-test-level: '{args[i]}' is not a level template index (a whole number 0 or more)");
                return 2;
            }
        }
        if (index is null)
        {
            Console.Error.WriteLine("set-test-level: give the level template index, e.g. set-test-level 2");
            return 2;
        }
        var engine = new Engine(new EngineOptions { DataDirectory = dataDir });
        using var entered = engine.Enter();
        var levels = new LevelManager { testLevelIndex = index.Value };
        levels.SetTestLevel();
        if (engine.Prefs.GetInt(LevelManager.CurrentLevelKey, -1) != index.Value)
        {
            Console.Error.WriteLine($"set-test-level: could not write {engine.Prefs.FilePath}");
            return 1;
        }
        Console.WriteLine($"stored CurrentLevel {index.Value} in {engine.Prefs.FilePath}; the next launch starts on that template (one beyond the list starts on the first)");
        return 0;
    }
}
