namespace Popforge.Game;

/// <summary>
/// The level designer's mode (the executable's --designer): R reads the level files (and the balloon table)
/// again with the start-up check and restarts the current level on its new template, so an edit to
/// content/levels/levelNN.json shows without a restart. A file the check refuses is reported in the log, one
/// line per problem, and the level plays on as it was. The reload waits for the end of a run: while weapons
/// fall or the win screen is coming, R says so and does nothing.
/// </summary>
public sealed class DesignerMode : Component
{
    public const string ObjectName = "Level designer";

    /// <summary>How many reloads took effect (shown in the log line of each).</summary>
    public int Reloads { get; private set; }

    protected override void OnFrame()
    {
        if (!Keyboard.GetKeyDown(Key.R)) return;
        // R typed into the open debug console is text, not a reload.
        if (OwnEngine.FindFirst<DebugConsole>() is { IsOpen: true }) return;
        Reload();
    }

    /// <summary>Reloads now; answers the problems that stopped it (empty when the level restarted or had to wait).</summary>
    public IReadOnlyList<ContentProblem> Reload()
    {
        var game = GameManager.Instance;
        if (game is not null && (game.weapons.Count > 0 || game.isFinished))
        {
            Log.Warning("designer: R reloads the level files between runs; wait for this run to end");
            return Array.Empty<ContentProblem>();
        }
        var check = ContentValidator.Check();
        if (!check.Ok)
        {
            foreach (var p in check.Problems) Log.Error("designer: " + p);
            Log.Warning($"designer: {check.Problems.Count} problem(s) in the content files; the level plays on unchanged");
            return check.Problems;
        }
        var balloonTemplates = BalloonTemplates.Build(check.Balloons!);
        var files = check.Levels.Values.ToList();
        var levels = LevelManager.Instance;
        levels.ReplaceLevels(i => LevelTemplates.Build(i + 1, files[i], balloonTemplates), files.Count);
        Reloads++;
        Log.Info($"designer: level files read again (reload {Reloads}); level {levels.VisualCurrentLevel} restarted on {Resources.Display(Resources.PathOf(LevelFile.ResourceName(levels.CurrentLevel + 1)))}");
        return Array.Empty<ContentProblem>();
    }

    /// <summary>Adds the mode to the running scene.</summary>
    public static DesignerMode AddTo(Engine engine)
    {
        var obj = new SceneObject(ObjectName);
        var mode = obj.AddComponent<DesignerMode>();
        engine.Add(obj);
        return mode;
    }
}
