using System.Globalization;

namespace Popforge.Game;

/// <summary>
/// The bounds every content file is held to, in one place (docs/levels.md lists them): counts and sizes that
/// play, positions inside the field, finite numbers. Whatever passes these can be built and played; the game
/// refuses to start on anything outside them, and `generate` refuses numbers that would place a balloon
/// outside them. World units throughout (y up; the field's plane is z = 0).
/// </summary>
public static class ContentBounds
{
    /// <summary>Balloons in one level, placed or generated. The game holds 60 frames a second with a few hundred.</summary>
    public const int MaxBalloonsPerLevel = 800;

    /// <summary>Uniform scale of a balloon, placed or among a generation's scales.</summary>
    public const float MinBalloonScale = 0.2f;

    public const float MaxBalloonScale = 2f;

    /// <summary>Height of the field above its floor, world units (the deepest level's floor is about 35 below its top).</summary>
    public const float MaxFieldHeight = 200f;

    /// <summary>
    /// The top of every field: half a unit under the lower row of holders, so the weapons start above the pile
    /// and no balloon sits among the holders.
    /// </summary>
    public const float FieldTop = SceneLayout.HolderRowY - SceneLayout.HolderRowGap - 0.5f;

    /// <summary>How far a balloon, chest or gift may sit in front of or behind the field's plane.</summary>
    public const float MaxDepthOffset = 2f;

    /// <summary>Generated balloons per unit of height: denser, they overlap and burst out of the field (up among the holders).</summary>
    public const float MinDensity = 0.2f;

    public const float MaxDensity = 10f;

    /// <summary>Camera depth of a level: in front of the field, near enough to see the balloons, far enough to see the width.</summary>
    public const float MinCameraZ = -60f;

    public const float MaxCameraZ = -8f;

    /// <summary>Walls in one level, and their size.</summary>
    public const int MaxWalls = 16;

    public const float MinWallSize = 0.05f;

    public const float MaxWallWidth = 4f;

    /// <summary>A wall may run the whole field's height and a little beyond.</summary>
    public const float MaxWallHeight = MaxFieldHeight + 20f;

    /// <summary>How far outside the field's sides a wall's centre may stand (a wall is there to keep balloons in).</summary>
    public const float MaxWallOutside = 4f;

    /// <summary>How far a chest's bottom may stand above the lowest chest's: the chests share one floor.</summary>
    public const float ChestFloorTolerance = 0.05f;

    /// <summary>Gifts lying in one level's field.</summary>
    public const int MaxGifts = 8;

    /// <summary>Chests of one level: at least one to win it; they share the floor's width.</summary>
    public const int MinChests = 1;

    public const int MaxChests = 3;

    /// <summary>Largest health, damage, income or price-like number of a table: beyond it the game's sums stop being exact.</summary>
    public const float MaxTableNumber = 1_000_000f;

    /// <summary>Sizes of balloon colliders and weapon models at scale 1.</summary>
    public const float MinBodySize = 0.05f;

    public const float MaxBodySize = 5f;

    /// <summary>Speeds of a weapon (rebound, fall limit), units per second.</summary>
    public const float MaxSpeed = 200f;

    /// <summary>Gravity of the fall, units per second squared.</summary>
    public const float MaxGravity = 100f;

    /// <summary>Seconds between the physics optimizer's passes.</summary>
    public const float MaxOptimizerInterval = 10f;

    /// <summary>Level files the level list may name, and holders in the row.</summary>
    public const int MaxLevels = 999;

    public const int MaxHolders = 2 * SceneLayout.HoldersPerRow;

    /// <summary>Largest content file read, in bytes: bigger is a mistake, not content.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;

    /// <summary>
    /// The part of the world a level's things must lie in: between the sides of the field (the walls' inner
    /// faces of the standard field), above the floor the chests stand on and below <see cref="FieldTop"/>.
    /// </summary>
    public readonly record struct Field(float Left, float Right, float Floor)
    {
        public float Top => FieldTop;

        public bool ContainsX(float x) => x >= Left && x <= Right;

        public bool ContainsY(float y) => y >= Floor && y <= Top;

        public string Describe() => string.Create(CultureInfo.InvariantCulture, $"x {Left:0.###}..{Right:0.###}, y {Floor:0.###}..{Top:0.###}");
    }

    /// <summary>
    /// The field of a level: the standard width (<see cref="SceneLayout.FieldHalfWidth"/> each side of x = 0) and
    /// the floor at the bottom of its lowest chest; null when the level has no usable chest to stand the floor on.
    /// </summary>
    public static Field? FieldOf(LevelFile level)
    {
        if (level.chests is null) return null;
        float floor = float.PositiveInfinity;
        foreach (var c in level.chests)
        {
            if (c is null || !float.IsFinite(c.y)) continue;
            floor = MathF.Min(floor, c.y - SceneLayout.ChestHeight / 2f);
        }
        if (!float.IsFinite(floor)) return null;
        return new Field(-SceneLayout.FieldHalfWidth, SceneLayout.FieldHalfWidth, floor);
    }

