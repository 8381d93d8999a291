using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The weapon objects of content/weapons.json: each a kinematic, still body with a trigger collider while it
/// sits in a holder (its falling copy turns dynamic), its model as child 0 (the part that leans), a normal
/// and a boost trail, and an outline that shows while the player holds a weapon of its level.
/// </summary>
public static class WeaponFactory
{
    public static SceneObject Build(WeaponLevel w, int level, float normalGravity, int levels = 12)
    {
        var obj = new SceneObject($"Weapon {level} {w.name}");
        var visual = SceneParts.Child(obj, "Model");
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = WeaponModels.Build(w.model, w.size);
        renderer.SharedMaterials = new Material?[]
        {
            new Material(Shader.Standard, w.name + " steel") { Color = Color.FromHex(w.color) },
            new Material(Shader.Standard, w.name + " trim") { Color = Color.FromHex(w.accent) },
        };

        var rb = obj.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        rb.GravityScale = normalGravity;
        rb.Mass = 1f;
        rb.Constraints = RigidbodyConstraints2D.FreezeRotation;
        // A boosted fall gains speed every step until the physics' own limit of a step's travel, more than the
        // blade's length plus the smallest balloon: its trigger's path is swept so no balloon or chest is passed
        // unseen. The solid core meets only the walls, which are deeper than any step (FieldWall); a falling copy
        // sweeps the core as well on a field with a wall that is not (see FallingWeapon).
        rb.CollisionDetection = CollisionDetectionMode2D.ContinuousTriggers;
        var col = obj.AddComponent<BoxCollider2D>();
        col.Size = new Vector2(w.size * 0.32f, w.size * 0.9f);
        col.IsTrigger = true;
        col.CollisionCategory = PhysicsGroups.Weapon;
        // Meets nothing until it falls (see FallingWeapon).
        col.CollidesWith = 0;

        // The weapon's contacts are a trigger, which glass walls cannot stop: a solid core that meets only the
        // walls keeps a weapon thrown sideways (or drifting down a cleared field) inside the field.
        var guard = SceneParts.Child(obj, "Wall guard");
        var core = guard.AddComponent<CircleCollider2D>();
        core.Radius = w.size * 0.16f;
        core.Friction = 0f;
        core.CollisionCategory = PhysicsGroups.WeaponGuard;
        core.CollidesWith = PhysicsGroups.Wall;

        var holderFeel = Feel.Table.holder;
        var outline = obj.AddComponent<OutlineEffect>();
        outline.OutlineColor = Color.FromHex(holderFeel.outlineColor);
        outline.OutlineWidth = holderFeel.outlineWidthPx;
        outline.Enabled = false;

        // Gold and above carry a soft halo in their tier colour behind them.
        float glow = WeaponTiers.GlowOf(level);
        if (glow > 0f)
        {
            var halo = SceneParts.Child(visual, "Halo");
            halo.Transform.LocalPosition = new Vector3(0, 0, 0.35f);
            halo.Transform.LocalScale = new Vector3(w.size * 0.42f, w.size * 0.62f, w.size * 0.2f);
            var haloRenderer = halo.AddComponent<MeshRenderer>();
            haloRenderer.Mesh = MeshBuilder.Sphere(1f, 12, 8);
            haloRenderer.SharedMaterial = new Material(Shader.Standard, w.name + " halo") { Color = WeaponTiers.ColorOf(level).WithAlpha(glow), RenderQueue = 3000 };
        }

        var trail = Trail(obj, "Trail", Color.FromHex(w.trail), w.size * 0.22f);
        var boost = Trail(obj, "Boost trail", Color.FromHex(w.boostTrail), w.size * 0.34f);
        boost.SetActive(false);

        var weapon = obj.AddComponent<Weapon>();
        weapon._rb = rb;
        weapon._col = col;
        weapon._outline = outline;
        weapon._trail = trail.GetComponent<TrailRenderer>();
        weapon._boostTrail = boost.GetComponent<TrailRenderer>();
        weapon._horizontalRange = w.horizontalRange;
        weapon._speed = w.speed;
        weapon._damage = w.damage;
        weapon._health = w.health;
        weapon.maxSpeed = w.maxSpeed;
        weapon._MaxInstDamage = w.maxInstDamage;
        weapon.rotateSpeed = w.rotateSpeed;
        // In a holder the weapon is shown at a length that fits its slot; falling, at its full size.
        var falling = obj.AddComponent<FallingWeapon>();
        falling.holderScale = MathF.Min(1f, WeaponTiers.HolderLength(level, levels) / w.size);
        visual.Transform.LocalScale = new Vector3(falling.holderScale);
        return obj;
    }

    private static SceneObject Trail(SceneObject parent, string name, Color color, float width)
    {
        var t = SceneParts.Child(parent, name);
        var trail = t.AddComponent<TrailRenderer>();
        trail.Time = 0.35f;
        trail.StartWidth = width;
        trail.EndWidth = 0f;
        trail.ColorGradient = new Gradient(
            new[] { new GradientColorKey(color, 0f), new GradientColorKey(color, 1f) },
            new[] { new GradientAlphaKey(0.9f, 0f), new GradientAlphaKey(0f, 1f) });
        trail.SharedMaterial = new Material(Shader.Find("Unlit") ?? Shader.Standard, name) { Color = color };
        return t;
    }
}
