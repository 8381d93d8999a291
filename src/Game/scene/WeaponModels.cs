using System.Numerics;
using Popforge.Platform;

namespace Popforge.Game;

/// <summary>
/// The procedural weapon models, one per look; content/weapons.json picks one per level. Each model is one
/// mesh of two sub-meshes (0: steel, 1: grip and trim), built around the origin with the striking end down
/// (−y) and the grip up, so a falling weapon that leans against its motion leads with its edge.
/// </summary>
public static class WeaponModels
{
    public static readonly string[] Names =
    {
        "dagger", "sword", "axe", "spear", "broadsword", "hammer", "battleaxe", "halberd", "mace", "trident", "greatsword", "dragonblade",
    };

    private static readonly Dictionary<string, Mesh> cache = new();

    public static bool IsKnown(string? name) => name is not null && Array.IndexOf(Names, name) >= 0;

    /// <summary>The model <paramref name="name"/> at overall length <paramref name="size"/>.</summary>
    public static Mesh Build(string name, float size)
    {
        lock (cache)
        {
            string key = name + "@" + size.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (cache.TryGetValue(key, out var m)) return m;
            var parts = new Parts(size);
            switch (name)
            {
                case "dagger": Blade(parts, len: 0.55f, width: 0.14f, guard: 0.34f, grip: 0.3f); break;
                case "sword": Blade(parts, len: 0.62f, width: 0.13f, guard: 0.4f, grip: 0.26f); break;
                case "broadsword": Blade(parts, len: 0.6f, width: 0.24f, guard: 0.5f, grip: 0.26f); break;
                case "greatsword": Blade(parts, len: 0.66f, width: 0.22f, guard: 0.62f, grip: 0.24f); parts.Trim(Box(0.1f, 0.1f, 0.1f), 0f, 0.14f, 0f, 45f); break;
                case "dragonblade": DragonBlade(parts); break;
                case "axe": Axe(parts, doubleHead: false); break;
                case "battleaxe": Axe(parts, doubleHead: true); break;
                case "spear": Spear(parts); break;
                case "halberd": Halberd(parts); break;
                case "hammer": Hammer(parts); break;
                case "mace": Mace(parts); break;
                case "trident": Trident(parts); break;
                default: throw new ArgumentException($"'{name}' is not a weapon model (one of {string.Join(", ", Names)})", nameof(name));
            }
            m = parts.Build("Weapon " + name);
            cache[key] = m;
            return m;
        }
    }

    // A straight blade from the guard down to the point, a cross guard, a grip and a pommel.
    private static void Blade(Parts p, float len, float width, float guard, float grip)
    {
        float top = 0.5f;
        float guardY = top - grip;
        float bladeBottom = guardY - len;
        p.Steel(Box(width, len, 0.05f), 0f, guardY - len / 2f, 0f);
        p.Steel(Box(width * 0.72f, width * 0.72f, 0.049f), 0f, bladeBottom, 0f, 45f);
        p.Trim(Box(guard, 0.07f, 0.1f), 0f, guardY, 0f);
        p.Trim(Cyl(0.045f, grip), 0f, guardY + grip / 2f, 0f);
        p.Trim(Ball(0.07f), 0f, top, 0f);
    }

