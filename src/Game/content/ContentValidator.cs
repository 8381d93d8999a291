using System.Text.Json;

namespace Popforge.Game;

/// <summary>One thing wrong in a content file: the file, the field (null for the whole file) and what is wrong.</summary>
public sealed record ContentProblem(string File, string? Field, string Problem)
{
    public override string ToString() => Field is null ? $"{File}: {Problem}" : $"{File}: field '{Field}': {Problem}";

    public ContentException ToException() => new(File, Field, Problem);
}

/// <summary>
/// The one check of content/ that start-up, the validate command and the generate command share: every file
/// the scene reads, every field of it (read and self-checked), the cross-references between them (holders'
/// weapon levels, the balloon templates of placed and generated balloons, the kinds the balloon table has) and
/// the bounds of <see cref="ContentBounds"/>. It reports every problem it finds, not just the first, and reads
/// nothing of the player's data.
/// </summary>
public static class ContentValidator
{
    public sealed class Result
    {
        public List<ContentProblem> Problems { get; } = new();

        public GameTable? Game { get; set; }

        public WeaponTable? Weapons { get; set; }

        public BalloonTable? Balloons { get; set; }

        public FeelTable? Feel { get; set; }

        public TutorialTable? Tutorial { get; set; }

        public SoundTable? Sounds { get; set; }

        /// <summary>The level files read, by number (1-based); a level that could not be read is absent.</summary>
        public SortedDictionary<int, LevelFile> Levels { get; } = new();

        public bool Ok => Problems.Count == 0;
    }

    /// <summary>
    /// Checks the tables and the levels <paramref name="levels"/> (numbers, 1-based; null for every level the
    /// level list names). A level number beyond the list is itself a problem.
    /// </summary>
    public static Result Check(IReadOnlyCollection<int>? levels = null)
    {
        var result = new Result();
        var problems = result.Problems;
        var game = Read<GameTable>(GameTable.ResourceName, problems);
        var weapons = Read<WeaponTable>(WeaponTable.ResourceName, problems);
        var balloons = Read<BalloonTable>(BalloonTable.ResourceName, problems);
        result.Feel = Read<FeelTable>(FeelTable.ResourceName, problems);
        result.Tutorial = Read<TutorialTable>(TutorialTable.ResourceName, problems);
        result.Sounds = Read<SoundTable>(SoundTable.ResourceName, problems);
        result.Game = game;
        result.Weapons = weapons;
        result.Balloons = balloons;
        if (game is not null)
        {
            Add(problems, GameTable.ResourceName, ContentBounds.CheckGame(game));
            if (weapons is not null && game.holders is not null)
            {
                for (int i = 0; i < game.holders.Count; i++)
                {
                    var h = game.holders[i];
                    if (h is not null && h.startLevel > weapons.levels.Count)
                    {
                        problems.Add(new ContentProblem(Shown(GameTable.ResourceName), $"holders[{i}].startLevel", $"is {h.startLevel} but {Shown(WeaponTable.ResourceName)} has only {weapons.levels.Count} levels"));
                    }
                }
            }
        }
        if (weapons is not null) Add(problems, WeaponTable.ResourceName, ContentBounds.CheckWeapons(weapons));
        if (balloons is not null) Add(problems, BalloonTable.ResourceName, ContentBounds.CheckBalloons(balloons));
        if (game is null) return result;

        int count = Math.Clamp(game.levelCount, 0, ContentBounds.MaxLevels);
        var numbers = levels ?? Enumerable.Range(1, count).ToArray();
        foreach (var n in numbers.Distinct().Order())
        {
            if (n < 1 || n > count)
            {
                problems.Add(new ContentProblem(Shown(GameTable.ResourceName), "levelCount", $"the level list has {count} levels; there is no level {n}"));
                continue;
            }
            var level = CheckLevel(n, balloons, problems);
            if (level is not null) result.Levels[n] = level;
        }
        return result;
    }

