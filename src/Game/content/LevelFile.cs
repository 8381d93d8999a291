namespace Popforge.Game;

/// <summary>
/// One level's content file, content/levels/levelNN.json: the numbers the field is generated from, the
/// balloons that the generate command placed (what the level loads), walls, chests and field gifts.
/// World units throughout; y up, the field's balloons at z = <see cref="Generation.startZ"/>.
/// </summary>
public sealed class LevelFile : IValidated
{
    /// <summary>Balloon template names a level may use; the scene builds one template per name.</summary>
    public static readonly string[] BalloonTemplates = { "Standart", "Ice", "Metal", "Rock", "Coin", "BossBlue", "BossGreen" };

    public Generation generation = new();

    /// <summary>The placed balloons, written by the generate command; the level loads exactly these.</summary>
    public List<PlacedBalloon> balloons = new();

    public List<Wall> walls = new();

    /// <summary>Chest positions.</summary>
    public List<Point> chests = new();

    /// <summary>Positions of the gifts lying in the field.</summary>
    public List<Point> gifts = new();

    /// <summary>Content folder name of level <paramref name="number"/> (1-based): "levels/level01".</summary>
    public static string ResourceName(int number) => $"levels/level{number:00}";

    public static LevelFile Load(int number) => Resources.LoadJson(ResourceName(number), ContentJson.Default.LevelFile);

    /// <summary>Writes the file whole and atomically (a crash leaves the old or the new file, never half of one).</summary>
    public void Save(string path) => AtomicFile.WriteAllText(path, Json.ToJsonIndented(this) + "\n");

    /// <summary>
    /// Puts the placed balloons into a level's field, in file order (the field's list order): for each entry a
    /// new balloon object from <paramref name="makeBalloon"/> (the scene's builder for a template name), put
    /// under <paramref name="field"/> at the entry's world position with its uniform scale. Works on a level
    /// template as on a live level. A name the builder does not know is an error naming
    /// <paramref name="fileName"/> and the entry.
    /// </summary>
    public List<SceneObject> PlaceBalloons(SceneObject field, Func<string, SceneObject?> makeBalloon, string fileName)
    {
        var placed = new List<SceneObject>(balloons.Count);
        for (int i = 0; i < balloons.Count; i++)
        {
            var b = balloons[i];
            var obj = makeBalloon(b.template)
                ?? throw new ContentException(fileName, $"balloons[{i}].template", $"the scene has no balloon template '{b.template}'");
            obj.Transform.SetParent(field.Transform);
            obj.Transform.Position = new System.Numerics.Vector3(b.x, b.y, b.z);
            obj.Transform.LocalScale = new System.Numerics.Vector3(b.scale);
            placed.Add(obj);
        }
        return placed;
    }

    public static bool IsKnownTemplate(string? name) => name is not null && Array.IndexOf(BalloonTemplates, name) >= 0;

    public IEnumerable<(string Field, string Problem)> Validate()
    {
        if (generation is null)
        {
            yield return ("generation", "is missing");
            yield break;
        }
        if (balloons is null) yield return ("balloons", "is missing (use [] for none)");
        if (walls is null) yield return ("walls", "is missing (use [] for none)");
        if (chests is null) yield return ("chests", "is missing (use [] for none)");
        if (gifts is null) yield return ("gifts", "is missing (use [] for none)");
        if (generation.templates is null) yield return ("generation.templates", "is missing");
        if (generation.count is null) yield return ("generation.count", "is missing");
        if (generation.xRange is null) yield return ("generation.xRange", "is missing");
        if (generation.scales is null) yield return ("generation.scales", "is missing");
        if (!float.IsFinite(generation.cameraZ)) yield return ("generation.cameraZ", "must be a finite number");
        if (balloons is not null)
        {
            for (int i = 0; i < balloons.Count; i++)
            {
                var b = balloons[i];
                if (b is null)
                {
                    yield return ($"balloons[{i}]", "is null");
                    continue;
                }
                if (!IsKnownTemplate(b.template))
                {
                    yield return ($"balloons[{i}].template", $"'{b.template}' is not a balloon template (one of {string.Join(", ", BalloonTemplates)})");
                }
                if (!float.IsFinite(b.x) || !float.IsFinite(b.y) || !float.IsFinite(b.z)) yield return ($"balloons[{i}]", "position must be finite");
                if (!(b.scale > 0) || !float.IsFinite(b.scale)) yield return ($"balloons[{i}].scale", "must be above 0");
            }
        }
        if (walls is not null)
        {
            for (int i = 0; i < walls.Count; i++)
            {
                var w = walls[i];
                if (w is null)
                {
                    yield return ($"walls[{i}]", "is null");
                    continue;
                }
                if (!float.IsFinite(w.x) || !float.IsFinite(w.y)) yield return ($"walls[{i}]", "position must be finite");
                if (!(w.width > 0) || !(w.height > 0) || !float.IsFinite(w.width) || !float.IsFinite(w.height))
                {
                    yield return ($"walls[{i}]", "width and height must be above 0");
                }
            }
        }
        foreach (var p in CheckPoints("chests", chests)) yield return p;
        foreach (var p in CheckPoints("gifts", gifts)) yield return p;
    }

