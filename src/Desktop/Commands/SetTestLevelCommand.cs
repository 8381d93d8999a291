using System.CommandLine;
using Popforge.Game;

namespace Popforge.Desktop.Commands;

/// <summary>
/// For testers: stores a level as the current level template, so the next launch starts on it. The level is
/// numbered as the panel shows the first round of levels (1 = content/levels/level01.json); the shown level
/// number itself is left as it is. Works on the data folder of --data-dir, POPFORGE_DATA_DIR or the usual
/// per-user place.
/// </summary>
public sealed class SetTestLevelCommand : ICliCommand
{
    private readonly Argument<int?> level = CliOptions.IntArgument("LEVEL", "the level to start on, 1 for the first", 1, 999);

    public string Name => "set-test-level";

    public string Description => "make the next launch start on level LEVEL (1 = the first level file); the shown level number stays";

    public IReadOnlyCollection<string> SharedOptions { get; } = new[] { "data-dir" };

    public void Configure(Command command) => command.Add(level);

    public int Run(ParseResult result)
    {
        int number = result.GetValue(level) ?? 1;
        var engine = new Engine(new EngineOptions { DataDirectory = CommandLine.Get("data-dir") });
        using var entered = engine.Enter();
        var levels = new LevelManager { testLevelIndex = number - 1 };
        levels.SetTestLevel();
        if (engine.Prefs.GetInt(LevelManager.CurrentLevelKey, -1) != number - 1)
        {
            Console.Error.WriteLine($"set-test-level: could not write {engine.Prefs.FilePath}");
            return 1;
        }
        Console.WriteLine($"stored level {number} (template {number - 1}) as CurrentLevel in {engine.Prefs.FilePath}; the next launch starts on it (one beyond the level files starts on the first)");
        return 0;
    }
}
