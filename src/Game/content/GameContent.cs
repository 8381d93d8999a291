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

    /// <summary>Loads every content file after <see cref="ContentValidator"/> found nothing wrong.</summary>
    /// <exception cref="ContentException">the first problem found (<see cref="TryLoad"/> answers them all).</exception>
    public static GameContent Load()
    {
        var content = TryLoad(out var problems);
        return content ?? throw problems[0].ToException();
    }

    /// <summary>The content, or null and every problem of it (one per file and field).</summary>
    public static GameContent? TryLoad(out IReadOnlyList<ContentProblem> problems)
    {
        var check = ContentValidator.Check();
        problems = check.Problems;
        if (!check.Ok) return null;
        return new GameContent { Game = check.Game!, Weapons = check.Weapons!, Balloons = check.Balloons!, Feel = check.Feel!, Tutorial = check.Tutorial!, Sounds = check.Sounds!, Levels = check.Levels.Values.ToList() };
    }
}
