using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The procedural weapon models, one per look; content/weapons.json picks one per level. Each model is one
/// mesh of two sub-meshes (0: the metal, 1: grip and trim), built around the origin with the striking end down
/// (−y) and the grip up, so a falling weapon that leans against its motion leads with its edge. Every look has
/// a silhouette of its own (blade length and width, guard, head shape) inside about −0.55…0.55 in x and y.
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
                case "dagger": Dagger(parts); break;
                case "sword": Sword(parts); break;
                case "broadsword": Broadsword(parts); break;
                case "greatsword": Greatsword(parts); break;
                case "dragonblade": DragonBlade(parts); break;
                case "axe": Hatchet(parts); break;
                case "battleaxe": BattleAxe(parts); break;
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

    // A short, leaf-shaped blade, a small straight guard, a wrapped grip and a round pommel: the smallest look.
    private static void Dagger(Parts p)
    {
        p.Steel(Box(0.13f, 0.34f, 0.045f), 0f, -0.05f, 0f);
        p.Steel(Diamond(0.09f, 0.2f), 0f, -0.3f, 0f, 180f);
        p.Trim(Box(0.28f, 0.06f, 0.09f), 0f, 0.14f, 0f);
        p.Trim(Cyl(0.04f, 0.2f), 0f, 0.27f, 0f);
        p.Trim(Ball(0.06f), 0f, 0.39f, 0f);
    }

    // A longer, slim blade with a pointed tip and a guard whose ends turn down.
    private static void Sword(Parts p)
    {
        p.Steel(Box(0.12f, 0.58f, 0.045f), 0f, -0.09f, 0f);
        p.Steel(Diamond(0.085f, 0.2f), 0f, -0.46f, 0f, 180f);
        p.Trim(Box(0.38f, 0.06f, 0.09f), 0f, 0.22f, 0f);
        for (int side = -1; side <= 1; side += 2) p.Trim(Cone(0.035f, 0.1f), side * 0.19f, 0.19f, 0f, 180f);
        p.Trim(Cyl(0.04f, 0.2f), 0f, 0.34f, 0f);
        p.Trim(Ball(0.06f), 0f, 0.46f, 0f);
    }

    // A wooden handle with a wedge head on one side near the striking end.
    private static void Hatchet(Parts p)
    {
        p.Trim(Cyl(0.04f, 0.92f), 0f, 0.04f, 0f);
        p.Steel(Box(0.12f, 0.2f, 0.1f), 0f, -0.32f, 0f);
        p.Steel(Box(0.26f, 0.14f, 0.05f), 0.16f, -0.32f, 0f);
        p.Steel(Box(0.08f, 0.34f, 0.04f), 0.31f, -0.32f, 0f);
        p.Steel(Diamond(0.045f, 0.08f), 0.31f, -0.5f, 0f, 180f);
        p.Steel(Diamond(0.045f, 0.08f), 0.31f, -0.14f, 0f);
        p.Trim(Ball(0.05f), 0f, 0.5f, 0f);
    }

    // A long shaft with a broad leaf head, a collar and a tuft below it.
    private static void Spear(Parts p)
    {
        p.Trim(Cyl(0.03f, 0.86f), 0f, 0.1f, 0f);
        p.Steel(Diamond(0.13f, 0.36f), 0f, -0.36f, 0f, 180f);
        p.Steel(Diamond(0.13f, 0.08f), 0f, -0.18f, 0f);
        p.Trim(Cyl(0.055f, 0.06f), 0f, -0.13f, 0f);
        p.Trim(Cone(0.09f, 0.16f), 0f, -0.03f, 0f);
    }

    // A wide, heavy blade with a dark fuller, a broad guard with ball ends and a two-hand grip.
    private static void Broadsword(Parts p)
    {
        p.Steel(Box(0.26f, 0.56f, 0.05f), 0f, -0.1f, 0f);
        p.Steel(Diamond(0.18f, 0.16f), 0f, -0.42f, 0f, 180f);
        p.Trim(Box(0.06f, 0.44f, 0.055f), 0f, -0.08f, 0f);
        p.Trim(Box(0.54f, 0.08f, 0.1f), 0f, 0.21f, 0f);
        for (int side = -1; side <= 1; side += 2) p.Trim(Ball(0.065f), side * 0.28f, 0.21f, 0f);
        p.Trim(Cyl(0.045f, 0.22f), 0f, 0.35f, 0f);
        p.Trim(Ball(0.07f), 0f, 0.48f, 0f);
    }

    // A handle with a big square head banded twice and a spike on its far face.
    private static void Hammer(Parts p)
    {
        p.Trim(Cyl(0.045f, 0.84f), 0f, 0.08f, 0f);
        p.Steel(Box(0.5f, 0.26f, 0.26f), 0f, -0.36f, 0f);
        p.Trim(Box(0.52f, 0.045f, 0.28f), 0f, -0.27f, 0f);
        p.Trim(Box(0.52f, 0.045f, 0.28f), 0f, -0.45f, 0f);
        p.Steel(Cone(0.06f, 0.14f), 0f, -0.14f, 0f);
        p.Trim(Ball(0.06f), 0f, 0.5f, 0f);
    }

    // Two round crescent blades either side of a socket on a long haft, and a point under them.
    private static void BattleAxe(Parts p)
    {
        p.Trim(Cyl(0.04f, 0.96f), 0f, 0.02f, 0f);
        p.Steel(Box(0.14f, 0.26f, 0.11f), 0f, -0.3f, 0f);
        for (int side = -1; side <= 1; side += 2)
        {
            p.Steel(Box(0.2f, 0.16f, 0.045f), side * 0.16f, -0.3f, 0f);
            p.Steel(Box(0.08f, 0.42f, 0.04f), side * 0.28f, -0.3f, 0f);
            p.Steel(Diamond(0.045f, 0.12f), side * 0.31f, -0.06f, 0f, -side * 20f);
            p.Steel(Diamond(0.045f, 0.12f), side * 0.31f, -0.54f, 0f, 180f + side * 20f);
            p.Trim(Box(0.06f, 0.06f, 0.06f), side * 0.1f, -0.3f, 0f);
        }
        p.Steel(Diamond(0.06f, 0.14f), 0f, -0.48f, 0f, 180f);
        p.Trim(Ball(0.055f), 0f, 0.5f, 0f);
    }

    // A long haft with a spear point, an axe blade on one side and a hook on the other.
    private static void Halberd(Parts p)
    {
        p.Trim(Cyl(0.032f, 0.92f), 0f, 0.06f, 0f);
        p.Steel(Diamond(0.08f, 0.28f), 0f, -0.42f, 0f, 180f);
        p.Steel(Box(0.1f, 0.2f, 0.08f), 0f, -0.2f, 0f);
        p.Steel(Box(0.18f, 0.14f, 0.04f), 0.13f, -0.2f, 0f);
        p.Steel(Box(0.07f, 0.3f, 0.035f), 0.24f, -0.2f, 0f, -8f);
        p.Steel(Cone(0.06f, 0.22f), -0.14f, -0.2f, 0f, 90f);
        p.Trim(Cone(0.07f, 0.14f), 0f, -0.06f, 0f, 180f);
    }

    // A handle with a flanged ball head and spikes all round it.
    private static void Mace(Parts p)
    {
        p.Trim(Cyl(0.045f, 0.74f), 0f, 0.13f, 0f);
        p.Steel(Ball(0.2f), 0f, -0.3f, 0f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            p.Steel(Cone(0.05f, 0.14f), MathF.Cos(a) * 0.24f, -0.3f + MathF.Sin(a) * 0.24f, 0f, a * 180f / MathF.PI - 90f);
        }
        p.Trim(Cyl(0.09f, 0.06f), 0f, -0.07f, 0f);
        p.Trim(Box(0.16f, 0.05f, 0.05f), 0f, 0.42f, 0f);
        p.Trim(Ball(0.055f), 0f, 0.5f, 0f);
    }

    // Three barbed prongs, the middle one the longest, on a crossbar at the end of a shaft.
    private static void Trident(Parts p)
    {
        p.Trim(Cyl(0.034f, 0.8f), 0f, 0.12f, 0f);
        p.Steel(Box(0.4f, 0.06f, 0.06f), 0f, -0.24f, 0f);
        p.Trim(Ball(0.06f), 0f, -0.2f, 0f);
        for (int i = -1; i <= 1; i++)
        {
            float len = i == 0 ? 0.26f : 0.18f;
            p.Steel(Box(0.045f, len, 0.045f), i * 0.18f, -0.27f - len / 2f, 0f);
            p.Steel(Diamond(0.06f, 0.12f), i * 0.18f, -0.27f - len - 0.04f, 0f, 180f);
        }
        p.Trim(Ball(0.05f), 0f, 0.52f, 0f);
    }

    // A long blade with a ridge, winged guard swept up, a gem at its heart and a long grip.
    private static void Greatsword(Parts p)
    {
        p.Steel(Box(0.2f, 0.62f, 0.05f), 0f, -0.14f, 0f);
        p.Steel(Diamond(0.14f, 0.16f), 0f, -0.5f, 0f, 180f);
        p.Steel(Box(0.04f, 0.6f, 0.07f), 0f, -0.14f, 0f);
        for (int side = -1; side <= 1; side += 2)
        {
            p.Trim(Box(0.26f, 0.07f, 0.1f), side * 0.14f, 0.2f, 0f, side * 14f);
            p.Trim(Cone(0.045f, 0.14f), side * 0.3f, 0.26f, 0f, -side * 40f);
        }
        p.Trim(Ball(0.075f), 0f, 0.19f, -0.02f);
        p.Trim(Cyl(0.042f, 0.24f), 0f, 0.35f, 0f);
        p.Trim(Diamond(0.07f, 0.12f), 0f, 0.5f, 0f);
    }

    // A flame blade that waves as it narrows, spiked wings at the guard, horns and a gem.
    private static void DragonBlade(Parts p)
    {
        int waves = 5;
        for (int i = 0; i < waves; i++)
        {
            float y = 0.12f - i * 0.13f;
            float w = 0.22f - i * 0.025f;
            p.Steel(Box(w, 0.15f, 0.05f), (i % 2 == 0 ? 1f : -1f) * 0.025f, y, 0f, (i % 2 == 0 ? 1f : -1f) * 8f);
            for (int side = -1; side <= 1; side += 2) p.Steel(Cone(0.03f, 0.09f), side * (w / 2f + 0.03f), y, 0f, side * -100f);
        }
        p.Steel(Diamond(0.1f, 0.16f), 0f, 0.12f - waves * 0.13f + 0.02f, 0f, 180f);
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 3; i++) p.Trim(Cone(0.045f, 0.18f - i * 0.03f), side * (0.18f + i * 0.09f), 0.25f + i * 0.02f, 0f, side * (-70f + i * 12f));
            p.Trim(Cone(0.04f, 0.16f), side * 0.07f, 0.44f, 0f, -side * 25f);
        }
        p.Trim(Box(0.34f, 0.07f, 0.1f), 0f, 0.22f, 0f);
        p.Trim(Ball(0.08f), 0f, 0.22f, -0.03f);
        p.Trim(Cyl(0.042f, 0.2f), 0f, 0.35f, 0f);
        p.Trim(Ball(0.065f), 0f, 0.48f, 0f);
    }

    private static Mesh Box(float x, float y, float z) => MeshBuilder.Box(new Vector3(x, y, z));

    private static Mesh Cyl(float r, float h) => MeshBuilder.Cylinder(r, h, 8);

    private static Mesh Cone(float r, float h) => MeshBuilder.Cone(r, h, 8);

    // A four-sided point: a blade's tip or a leaf head, flat towards the camera.
    private static Mesh Diamond(float r, float h) => Squash(MeshBuilder.Cone(r, h, 4), 1f, 0.35f);

    private static Mesh Ball(float r) => MeshBuilder.Sphere(r, 8, 6);

    private static Mesh Squash(Mesh m, float x, float z) => Rotated(m, Matrix4x4.CreateScale(x, 1f, z));

    private static Mesh Rotated(Mesh m, Matrix4x4 t) => BalloonMeshes.MergeParts(m.Name, new[] { (m, t) });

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
