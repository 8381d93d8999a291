using System.Numerics;
using Popforge.Game.Tests.Fixtures;
using Xunit;

namespace Popforge.Game.Tests.WeaponHandling;

/// <summary>
/// A boosted fall gains speed every step until the physics' own limit of 2 units a step (100 units per second at
/// the fixed step). The shipped weapon with the shortest blade, falling that fast, must still meet the thinnest
/// balloon the levels place and a chest, even when one step ends just above it and the next well below it.
/// </summary>
public sealed class FastFallTests : IDisposable
{
    // The physics library moves a body at most this far in one step.
    private static float MaxTravelPerStep => Rigidbody2D.MaxStepTravel;

    private GameWorld? world;

    public void Dispose() => world?.Dispose();

    private static GameContent Content() => GameContent.Load();

    /// <summary>The kind and scale of the smallest balloon any level places, and its radius.</summary>
    private static (string Template, float Scale, float Radius) ThinnestBalloon(GameContent c)
    {
        var radius = c.Balloons.kinds.ToDictionary(k => k.template, k => k.radius);
        return c.Levels.SelectMany(l => l.balloons)
            .Select(b => (b.template, b.scale, radius[b.template] * b.scale))
            .MinBy(b => b.Item3);
    }

    private static int ShortestWeapon(GameContent c)
        => Enumerable.Range(0, c.Weapons.levels.Count).MinBy(i => c.Weapons.levels[i].size);

    private Weapon DropShippedWeapon(GameContent c, Vector3 at, CollisionDetectionMode2D? mode)
    {
        int index = ShortestWeapon(c);
        var obj = WeaponFactory.Build(c.Weapons.levels[index], index + 1, c.Game.normalGravity);
        obj.Transform.Position = at;
        Scene.Add(obj, world!.Game.Transform);
        var weapon = obj.GetComponent<Weapon>()!;
        // No mode: the one the weapon is built with.
        if (mode is { } m) weapon._rb!.CollisionDetection = m;
        world.Game.AddWeapon(weapon);
        weapon.EnablePhysics();
        weapon.EnableBoostMode(c.Game.boostGravity);
        weapon._rb!.Velocity = new Vector2(0f, -MaxTravelPerStep / Time.FixedDeltaTime);
        return weapon;
    }

    public static TheoryData<string, CollisionDetectionMode2D?, bool> Cases => new()
    {
        // As shipped: the trigger's path swept, the solid core (which meets only walls) not.
        { "balloon", null, true },
        { "chest", null, true },
        { "balloon", CollisionDetectionMode2D.Continuous, true },
        { "chest", CollisionDetectionMode2D.Continuous, true },
        // The same drop tested only where each step ends passes the balloon: the case is a real one.
        { "balloon", CollisionDetectionMode2D.Discrete, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheFastestShippedFallMeetsTheThinnestThingInItsWay(string target, CollisionDetectionMode2D? mode, bool met)
    {
        var c = Content();
        var (template, scale, radius) = ThinnestBalloon(c);
        var blade = WeaponFactory.Build(c.Weapons.levels[ShortestWeapon(c)], 1, 1f).GetComponent<BoxCollider2D>()!.Size.Y;
        // Thin enough to be passed in one step: the blade and the target together are shorter than a step.
        float targetHeight = target == "balloon" ? 2f * radius : SceneLayout.ChestHeight;
        if (target == "balloon") Assert.True(blade + targetHeight < MaxTravelPerStep, $"blade {blade} + balloon {targetHeight}");

        const float y = 3f;
        Balloon? balloon = null;
        Chest? chest = null;
        world = GameWorld.Create(new GameWorldOptions
        {
            Levels = 2,
            Stored = new Dictionary<string, int> { ["CurrentLevel"] = 1, ["VisualCurrentLevel"] = 5 },
            LevelContent = (level, _) =>
            {
                if (target == "balloon")
                {
                    var templates = BalloonTemplates.Build(c.Balloons);
                    var copy = templates[template].CopyTemplate(level);
                    copy.Transform.LocalPosition = new Vector3(0f, y, 0f);
                    copy.Transform.LocalScale = new Vector3(scale);
                    balloon = copy.GetComponent<Balloon>();
                }
                else
                {
                    var obj = FieldObjects.Chest(4f, null);
                    obj.Transform.SetParent(level.Transform, false);
                    obj.Transform.LocalPosition = new Vector3(0f, y, 0f);
                    chest = obj.GetComponent<Chest>();
                    Assert.False(chest!.IsOpen);
                }
            },
        });
        Assert.True(balloon is not null || chest is not null);

        // The blade's lower end starts just above the target; after one step its upper end is below it.
        float top = y + targetHeight / 2f;
        const float gap = 0.05f;
        var weapon = DropShippedWeapon(c, new Vector3(0f, top + gap + blade / 2f, 0f), mode);
        if (target == "balloon") Assert.True(top + gap + blade - MaxTravelPerStep < y - targetHeight / 2f);
        float health = weapon._health;
        bool hit = false;
        for (int step = 0; step < 3 && !hit; step++)
        {
            world.Host.Step(Time.FixedDeltaTime);
            hit = target == "balloon" ? weapon._health < health : Scene.FindObjectsOfType<Chest>().Exists(x => x.IsOpen);
        }
        Assert.Equal(met, hit);
    }
}