    /// <summary>Every bound a level file breaks, as (field, problem). Needs the file's own checks to have passed.</summary>
    public static IEnumerable<(string Field, string Problem)> CheckLevel(LevelFile level)
    {
        if (level.chests.Count is < MinChests or > MaxChests) yield return ("chests", $"has {level.chests.Count}; a level has {MinChests} to {MaxChests} chests");
        if (level.balloons.Count == 0) yield return ("balloons", "is empty: run `generate` on the level to place the field");
        if (level.balloons.Count > MaxBalloonsPerLevel) yield return ("balloons", $"has {level.balloons.Count}; a level holds at most {MaxBalloonsPerLevel} balloons");
        if (level.walls.Count > MaxWalls) yield return ("walls", $"has {level.walls.Count}; a level has at most {MaxWalls} walls");
        if (level.gifts.Count > MaxGifts) yield return ("gifts", $"has {level.gifts.Count}; a level has at most {MaxGifts} gifts");
        var g = level.generation;
        if (float.IsFinite(g.cameraZ) && g.cameraZ is < MinCameraZ or > MaxCameraZ)
        {
            yield return ("generation.cameraZ", Range(g.cameraZ, MinCameraZ, MaxCameraZ));
        }
        if (FieldOf(level) is not { } field) yield break;
        string where = field.Describe();
        if (field.Floor < field.Top - MaxFieldHeight || field.Floor >= field.Top)
        {
            yield return ("chests", $"stand on a floor at y {N(field.Floor)}; the floor lies below the field's top at y {N(field.Top)} by at most {N(MaxFieldHeight)}");
            yield break;
        }
        for (int i = 0; i < level.balloons.Count; i++)
        {
            var b = level.balloons[i];
            if (b is null || !float.IsFinite(b.x) || !float.IsFinite(b.y) || !float.IsFinite(b.z)) continue;
            if (!field.ContainsX(b.x)) yield return ($"balloons[{i}].x", $"{N(b.x)} lies outside the walls ({where})");
            if (b.y < field.Floor) yield return ($"balloons[{i}].y", $"{N(b.y)} lies below the floor at y {N(field.Floor)}");
            else if (b.y > field.Top) yield return ($"balloons[{i}].y", $"{N(b.y)} lies above the top of the field ({where})");
            if (MathF.Abs(b.z) > MaxDepthOffset) yield return ($"balloons[{i}].z", $"{N(b.z)} lies off the field's plane (at most {N(MaxDepthOffset)} from z 0)");
            if (float.IsFinite(b.scale) && b.scale is < MinBalloonScale or > MaxBalloonScale) yield return ($"balloons[{i}].scale", Range(b.scale, MinBalloonScale, MaxBalloonScale));
        }
        for (int i = 0; i < level.chests.Count; i++)
        {
            var c = level.chests[i];
            if (c is null || !float.IsFinite(c.x) || !float.IsFinite(c.y) || !float.IsFinite(c.z)) continue;
            if (!field.ContainsX(c.x)) yield return ($"chests[{i}].x", $"{N(c.x)} lies outside the walls ({where})");
            if (c.y - SceneLayout.ChestHeight / 2f > field.Floor + ChestFloorTolerance) yield return ($"chests[{i}].y", $"{N(c.y)} floats above the floor at y {N(field.Floor)}; every chest stands on it (its centre {N(SceneLayout.ChestHeight / 2f)} above)");
            if (MathF.Abs(c.z) > MaxDepthOffset) yield return ($"chests[{i}].z", $"{N(c.z)} lies off the field's plane (at most {N(MaxDepthOffset)} from z 0)");
        }
        for (int i = 0; i < level.gifts.Count; i++)
        {
            var p = level.gifts[i];
            if (p is null || !float.IsFinite(p.x) || !float.IsFinite(p.y) || !float.IsFinite(p.z)) continue;
            if (!field.ContainsX(p.x)) yield return ($"gifts[{i}].x", $"{N(p.x)} lies outside the walls ({where})");
            if (p.y < field.Floor) yield return ($"gifts[{i}].y", $"{N(p.y)} lies below the floor at y {N(field.Floor)}");
            else if (p.y > field.Top) yield return ($"gifts[{i}].y", $"{N(p.y)} lies above the top of the field ({where})");
            if (MathF.Abs(p.z) > MaxDepthOffset) yield return ($"gifts[{i}].z", $"{N(p.z)} lies off the field's plane (at most {N(MaxDepthOffset)} from z 0)");
        }
        for (int i = 0; i < level.walls.Count; i++)
        {
            var w = level.walls[i];
            if (w is null || !float.IsFinite(w.x) || !float.IsFinite(w.y) || !float.IsFinite(w.width) || !float.IsFinite(w.height)) continue;
            if (w.width is < MinWallSize or > MaxWallWidth) yield return ($"walls[{i}].width", Range(w.width, MinWallSize, MaxWallWidth));
            if (w.height is < MinWallSize or > MaxWallHeight) yield return ($"walls[{i}].height", Range(w.height, MinWallSize, MaxWallHeight));
            if (w.x < field.Left - MaxWallOutside || w.x > field.Right + MaxWallOutside)
            {
                yield return ($"walls[{i}].x", $"{N(w.x)} stands more than {N(MaxWallOutside)} outside the field ({where})");
            }
            if (w.y < field.Floor - MaxFieldHeight || w.y > field.Top + MaxFieldHeight) yield return ($"walls[{i}].y", $"{N(w.y)} stands far from the field ({where})");
        }
        foreach (var p in CheckGeneration(g, field)) yield return p;
    }

