namespace Popforge.Game;

/// <summary>content/balloons.json: the settings of every balloon kind the levels name.</summary>
public sealed class BalloonTable : IValidated
{
    public const string ResourceName = "balloons";

    public required List<BalloonKind> kinds;

    public BalloonKind? Find(string template) => kinds.FirstOrDefault(k => k.template == template);

    public IEnumerable<(string Field, string Problem)> Validate()
    {
        if (kinds is null)
        {
            yield return ("kinds", "is missing");
            yield break;
        }
        for (int i = 0; i < kinds.Count; i++)
        {
            var k = kinds[i];
            string at = $"kinds[{i}]";
            if (k is null)
            {
                yield return (at, "is null");
                continue;
            }
            if (!LevelFile.IsKnownTemplate(k.template)) yield return (at + ".template", $"'{k.template}' is not a balloon template (one of {string.Join(", ", LevelFile.BalloonTemplates)})");
            if (!Enum.TryParse<BalloonType>(k.type, out _)) yield return (at + ".type", $"'{k.type}' is not a balloon kind (one of {string.Join(", ", Enum.GetNames<BalloonType>())})");
            if (k.bossType is not null && !Enum.TryParse<BossType>(k.bossType, out _)) yield return (at + ".bossType", $"'{k.bossType}' is not a boss type (Blue or Green)");
            if (!(k.damage >= 0)) yield return (at + ".damage", "must be 0 or more");
            if (!(k.income >= 0)) yield return (at + ".income", "must be 0 or more");
            if (k.startHealth is null || k.startHealth.Length == 0) yield return (at + ".startHealth", "needs at least one starting health");
            else if (k.startHealth.Any(h => !(h > 0))) yield return (at + ".startHealth", "every starting health must be above 0");
            if (!(k.radius > 0)) yield return (at + ".radius", "must be above 0");
            if (!(k.friction >= 0) || !float.IsFinite(k.friction)) yield return (at + ".friction", "must be a number, 0 or more");
            if (k.crackStages < 0 || k.crackStages == 1) yield return (at + ".crackStages", "is 0 (no cracks) or 2 or more");
            if (k.type is "Ice" or "Metal" or "Rock" && k.crackStages < 2) yield return (at + ".crackStages", $"a {k.type} balloon cracks in at least 2 stages");
            if (!Color.TryFromHex(k.color, out _)) yield return (at + ".color", $"'{k.color}' is not a colour like \"#ff8800\"");
            if (k.gradient is null || k.gradient.Count == 0)
            {
                yield return (at + ".gradient", "needs at least one colour key");
            }
            else
            {
                for (int g = 0; g < k.gradient.Count; g++)
                {
                    var key = k.gradient[g];
                    if (key is null || !Color.TryFromHex(key.color, out _)) yield return ($"{at}.gradient[{g}].color", "is not a colour like \"#ff8800\"");
                    else if (!(key.time >= 0 && key.time <= 1)) yield return ($"{at}.gradient[{g}].time", "must lie in 0..1");
                }
            }
        }
        foreach (var name in LevelFile.BalloonTemplates)
        {
            if (!kinds.Any(k => k?.template == name)) yield return ("kinds", $"has no entry for the template '{name}'");
        }
    }
}

/// <summary>One balloon template: its kind's numbers and its look.</summary>
public sealed class BalloonKind
{
    /// <summary>The template name level files use ("Standart", "BossBlue", …).</summary>
    public required string template;

    /// <summary>The balloon kind: Standart, Ice, Metal, Rock, Coin or Boss.</summary>
    public required string type;

    /// <summary>Blue or Green, for bosses.</summary>
    public string? bossType;

    /// <summary>Health a weapon loses on each contact.</summary>
    public required float damage;

    /// <summary>Coins earned when a weapon pops it (for coin balloons also paid into the bank).</summary>
    public required float income;

    public required float[] startHealth;

    /// <summary>Collider radius at scale 1, world units.</summary>
    public required float radius;

    /// <summary>
    /// How much the balloon rubs on what it touches, 0 for none. Upright balloons do not roll, so any friction
    /// lets a stack of them lean on a wall and stand as a column.
    /// </summary>
    public required float friction;

    /// <summary>Number of crack stages drawn for Ice, Metal and Rock; 0 for the others.</summary>
    public int crackStages;

    /// <summary>Base colour of the shell.</summary>
    public required string color;

    /// <summary>Colour by health ÷ full health (standard balloons), keys sorted by time.</summary>
    public required List<GradientKey> gradient;

    /// <summary>Added to the body's mass and gravity scale at first activation, as every balloon does.</summary>
    public float mass = 1f;

    public float gravityScale;
}

public sealed class GradientKey
{
    public required float time;

    public required string color;
}
