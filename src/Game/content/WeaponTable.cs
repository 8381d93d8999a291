namespace Popforge.Game;

/// <summary>
/// content/weapons.json: one entry per weapon level, level 1 first. Every holder carries one child per entry,
/// so the table's length is the highest level a merge can reach.
/// </summary>
public sealed class WeaponTable : IValidated
{
    public const string ResourceName = "weapons";

    public required List<WeaponLevel> levels;

    public IEnumerable<(string Field, string Problem)> Validate()
    {
        if (levels is null || levels.Count < 2)
        {
            yield return ("levels", "needs at least two weapon levels (a merge makes the next one)");
            yield break;
        }
        for (int i = 0; i < levels.Count; i++)
        {
            var w = levels[i];
            string at = $"levels[{i}]";
            if (w is null)
            {
                yield return (at, "is null");
                continue;
            }
            if (string.IsNullOrWhiteSpace(w.name)) yield return (at + ".name", "is empty");
            if (!WeaponModels.IsKnown(w.model)) yield return (at + ".model", $"'{w.model}' is not a weapon model (one of {string.Join(", ", WeaponModels.Names)})");
            if (w.damage < 1) yield return (at + ".damage", $"is {w.damage}; a weapon deals at least 1");
            if (!(w.health > 0)) yield return (at + ".health", "must be above 0");
            if (!(w.maxInstDamage >= 0)) yield return (at + ".maxInstDamage", "must be 0 or more");
            if (!(w.speed > 0)) yield return (at + ".speed", "must be above 0");
            if (!(w.horizontalRange >= 0)) yield return (at + ".horizontalRange", "must be 0 or more");
            if (!(w.maxSpeed > 0)) yield return (at + ".maxSpeed", "must be above 0");
            if (!(w.rotateSpeed >= 0)) yield return (at + ".rotateSpeed", "must be 0 or more");
            if (!(w.size > 0)) yield return (at + ".size", "must be above 0");
            foreach (var (name, hex) in new[] { ("color", w.color), ("accent", w.accent), ("trail", w.trail), ("boostTrail", w.boostTrail) })
            {
                if (!Color.TryFromHex(hex, out _)) yield return ($"{at}.{name}", $"'{hex}' is not a colour like \"#ff8800\"");
            }
        }
    }
}

/// <summary>One weapon level: its look and the numbers of its falling body.</summary>
public sealed class WeaponLevel
{
    /// <summary>Shown in the shop.</summary>
    public required string name;

    /// <summary>Which procedural model draws it (see <see cref="WeaponModels"/>).</summary>
    public required string model;

    /// <summary>Damage per balloon contact, and what each contact adds to the pierce counter.</summary>
    public required int damage;

    /// <summary>Health; every balloon contact costs the balloon's damage.</summary>
    public required float health;

    /// <summary>Pierce allowance: damage dealt since the last rebound before the weapon bounces back.</summary>
    public required float maxInstDamage;

    /// <summary>Upward speed of a rebound, units per second.</summary>
    public required float speed;

    /// <summary>Largest sideways factor of a rebound (times <see cref="speed"/>).</summary>
    public required float horizontalRange;

    /// <summary>Soft speed limit of the fall and of sideways motion, units per second.</summary>
    public required float maxSpeed;

    /// <summary>Lean rate of the visual, per second.</summary>
    public float rotateSpeed = 10f;

    /// <summary>Overall length of the model, world units.</summary>
    public required float size;

    public required string color;

    public required string accent;

    public required string trail;

    public required string boostTrail;
}
