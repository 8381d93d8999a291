using System.Numerics;
using Popforge.Game;
using Xunit;

namespace Popforge.Game.Tests.WeaponHandling;

/// <summary>
/// A falling weapon touches the field through a trigger, which no wall stops; thrown sideways (a rebound, or a
/// drift down a cleared field) it used to fly out through the glass and fall out of sight until it stalled.
/// The shipped weapons carry a solid core that meets only the walls.
/// </summary>
public sealed class WeaponWallTests
{
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(1, -1f)]
    [InlineData(12, 1f)]
    public void AWeaponThrownAtAWallStaysInTheField(int level, float side)
    {
        var content = GameContent.Load();
        var template = WeaponFactory.Build(content.Weapons.levels[level - 1], level, content.Game.normalGravity);
        using var host = new HeadlessHost(1);
        Weapon? weapon = null;
        host.Load(() =>
        {
            var field = new SceneObject("Field");
            foreach (float x in new[] { -3.8f, 3.8f })
            {
                FieldObjects.Wall(new LevelFile.Wall { x = x, y = 0f, width = 0.6f, height = 30f }).Transform.SetParent(field.Transform, false);
            }
            var copy = template.CopyTemplate(field);
            copy.Transform.LocalPosition = new Vector3(2f * side, 10f, 0f);
            weapon = copy.GetComponent<Weapon>();
            Scene.Add(field);
        });
        weapon!.EnablePhysics();
        weapon._rb!.Velocity = new Vector2(side * weapon.maxSpeed, 6f);

        float widest = 0f;
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            widest = MathF.Max(widest, MathF.Abs(weapon.Transform.Position.X));
        }

        Assert.True(widest < 3.5f, $"the weapon reached x = {widest:0.00}, beyond the wall's inner face at 3.5");
        Assert.True(weapon.Transform.Position.Y < 5f, "the weapon kept falling along the wall");
    }
}
