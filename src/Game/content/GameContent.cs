using Popforge.Platform;

namespace Popforge.Game;

/// <summary>
/// Everything the scene reads from content/, loaded and checked together before anything is built, so a
/// broken file stops the game at start-up with a message naming the file and the field, and nothing of the
/// player's stored data is touched.
/// </summary>
public sealed class GameContent
{
    public required GameTable Game { get; init; }

    public required WeaponTable Weapons { get; init; }

    public required BalloonTable Balloons { get; init; }

    /// <summary>The look and the juice: palette, effects, tweens (content/feel.json).</summary>
    public required FeelTable Feel { get; init; }

    /// <summary>How the tutorial's hints and the spotlight look and move (content/tutorial.json).</summary>
    public required TutorialTable Tutorial { get; init; }

    /// <summary>Every sound and the music, with their mix (content/sounds.json).</summary>
    public required SoundTable Sounds { get; init; }

    /// <summary>The level files in playing order (level 1 first).</summary>
    public required List<LevelFile> Levels { get; init; }

    /// <exception cref="ContentException">a file is missing or malformed.</exception>
    public static GameContent Load()
    {
        var game = Resources.LoadJson<GameTable>(GameTable.ResourceName);
        var weapons = Resources.LoadJson<WeaponTable>(WeaponTable.ResourceName);
        var balloons = Resources.LoadJson<BalloonTable>(BalloonTable.ResourceName);
        var feel = Resources.LoadJson<FeelTable>(FeelTable.ResourceName);
        var tutorial = Resources.LoadJson<TutorialTable>(TutorialTable.ResourceName);
        var sounds = Resources.LoadJson<SoundTable>(SoundTable.ResourceName);
        string gameFile = Resources.Display(Resources.PathOf(GameTable.ResourceName));
        for (int i = 0; i < game.holders.Count; i++)
        {
            if (game.holders[i].startLevel > weapons.levels.Count)
            {
                throw new ContentException(gameFile, $"holders[{i}].startLevel", $"is {game.holders[i].startLevel} but content/weapons.json has only {weapons.levels.Count} levels");
            }
        }
        var levels = new List<LevelFile>(game.levelCount);
        for (int n = 1; n <= game.levelCount; n++)
        {
            var level = LevelFile.Load(n);
            string file = Resources.Display(Resources.PathOf(LevelFile.ResourceName(n)));
            if (level.balloons.Count == 0) throw new ContentException(file, "balloons", "is empty: run `generate " + n + "` to place the field");
            if (level.chests.Count is < 1 or > 3) throw new ContentException(file, "chests", $"has {level.chests.Count}; a level has one to three chests");
            levels.Add(level);
        }
        return new GameContent { Game = game, Weapons = weapons, Balloons = balloons, Feel = feel, Tutorial = tutorial, Sounds = sounds, Levels = levels };
    }
}
