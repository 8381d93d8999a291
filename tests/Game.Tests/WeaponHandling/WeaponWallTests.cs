using System.Numerics;
using Popforge.Game.Tests.Fixtures;
using Xunit;

namespace Popforge.Game.Tests.WeaponHandling;

/// <summary>
/// A falling weapon touches the field through a trigger, which no wall stops; thrown sideways (a rebound, or a
/// drift down a cleared field) it used to fly out through the glass and fall out of sight until it stalled.
/// The shipped weapons carry a solid core that meets only the walls. The core is tested where each step ends
/// (no swept test): a side wall is solid far beyond its outer face, and a step that would carry the core into a
/// wall ends at its face. So even the thinnest wall holds the core at the fastest sideways speed the content
/// gives (a rebound) and at the fastest any body can move, and the core stops at the face, never in the glass.
/// </summary>
public sealed class WeaponWallTests
{
    private static readonly GameContent Content = GameContent.Load();

    // The fastest sideways throw of any weapon: a rebound, up to its horizontal range times its speed.
    private static float ContentTopSideways => Content.Weapons.levels.Max(w => w.horizontalRange * w.speed);

    private static float ThinnestShippedWall => Content.Levels.SelectMany(l => l.walls).Min(w => w.width);

    public static TheoryData<int, float, string, string> Cases => new()
    {
        { 1, 1f, "content", "shipped" },
        { 1, -1f, "content", "shipped" },
        { 12, 1f, "content", "shipped" },
        { 12, -1f, "content", "thinnest allowed" },
        { 1, 1f, "physics limit", "thinnest allowed" },
        { 12, -1f, "physics limit", "shipped" },
        { 12, 1f, "speed limit", "shipped" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AWeaponThrownAtAWallStopsAtItsFaceAndStaysInTheField(int level, float side, string speed, string wall)
    {
        float width = wall == "shipped" ? ThinnestShippedWall : ContentBounds.MinWallSize;
        using var world = GameWorld.Create(new GameWorldOptions
        {
            Levels = 2,
            Stored = new Dictionary<string, int> { ["CurrentLevel"] = 1, ["VisualCurrentLevel"] = 5 },
            LevelContent = (field, _) =>
            {
                foreach (float s in new[] { -1f, 1f })
                {
                    // The inner face at x = ±3.5, the field's side.
                    var w = new LevelFile.Wall { x = s * (SceneLayout.FieldHalfWidth + width / 2f), y = 0f, width = width, height = 30f };
                    FieldObjects.Wall(w).Transform.SetParent(field.Transform, false);
                }
            },
        });
        // A falling copy, as a drop makes it: a child of the game controller.
        var obj = WeaponFactory.Build(Content.Weapons.levels[level - 1], level, Content.Game.normalGravity);
        obj.Transform.Position = new Vector3(2f * side, 10f, 0f);
        Scene.Add(obj, world.Game.Transform);
        var weapon = obj.GetComponent<Weapon>()!;
        world.Game.AddWeapon(weapon);
        weapon.EnablePhysics();
        float vx = speed switch
        {
            "content" => ContentTopSideways,
            "speed limit" => weapon.maxSpeed,
            _ => Rigidbody2D.MaxStepTravel / Time.FixedDeltaTime,
        };
        weapon._rb!.Velocity = new Vector2(side * vx, 6f);
        float radius = weapon.GetComponentInChildren<CircleCollider2D>()!.Radius;

        float widest = 0f;
        for (int i = 0; i < 90; i++)
        {
            world.Host.Step(Time.FixedDeltaTime);
            widest = MathF.Max(widest, MathF.Abs(weapon.Transform.Position.X) + radius);
        }

        Assert.Equal(RigidbodyType2D.Dynamic, weapon._rb.BodyType);
        // It met the wall, and its core never went further than the contact's own slop into the glass.
        Assert.InRange(widest, SceneLayout.FieldHalfWidth - 0.01f, SceneLayout.FieldHalfWidth + 0.006f);
        Assert.True(weapon.Transform.Position.Y < 5f, "the weapon kept falling along the wall");
    }

    [Theory]
    [InlineData(3.8f, 0.6f, true)]
    [InlineData(-3.8f, 0.6f, true)]
    [InlineData(3.525f, 0.05f, true)]
    // A wall inside the field cannot be deepened without taking field space.
    [InlineData(1f, 0.6f, false)]
    [InlineData(-2.5f, 0.6f, false)]
    public void SideWallsAreSolidFarOutAndTheCoreIsSweptOnlyWhereAWallIsNot(float x, float width, bool deep)
    {
        var wall = FieldObjects.Wall(new LevelFile.Wall { x = x, y = 0f, width = width, height = 10f });
        var box = wall.GetComponent<BoxCollider2D>()!;
        float inner = x > 0 ? -1f : 1f;
        // The inner face stays where the slab is drawn.
        Assert.Equal(x + inner * width / 2f, x + box.Offset.X + inner * box.Size.X / 2f, 4);
        Assert.Equal(deep, box.Size.X >= width + 2f * Rigidbody2D.MaxStepTravel);
        var guard = wall.GetComponent<FieldWall>()!;
        Assert.Equal(deep, guard.StopsAnyStep);
        var side = FieldObjects.Wall(new LevelFile.Wall { x = 3.8f, y = 0f, width = 0.6f, height = 10f }).GetComponent<FieldWall>()!;
        Assert.Equal(deep ? CollisionDetectionMode2D.ContinuousTriggers : CollisionDetectionMode2D.Continuous, FieldWall.WeaponDetection(new[] { side, guard }));
    }
}