    /// <summary>
    /// Bounds of the generation numbers: where the field's own layout would put balloons, worked out from the
    /// numbers (the first at startY, one every 1 ÷ density above it, scattered by each band's half-width).
    /// </summary>
    public static IEnumerable<(string Field, string Problem)> CheckGeneration(LevelFile.Generation g, Field field)
    {
        if (g.count is null || g.xRange is null || g.scales is null) yield break;
        long total = 0;
        foreach (var c in g.count) total += Math.Max(c, 0);
        if (total > MaxBalloonsPerLevel) yield return ("generation.count", $"adds up to {total}; a level holds at most {MaxBalloonsPerLevel} balloons");
        if (float.IsFinite(g.density) && g.density != 0 && g.density is < MinDensity or > MaxDensity)
        {
            yield return ("generation.density", g.density < 0
                ? $"is {N(g.density)}; a negative density would stack the balloons downwards, below the floor"
                : Range(g.density, MinDensity, MaxDensity));
        }
        for (int i = 0; i < g.scales.Length; i++)
        {
            if (float.IsFinite(g.scales[i]) && g.scales[i] > 0 && g.scales[i] is < MinBalloonScale or > MaxBalloonScale) yield return ($"generation.scales[{i}]", Range(g.scales[i], MinBalloonScale, MaxBalloonScale));
        }
        if (!float.IsFinite(g.startX) || !float.IsFinite(g.startY) || !float.IsFinite(g.startZ)) yield break;
        string where = field.Describe();
        for (int i = 0; i < g.xRange.Length; i++)
        {
            float half = g.xRange[i];
            if (!float.IsFinite(half) || half < 0) continue;
            if (!field.ContainsX(g.startX - half) || !field.ContainsX(g.startX + half))
            {
                yield return ($"generation.xRange[{i}]", $"scatters balloons over x {N(g.startX - half)}..{N(g.startX + half)}, outside the walls ({where})");
            }
        }
        if (!field.ContainsX(g.startX)) yield return ("generation.startX", $"{N(g.startX)} lies outside the walls ({where})");
        if (g.startY < field.Floor) yield return ("generation.startY", $"{N(g.startY)} lies below the floor at y {N(field.Floor)}");
        if (MathF.Abs(g.startZ) > MaxDepthOffset) yield return ("generation.startZ", $"{N(g.startZ)} lies off the field's plane (at most {N(MaxDepthOffset)} from z 0)");
        if (total > 0 && float.IsFinite(g.density) && g.density >= MinDensity)
        {
            float top = g.startY + (total - 1) / g.density;
            if (top > field.Top) yield return ("generation.density", $"stacks {total} balloons up to y {N(top)}, above the top of the field ({where})");
        }
    }

    /// <summary>Bounds of content/game.json beyond its own checks: finite gravities and pace that play.</summary>
    public static IEnumerable<(string Field, string Problem)> CheckGame(GameTable game)
    {
        if (!Finite(game.boostGravity, 0, MaxGravity, above: true)) yield return ("boostGravity", Range(game.boostGravity, 0, MaxGravity, "above "));
        if (!Finite(game.normalGravity, 0, MaxGravity, above: true)) yield return ("normalGravity", Range(game.normalGravity, 0, MaxGravity, "above "));
        if (!Finite(game.optimizerInterval, 0, MaxOptimizerInterval, above: true)) yield return ("optimizerInterval", Range(game.optimizerInterval, 0, MaxOptimizerInterval, "above "));
        if (game.levelCount > MaxLevels) yield return ("levelCount", $"is {game.levelCount}; at most {MaxLevels} level files");
        if (game.holders is not null && game.holders.Count > MaxHolders) yield return ("holders", $"has {game.holders.Count}; the two rows above the field have room for at most {MaxHolders}");
    }

