namespace Popforge.Game;

/// <summary>content/game.json: the holder row, the fall's gravity, the optimizer's pace and the level list.</summary>
public sealed class GameTable : IValidated
{
    public const string ResourceName = "game";

    /// <summary>The holders left to right; their ids name their stored keys.</summary>
    public required List<HolderEntry> holders;

    public required float boostGravity;

    public required float normalGravity;

    /// <summary>
    /// Share of its remaining distance the camera covers per second while it follows the pile's top: slow
    /// enough that the weapons dropped from the holders stay in the picture on their way down.
    /// </summary>
    public required float cameraFollowRate;

    /// <summary>How far above the highest balloon the camera's centre stays while following, world units.</summary>
    public required float cameraFollowOffset;

    /// <summary>How long a new level's chests are pointed at, seconds of game time.</summary>
    public required float chestPreviewSeconds;

    /// <summary>Seconds between the optimizer's passes.</summary>
    public required float optimizerInterval;

    /// <summary>How many level files (levels/level01 …) make the level list.</summary>
    public required int levelCount;

    /// <summary>Template index that the set-test-level command stores when given none.</summary>
    public int testLevelIndex;

    public IEnumerable<(string Field, string Problem)> Validate()
    {
        if (holders is null || holders.Count == 0)
        {
            yield return ("holders", "needs at least one holder");
        }
        else
        {
            var seen = new HashSet<int>();
            for (int i = 0; i < holders.Count; i++)
            {
                var h = holders[i];
                if (h is null)
                {
                    yield return ($"holders[{i}]", "is null");
                    continue;
                }
                if (!seen.Add(h.id)) yield return ($"holders[{i}].id", $"{h.id} is used twice; every holder needs its own id");
                if (h.startLevel < 0) yield return ($"holders[{i}].startLevel", "must be 0 (empty) or a weapon level");
            }
        }
        if (!(boostGravity > 0)) yield return ("boostGravity", "must be above 0");
        if (!(normalGravity > 0)) yield return ("normalGravity", "must be above 0");
        if (!(optimizerInterval > 0)) yield return ("optimizerInterval", "must be above 0");
        if (!(cameraFollowRate > 0) || !float.IsFinite(cameraFollowRate)) yield return ("cameraFollowRate", "must be a number above 0 (per second)");
        if (!float.IsFinite(cameraFollowOffset)) yield return ("cameraFollowOffset", "must be a number (world units)");
        if (!(chestPreviewSeconds >= 0) || !float.IsFinite(chestPreviewSeconds)) yield return ("chestPreviewSeconds", "must be a number, 0 or more (seconds)");
        if (levelCount < 1) yield return ("levelCount", "needs at least one level");
        if (testLevelIndex < 0 || testLevelIndex >= Math.Max(levelCount, 1)) yield return ("testLevelIndex", $"must lie in 0..{levelCount - 1}");
    }
}

public sealed class HolderEntry
{
    public required int id;

    public required int startLevel;
}