    /// <summary>
    /// Problems of the generation numbers that would make generating fail: a group without a template, a
    /// total that is not a whole multiple of the band count, a density of 0, no scales.
    /// </summary>
    public IEnumerable<(string Field, string Problem)> ValidateGeneration()
    {
        var g = generation;
        if (g is null || g.count is null || g.templates is null || g.xRange is null || g.scales is null)
        {
            foreach (var p in Validate()) yield return p;
            yield break;
        }
        if (g.count.Length == 0) yield return ("generation.count", "is empty: there is nothing to generate");
        long total = 0;
        for (int i = 0; i < g.count.Length; i++)
        {
            if (g.count[i] < 0) yield return ($"generation.count[{i}]", $"is {g.count[i]}; a group holds 0 or more balloons");
            total += g.count[i];
        }
        for (int i = 0; i < g.count.Length; i++)
        {
            if (i >= g.templates.Length || string.IsNullOrWhiteSpace(g.templates[i]))
            {
                yield return ($"generation.templates[{i}]", $"is missing: group {i} has {g.count[i]} balloons but no template");
            }
            else if (!IsKnownTemplate(g.templates[i]))
            {
                yield return ($"generation.templates[{i}]", $"'{g.templates[i]}' is not a balloon template (one of {string.Join(", ", BalloonTemplates)})");
            }
        }
        if (g.templates.Length > g.count.Length)
        {
            yield return ("generation.templates", $"has {g.templates.Length} entries but generation.count has {g.count.Length}; give one count per template");
        }
        int bands = g.xRange.Length;
        if (bands == 0) yield return ("generation.xRange", "is empty: give one half-width per height band");
        else if (total < bands || total % bands != 0)
        {
            yield return ("generation.xRange", $"has {bands} bands but the counts add up to {total}; the total must be a whole multiple of the band count");
        }
        for (int i = 0; i < bands; i++)
        {
            if (!(g.xRange[i] >= 0) || !float.IsFinite(g.xRange[i])) yield return ($"generation.xRange[{i}]", "must be 0 or more");
        }
        if (g.density == 0 || !float.IsFinite(g.density)) yield return ("generation.density", $"is {g.density}; balloons per unit of height must not be 0");
        if (g.scales.Length == 0) yield return ("generation.scales", "is empty: give at least one scale");
        for (int i = 0; i < g.scales.Length; i++)
        {
            if (!(g.scales[i] > 0) || !float.IsFinite(g.scales[i])) yield return ($"generation.scales[{i}]", "must be above 0");
        }
        if (!float.IsFinite(g.startX) || !float.IsFinite(g.startY) || !float.IsFinite(g.startZ)) yield return ("generation.start", "must be finite");
    }

    private static IEnumerable<(string, string)> CheckPoints(string name, List<Point>? points)
    {
        if (points is null) yield break;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (p is null) yield return ($"{name}[{i}]", "is null");
            else if (!float.IsFinite(p.x) || !float.IsFinite(p.y) || !float.IsFinite(p.z)) yield return ($"{name}[{i}]", "position must be finite");
        }
    }

    /// <summary>The numbers a field is laid out from.</summary>
    public sealed class Generation
    {
        /// <summary>Template name of each group, one per entry of <see cref="count"/>.</summary>
        public string[] templates = Array.Empty<string>();

        /// <summary>Balloons per group, group 0 lowest.</summary>
        public int[] count = Array.Empty<int>();

        /// <summary>Half-width of the horizontal scatter of each height band.</summary>
        public float[] xRange = Array.Empty<float>();

        /// <summary>Balloons per unit of height.</summary>
        public float density;

        /// <summary>World position of balloon number 0 before its scatter.</summary>
        public float startX;

        public float startY;

        public float startZ;

        /// <summary>Possible uniform scales of a balloon.</summary>
        public float[] scales = Array.Empty<float>();

        /// <summary>Camera depth of the level (negative: in front of the field).</summary>
        public float cameraZ = -20f;

        /// <summary>The seed `generate` last laid the placed balloons out with (absent until it has run).</summary>
        [System.Text.Json.Serialization.JsonIgnore(Condition = System.Text.Json.Serialization.JsonIgnoreCondition.WhenWritingNull)]
        public int? seed;

        /// <summary>These numbers as the field layout reads them.</summary>
        public FieldLayout ToLayout() => new()
        {
            Templates = templates,
            Count = count,
            XRange = xRange,
            Density = density,
            Start = new System.Numerics.Vector3(startX, startY, startZ),
            Scales = scales,
            CameraZ = cameraZ,
        };
    }

    /// <summary>One placed balloon: which template, where, how large.</summary>
    public sealed class PlacedBalloon
    {
        public string template = "";

        public float x;

        public float y;

        public float z;

        public float scale = 1f;

        public static PlacedBalloon From(FieldBalloon b) => new() { template = b.Template, x = b.Position.X, y = b.Position.Y, z = b.Position.Z, scale = b.Scale };
    }

    /// <summary>A solid box of the field (its sides keep balloons in), centre and size.</summary>
    public sealed class Wall
    {
        public float x;

        public float y;

        public float width;

        public float height;
    }

    public sealed class Point
    {
        public float x;

        public float y;

        public float z;
    }
}
