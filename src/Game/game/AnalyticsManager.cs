using System.Globalization;
using Orvanto;

namespace Popforge.Game;

/// <summary>
/// The game's one door to the SDK's level events: turns the level number the player sees into the identifier
/// analytics uses ("level_4") and fills the fixed values of the other parameters. Lives on an object of the
/// first scene that survives scene loads.
/// </summary>
public sealed class AnalyticsManager : Component
{
    /// <summary>The bridge of the running app; none when its scene has no bridge (a test fixture, a tool).</summary>
    public static AnalyticsManager? Instance => RunningEngine.Instance<AnalyticsManager>() is { Exists: true } bridge ? bridge : null;

    protected override void OnCreate()
    {
        Only<AnalyticsManager>.Set(OwnEngine, this);
        SceneObject.SurvivesSceneLoad = true;
    }

    protected override void OnDestroyed()
    {
        Only<AnalyticsManager>.Clear(OwnEngine, this);
    }

    /// <summary>The analytics identifier of a level number: level 4 is "level_4".</summary>
    public static string LevelId(int levelId) => string.Format(CultureInfo.InvariantCulture, "level_{0}", levelId);

    /// <summary>A level starts: frame-rate measurement on, no skin and no game type.</summary>
    public void LevelStart(int levelId) => OrvantoIntegration.RaiseLevelStartEvent(LevelId(levelId), true, "", "");

    /// <summary>A level ends with <paramref name="result"/>; no reason, enemy or game type.</summary>
    public void FinishLevel(int levelId, LevelFinishedResult result) =>
        OrvantoIntegration.RaiseLevelFinishedEvent(LevelId(levelId), result, "", "", "");
}
