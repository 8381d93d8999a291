/*
 * Turns each row of the balloon table into a ready scene object, keyed by template name. Build
 * hands every row to BuildOne, which sets up the physics body, the model child and the Balloon
 * component, whose settings come from Proparties. A crack stage count above zero decides the look
 * before the type does. For such a kind CrackMaterials runs twice, so the material on the renderer
 * and the stages in the settings are separate instances with equal values. Meshes come from the
 * BalloonMeshes cache, so kinds with the same shape and radius share one.
 */
using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The balloon templates, one per kind of content/balloons.json: a tagged physics object with its settings
/// asset and a model child. Standard balloons (with a knot, base material "Balloon") stay upright; ice, metal,
/// rock and bosses may turn. Crackable kinds draw their crack stage in material slot 1.
/// </summary>
public static class BalloonTemplates
{
    /// <summary>Material name that keeps a simulated balloon upright.</summary>
    public const string UprightMaterial = "Balloon";

    public static Dictionary<string, SceneObject> Build(BalloonTable table)
    {
        var result = new Dictionary<string, SceneObject>();
        // The indexer overwrites: if two rows name the same template, the later one wins.
        foreach (var kind in table.kinds) result[kind.template] = BuildOne(kind);
        return result;
    }

    public static BalloonProparties Proparties(BalloonKind kind)
    {
        // Parsing is case-sensitive and throws on an unknown name, so a misspelt type in the table
        // stops the build.
        var type = Enum.Parse<BalloonType>(kind.type);
        // The health array is cloned so that a change to these settings can't reach the table row.
        // A row without a boss type gets Blue, whatever its kind.
        var p = new BalloonProparties
        {
            MinScale = 0.85f,
            MaxScale = 1.05f,
            Damage = kind.damage,
            Income = kind.income,
            StartHealth = (float[])kind.startHealth.Clone(),
            MyType = type,
            BossType = kind.bossType is null ? BossType.Blue : Enum.Parse<BossType>(kind.bossType),
            _colorGrad = GradientOf(kind),
        };
        if (kind.crackStages > 0)
        {
            var stages = CrackMaterials(kind);
            switch (type)
            {
                case BalloonType.Ice: p.IceMaterials = stages; break;
                case BalloonType.Metal: p.MetalMaterials = stages; break;
                case BalloonType.Rock: p.RockMaterials = stages; break;
            }
        }
        return p;
    }

    private static SceneObject BuildOne(BalloonKind kind)
    {
        var type = Enum.Parse<BalloonType>(kind.type);
        var obj = new SceneObject(kind.template) { Tag = "Balloon" };
        var rb = obj.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Dynamic;
        rb.GravityScale = kind.gravityScale;
        rb.Mass = kind.mass;
        rb.Constraints = RigidbodyConstraints2D.FreezeRotation;
        var col = obj.AddComponent<CircleCollider2D>();
        col.Radius = kind.radius;
        col.Friction = kind.friction;
        col.CollisionCategory = PhysicsGroups.Field;
        col.CollidesWith = PhysicsGroups.Field | PhysicsGroups.Weapon;

        var model = new SceneObject("Model");
        model.Transform.SetParent(obj.Transform, false);
        var renderer = model.AddComponent<MeshRenderer>();
        var baseColor = Color.FromHex(kind.color);
        // The choice travels only in the material's name, so that name is more than a label.
        bool upright = type is BalloonType.Standart or BalloonType.Coin;
        var shell = new Material(Shader.Standard, upright ? UprightMaterial : kind.template) { Color = baseColor };
        if (kind.crackStages > 0)
        {
            renderer.Mesh = BalloonMeshes.Cracked(kind.radius);
            renderer.SharedMaterials = new Material?[] { shell, CrackMaterials(kind)[0] };
        }
        else
        {
            // Both switches must keep the same cases, since slot 1 colours the detail of the
            // chosen mesh. Any type other than Standart and Coin lands on the boss look.
            renderer.Mesh = type switch
            {
                BalloonType.Standart => BalloonMeshes.Standard(kind.radius),
                BalloonType.Coin => BalloonMeshes.Coin(kind.radius),
                _ => BalloonMeshes.Boss(kind.radius),
            };
            renderer.SharedMaterials = type switch
            {
                BalloonType.Standart => new Material?[] { shell, new Material(Shader.Standard, "Knot") { Color = baseColor * new Color(0.8f, 0.8f, 0.8f) } },
                BalloonType.Coin => new Material?[] { shell, new Material(Shader.Standard, "Coin mark") { Color = Color.FromHex("#fff2a8") } },
                _ => new Material?[] { shell, new Material(Shader.Standard, "Boss crown") { Color = Color.FromHex("#ffd700") } },
            };
        }
        model.AddComponent<Animator>().AddClip(AnimationClip.Bounce("Bounce", 0.18f, 0.22f));
        var balloon = obj.AddComponent<Balloon>();
        balloon.proparties = Proparties(kind);
        return obj;
    }

    private static Gradient GradientOf(BalloonKind kind)
    {
        // Sorted here, so the table may list its keys in any order; alpha stays 1 from end to end.
        var keys = kind.gradient.OrderBy(k => k.time).Select(k => new GradientColorKey(Color.FromHex(k.color), k.time)).ToArray();
        return new Gradient(keys, new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
    }

    // Stage 0 is intact: the crack lines in slot 1 take the shell's own colour, then darken stage by stage.
    private static Material[] CrackMaterials(BalloonKind kind)
    {
        var shell = Color.FromHex(kind.color);
        var dark = new Color(0.08f, 0.08f, 0.1f);
        // Both callers check for a count above zero first, which also makes taking stage 0 valid.
        var stages = new Material[kind.crackStages];
        for (int i = 0; i < stages.Length; i++)
        {
            // Runs from 0 to 1; a single stage takes 1, which avoids 0/0. With three stages t is
            // 0, 0.5, 1 and the blend towards dark 0.15, 0.575, 1, so even stage 0 is slightly
            // darker than the shell.
            float t = stages.Length == 1 ? 1f : i / (float)(stages.Length - 1);
            stages[i] = new Material(Shader.Standard, $"{kind.template} crack {i}") { Color = Color.Lerp(shell, dark, 0.15f + 0.85f * t) };
            stages[i].SetFloat("_Crack", t);
        }
        return stages;
    }
}