    /// <summary>Reads and checks one level file; null when it cannot be read at all.</summary>
    public static LevelFile? CheckLevel(int number, BalloonTable? balloons, List<ContentProblem> problems)
    {
        var name = LevelFile.ResourceName(number);
        var level = Read<LevelFile>(name, problems);
        if (level is null) return null;
        int before = problems.Count;
        var g = level.generation;
        if (g?.count is not null && g.templates is not null && g.xRange is not null && g.scales is not null)
        {
            Add(problems, name, level.ValidateGeneration());
        }
        // The file's own checks found nothing missing: the bounds can look at every entry.
        if (problems.Count == before && level.generation is not null && level.balloons is not null && level.walls is not null && level.chests is not null && level.gifts is not null)
        {
            Add(problems, name, ContentBounds.CheckLevel(level));
        }
        if (balloons?.kinds is not null && level.balloons is not null)
        {
            for (int i = 0; i < level.balloons.Count; i++)
            {
                var b = level.balloons[i];
                if (b is not null && LevelFile.IsKnownTemplate(b.template) && balloons.Find(b.template) is null)
                {
                    problems.Add(new ContentProblem(Shown(name), $"balloons[{i}].template", $"'{b.template}' has no entry in {Shown(BalloonTable.ResourceName)}"));
                }
            }
        }
        return level;
    }

    /// <summary>Reads a JSON content file and runs its own checks; every problem goes into <paramref name="problems"/>.</summary>
    public static T? Read<T>(string resource, List<ContentProblem> problems) where T : class
    {
        string path, shown;
        try
        {
            path = Resources.PathOf(resource);
            shown = Resources.Display(path);
        }
        catch (ContentException e)
        {
            problems.Add(new ContentProblem(e.File, e.Field, e.Problem));
            return null;
        }
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                problems.Add(new ContentProblem(shown, null, "the file is missing"));
                return null;
            }
            if (info.Length > ContentBounds.MaxFileBytes)
            {
                problems.Add(new ContentProblem(shown, null, $"is {info.Length / (1024 * 1024)} MB; a content file is at most {ContentBounds.MaxFileBytes / (1024 * 1024)} MB"));
                return null;
            }
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new ContentProblem(shown, null, "cannot be read: " + e.Message));
            return null;
        }
        T value;
        try
        {
            // The tables' readers made at compile time (see ContentJson); reflection for any other type.
            value = ContentJson.Default.GetTypeInfo(typeof(T)) is System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> compiled
                ? Json.FromJson(text, compiled)
                : Json.FromJson<T>(text);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // The shared reader words the error (field path, line) as every other content message does.
            try
            {
                Resources.ParseJson<T>(text, shown);
                problems.Add(new ContentProblem(shown, null, e.Message));
            }
            catch (ContentException ce)
            {
                problems.Add(new ContentProblem(ce.File, ce.Field, ce.Problem));
            }
            return null;
        }
        if (value is IValidated v)
        {
            try
            {
                Add(problems, resource, v.Validate());
            }
            catch (Exception e) when (e is NullReferenceException or ArgumentException or InvalidOperationException)
            {
                problems.Add(new ContentProblem(shown, null, "a value is missing or of the wrong kind: " + e.Message));
                return null;
            }
        }
        return value;
    }

    private static void Add(List<ContentProblem> problems, string resource, IEnumerable<(string Field, string Problem)> found)
    {
        var shown = Shown(resource);
        foreach (var (field, problem) in found)
        {
            // A field the file's own check already refused ("must be above 0") and the bounds refuse again is one
            // problem: the bounds' wording, which gives the value and the whole range, replaces the first.
            int same = problems.FindIndex(p => p.File == shown && p.Field == field);
            if (same >= 0) problems[same] = new ContentProblem(shown, field, problem);
            else problems.Add(new ContentProblem(shown, field, problem));
        }
    }

    private static string Shown(string resource) => Resources.Display(Resources.PathOf(resource));
}