    /// <summary>Bounds of content/weapons.json beyond its own checks.</summary>
    public static IEnumerable<(string Field, string Problem)> CheckWeapons(WeaponTable weapons)
    {
        for (int i = 0; i < weapons.levels.Count; i++)
        {
            var w = weapons.levels[i];
            if (w is null) continue;
            string at = $"levels[{i}]";
            if (w.damage > MaxTableNumber) yield return (at + ".damage", $"is {w.damage}; at most {N(MaxTableNumber)}");
            if (!Finite(w.health, 0, MaxTableNumber, above: true)) yield return (at + ".health", Range(w.health, 0, MaxTableNumber, "above "));
            if (!Finite(w.maxInstDamage, 0, MaxTableNumber)) yield return (at + ".maxInstDamage", Range(w.maxInstDamage, 0, MaxTableNumber));
            if (!Finite(w.speed, 0, MaxSpeed, above: true)) yield return (at + ".speed", Range(w.speed, 0, MaxSpeed, "above "));
            if (!Finite(w.horizontalRange, 0, 10)) yield return (at + ".horizontalRange", Range(w.horizontalRange, 0, 10));
            if (!Finite(w.maxSpeed, 0, MaxSpeed, above: true)) yield return (at + ".maxSpeed", Range(w.maxSpeed, 0, MaxSpeed, "above "));
            if (!Finite(w.rotateSpeed, 0, 1000)) yield return (at + ".rotateSpeed", Range(w.rotateSpeed, 0, 1000));
            if (!Finite(w.size, MinBodySize, MaxBodySize)) yield return (at + ".size", Range(w.size, MinBodySize, MaxBodySize));
        }
    }

    /// <summary>Bounds of content/balloons.json beyond its own checks.</summary>
    public static IEnumerable<(string Field, string Problem)> CheckBalloons(BalloonTable table)
    {
        for (int i = 0; i < table.kinds.Count; i++)
        {
            var k = table.kinds[i];
            if (k is null) continue;
            string at = $"kinds[{i}]";
            if (!Finite(k.damage, 0, MaxTableNumber)) yield return (at + ".damage", Range(k.damage, 0, MaxTableNumber));
            if (!Finite(k.income, 0, MaxTableNumber)) yield return (at + ".income", Range(k.income, 0, MaxTableNumber));
            if (k.startHealth is not null)
            {
                for (int h = 0; h < k.startHealth.Length; h++)
                {
                    if (!Finite(k.startHealth[h], 0, MaxTableNumber, above: true)) yield return ($"{at}.startHealth[{h}]", Range(k.startHealth[h], 0, MaxTableNumber, "above "));
                }
            }
            if (!Finite(k.radius, MinBodySize, MaxBodySize)) yield return (at + ".radius", Range(k.radius, MinBodySize, MaxBodySize));
            if (k.crackStages > 16) yield return (at + ".crackStages", $"is {k.crackStages}; at most 16");
            if (!Finite(k.mass, 0.01f, 1000)) yield return (at + ".mass", Range(k.mass, 0.01f, 1000));
            if (!Finite(k.gravityScale, -10, 10)) yield return (at + ".gravityScale", Range(k.gravityScale, -10, 10));
        }
    }

    private static bool Finite(float v, float min, float max, bool above = false) =>
        float.IsFinite(v) && (above ? v > min : v >= min) && v <= max;

    /// <summary>Bounds of the placed balloons alone (what `generate` is about to write).</summary>
    public static IEnumerable<(string Field, string Problem)> CheckPlaced(LevelFile level, IReadOnlyList<LevelFile.PlacedBalloon> placed)
    {
        var copy = new LevelFile { generation = level.generation, balloons = placed.ToList(), walls = new(), chests = level.chests, gifts = new() };
        return CheckLevel(copy).Where(p => p.Field.StartsWith("balloons", StringComparison.Ordinal));
    }

    private static string Range(float value, float min, float max, string low = "")
    {
        // An open lower end ("above 0") is said in words: "in above 0..1000000" would read as if 0 were allowed.
        var bounds = low.Length > 0 ? $"{low}{N(min)} and at most {N(max)}" : $"in {N(min)}..{N(max)}";
        return float.IsFinite(value)
            ? (low.Length > 0 ? $"is {N(value)}; it must be {bounds}" : $"is {N(value)}; it must lie {bounds}")
            : $"is {N(value)}; it must be a finite number {bounds} (a number too large for a float reads as infinity)";
    }

    public static string N(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