    private static void DragonBlade(Parts p)
    {
        Blade(p, len: 0.64f, width: 0.2f, guard: 0.5f, grip: 0.24f);
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 3; i++)
            {
                float y = 0.1f - i * 0.16f;
                p.Trim(Cone(0.05f, 0.16f), side * 0.13f, y, 0f, side * 110f);
            }
            p.Trim(Cone(0.06f, 0.22f), side * 0.27f, 0.28f, 0f, side * 60f);
        }
    }

    private static void Axe(Parts p, bool doubleHead)
    {
        p.Trim(Cyl(0.04f, 0.95f), 0f, 0.02f, 0f);
        float headY = -0.34f;
        p.Steel(Box(0.1f, 0.2f, 0.09f), 0f, headY, 0f);
        for (int side = doubleHead ? -1 : 1; side <= 1; side += 2)
        {
            p.Steel(Box(0.3f, 0.16f, 0.04f), side * 0.2f, headY, 0f);
            p.Steel(Box(0.07f, doubleHead ? 0.42f : 0.34f, 0.035f), side * 0.36f, headY, 0f);
        }
        p.Steel(Cone(0.05f, 0.12f), 0f, -0.48f, 0f, 180f);
    }

    private static void Spear(Parts p)
    {
        p.Trim(Cyl(0.035f, 0.8f), 0f, 0.1f, 0f);
        p.Trim(Cyl(0.05f, 0.06f), 0f, -0.3f, 0f);
        p.Steel(Cone(0.09f, 0.26f), 0f, -0.46f, 0f, 180f);
        p.Steel(Box(0.16f, 0.05f, 0.03f), 0f, -0.35f, 0f);
    }

    private static void Halberd(Parts p)
    {
        p.Trim(Cyl(0.035f, 0.9f), 0f, 0.05f, 0f);
        p.Steel(Cone(0.06f, 0.2f), 0f, -0.5f, 0f, 180f);
        p.Steel(Box(0.28f, 0.2f, 0.035f), 0.15f, -0.3f, 0f);
        p.Steel(Box(0.06f, 0.3f, 0.03f), 0.28f, -0.3f, 0f);
        p.Steel(Cone(0.05f, 0.16f), -0.1f, -0.3f, 0f, 90f);
    }

    private static void Hammer(Parts p)
    {
        p.Trim(Cyl(0.045f, 0.8f), 0f, 0.1f, 0f);
        p.Steel(Box(0.46f, 0.24f, 0.24f), 0f, -0.38f, 0f);
        p.Trim(Box(0.5f, 0.04f, 0.26f), 0f, -0.3f, 0f);
        p.Trim(Box(0.5f, 0.04f, 0.26f), 0f, -0.46f, 0f);
    }

    private static void Mace(Parts p)
    {
        p.Trim(Cyl(0.045f, 0.75f), 0f, 0.12f, 0f);
        p.Steel(Ball(0.18f), 0f, -0.32f, 0f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            p.Steel(Cone(0.045f, 0.12f), MathF.Cos(a) * 0.2f, -0.32f + MathF.Sin(a) * 0.2f, 0f, a * 180f / MathF.PI - 90f);
        }
    }

    private static void Trident(Parts p)
    {
        p.Trim(Cyl(0.035f, 0.8f), 0f, 0.1f, 0f);
        p.Steel(Box(0.34f, 0.05f, 0.05f), 0f, -0.3f, 0f);
        for (int i = -1; i <= 1; i++)
        {
            p.Steel(Box(0.04f, 0.2f, 0.04f), i * 0.15f, -0.4f, 0f);
            p.Steel(Cone(0.05f, 0.1f), i * 0.15f, -0.53f, 0f, 180f);
        }
    }

    private static Mesh Box(float x, float y, float z) => MeshBuilder.Box(new Vector3(x, y, z));

    private static Mesh Cyl(float r, float h) => MeshBuilder.Cylinder(r, h, 8);

    private static Mesh Cone(float r, float h) => MeshBuilder.Cone(r, h, 8);

    private static Mesh Ball(float r) => MeshBuilder.Sphere(r, 8, 6);

    /// <summary>Parts in unit length (the model is about 1 long), scaled to the weapon's size when built.</summary>
    private sealed class Parts
    {
        private readonly float size;
        private readonly List<(Mesh, Matrix4x4)> steel = new();
        private readonly List<(Mesh, Matrix4x4)> trim = new();

        public Parts(float size) => this.size = size;

        public void Steel(Mesh m, float x, float y, float z, float rollDegrees = 0f) => steel.Add((m, Place(x, y, z, rollDegrees)));

        public void Trim(Mesh m, float x, float y, float z, float rollDegrees = 0f) => trim.Add((m, Place(x, y, z, rollDegrees)));

        public Mesh Build(string name) => MeshBuilder.Compose(name,
            (BalloonMeshes.MergeParts(name + " steel", steel), Matrix4x4.Identity),
            (BalloonMeshes.MergeParts(name + " trim", trim), Matrix4x4.Identity));

        private Matrix4x4 Place(float x, float y, float z, float roll)
            => Matrix4x4.CreateRotationZ(roll * MathF.PI / 180f) * Matrix4x4.CreateTranslation(x, y, z) * Matrix4x4.CreateScale(size);
    }
}
