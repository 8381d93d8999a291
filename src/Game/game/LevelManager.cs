namespace Popforge.Game;

/// <summary>
/// Which level is played: the list of level templates, the live copy of the current one, the template index
/// (wrapping to the first template after the last) and the level number shown (which only grows), both stored.
/// </summary>
public sealed class LevelManager : Component
{
    public const string CurrentLevelKey = "CurrentLevel";
    public const string VisualCurrentLevelKey = "VisualCurrentLevel";

    public static LevelManager Instance => RunningEngine.Instance<LevelManager>()!;

    /// <summary>The level templates in playing order (unless <see cref="_templateMaker"/> makes them).</summary>
    public List<SceneObject> _levels = new();

    /// <summary>
    /// Makes the template of a level (by index) when it is played, so a start builds only the level it plays and
    /// only the played level's template is kept; null when every template is in <see cref="_levels"/>.
    /// </summary>
    public Func<int, SceneObject>? _templateMaker;

    /// <summary>How many templates <see cref="_templateMaker"/> makes.</summary>
    public int _templateCount;

    // The one template made and kept: the played level's.
    private int madeIndex = -1;
    private SceneObject? made;

    /// <summary>How many templates <see cref="_templateMaker"/> has made so far.</summary>
    internal int TemplatesMade { get; private set; }

    /// <summary>The index of the template kept, or −1.</summary>
    internal int TemplateKept => madeIndex;

    /// <summary>Number of level templates.</summary>
    public int LevelCount => _templateMaker is null ? _levels.Count : _templateCount;

    /// <summary>The template of level index <paramref name="index"/>; with a maker set, made unless it is the one kept.</summary>
    public SceneObject Template(int index)
    {
        if (_templateMaker is null) return _levels[index];
        if (index < 0 || index >= _templateCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"there are {_templateCount} level templates");
        if (madeIndex != index || made is null)
        {
            made = _templateMaker(index);
            madeIndex = index;
            TemplatesMade++;
        }
        return made;
    }

    /// <summary>Template index that <see cref="SetTestLevel"/> stores for the next launch.</summary>
    public int testLevelIndex;

    public int CurrentLevel { get; private set; }

    public int VisualCurrentLevel { get; private set; }

    /// <summary>The live copy of the current level template.</summary>
    public SceneObject? level;

    /// <summary>
    /// A level to start this launch on instead of the stored one (the executable's --level N, 1-based as the panel
    /// shows it): template (N − 1) wrapped over the list, shown as level N. Nothing is stored until a win.
    /// </summary>
    public static int? LaunchLevel { get; set; }

    protected override void OnCreate()
    {
        SceneObject.SurvivesSceneLoad = true;
        Only<LevelManager>.Set(OwnEngine, this);
        CurrentLevel = StoredValues.ReadInt(Prefs, CurrentLevelKey, 0, 0, int.MaxValue);
        VisualCurrentLevel = StoredValues.ReadInt(Prefs, VisualCurrentLevelKey, 1, 1, int.MaxValue - 1);
    }

    protected override void OnFirstActivate()
    {
        // A stored index outside the list (a tester's choice, or a list that got shorter) plays the first
        // template; the correction is stored by the next win.
        if (LaunchLevel is int shown and >= 1)
        {
            CurrentLevel = (shown - 1) % LevelCount;
            VisualCurrentLevel = shown;
        }
        if (CurrentLevel < 0 || CurrentLevel >= LevelCount) CurrentLevel = 0;
        level = SceneObject.Instantiate(Template(CurrentLevel));
        AnalyticsManager.Instance?.LevelStart(VisualCurrentLevel);
    }

    public void FinishLevel()
    {
        AnalyticsManager.Instance?.FinishLevel(VisualCurrentLevel, Orvanto.LevelFinishedResult.win);
        CurrentLevel += 1;
        VisualCurrentLevel += 1;
        if (CurrentLevel >= LevelCount) CurrentLevel = 0;
        Prefs.SetInt(CurrentLevelKey, CurrentLevel);
        Prefs.SetInt(VisualCurrentLevelKey, VisualCurrentLevel);
    }

    public void LoadLevel()
    {
        SceneObject.Destroy(level);
        level = SceneObject.Instantiate(Template(CurrentLevel));
        AnalyticsManager.Instance?.LevelStart(VisualCurrentLevel);
    }

    /// <summary>
    /// Puts a new maker of level templates in place of the old one (the level designer's reload) and starts the
    /// current level again from its new template; an index beyond a shorter list plays the first template.
    /// </summary>
    public void ReplaceLevels(Func<int, SceneObject> templateMaker, int templateCount)
    {
        _levels = new List<SceneObject>();
        made = null;
        madeIndex = -1;
        _templateMaker = templateMaker;
        _templateCount = templateCount;
        if (CurrentLevel < 0 || CurrentLevel >= LevelCount) CurrentLevel = 0;
        LoadLevel();
    }

    /// <summary>
    /// Makes level <paramref name="shown"/> (1-based, as the panel shows it) the current one, template
    /// (shown − 1) wrapped over the list, without storing it; the caller loads it (a tester's jump).
    /// </summary>
    public void PlayLevel(int shown)
    {
        if (shown < 1) throw new ArgumentOutOfRangeException(nameof(shown), shown, "levels are numbered from 1");
        CurrentLevel = (shown - 1) % LevelCount;
        VisualCurrentLevel = shown;
    }

    /// <summary>Stores <see cref="testLevelIndex"/> as the template to play from the next launch on.</summary>
    public void SetTestLevel() => Prefs.SetInt(CurrentLevelKey, testLevelIndex);
}
