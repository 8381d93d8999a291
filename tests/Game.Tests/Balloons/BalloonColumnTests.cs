using System.Numerics;
using Popforge.Game;
using Xunit;

namespace Popforge.Game.Tests.Balloons;

/// <summary>
/// A column of upright balloons leaning on a glass wall with nothing beside it. Upright balloons do not roll, so
/// with any friction between them each one rests on the one below like a block and the column stands for good,
/// keeping the camera (which follows the highest balloon) up in empty sky. The shipped balloons are
/// frictionless: the same column slides apart and falls.
/// </summary>
public sealed class BalloonColumnTests
{
    /// <summary>Scales of the column's balloons, bottom first, as they stood on level 5.</summary>
    private static readonly float[] Scales = { 1.05f, 0.85f, 0.85f, 0.95f, 0.95f, 0.85f, 0.95f, 0.95f, 0.95f };

    private const float WallInside = 3.5f;

    private const float FloorTop = -4f;

    /// <summary>Each balloon touching the wall and resting on the one below it.</summary>
    private static List<Vector2> ColumnAt(float radius)
    {
        var result = new List<Vector2>();
        for (int i = 0; i < Scales.Length; i++)
        {
            float r = radius * Scales[i];
            float x = WallInside - r;
            float y = FloorTop + r;
            if (i > 0)
            {
                var below = result[^1];
                float rb = radius * Scales[i - 1];
                float dx = x - below.X;
                y = below.Y + MathF.Sqrt((r + rb) * (r + rb) - dx * dx) + 0.001f;
            }
            result.Add(new Vector2(x, y));
        }
        return result;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AColumnOnTheWallStandsOnlyWhileBalloonsRub(bool withFriction)
    {
        var content = GameContent.Load();
        var standart = BalloonTemplates.Build(content.Balloons)["Standart"];
        using var host = new HeadlessHost(1);
        var column = new List<Balloon>();
        var places = ColumnAt(content.Balloons.Find("Standart")!.radius);
        host.Load(() =>
        {
            var field = new SceneObject("Field");
            FieldObjects.Wall(new LevelFile.Wall { x = WallInside + 0.3f, y = 0f, width = 0.6f, height = 20f }).Transform.SetParent(field.Transform, false);
            var floor = new SceneObject("Floor");
            floor.Transform.SetParent(field.Transform, false);
            floor.Transform.LocalPosition = new Vector3(0f, FloorTop - 0.5f, 0f);
            floor.AddComponent<BoxCollider2D>().Size = new Vector2(2f * WallInside, 1f);
            floor.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
            for (int i = 0; i < places.Count; i++)
            {
                var copy = standart.CopyTemplate(field);
                copy.Transform.LocalPosition = new Vector3(places[i], 0f);
                copy.Transform.LocalScale = new Vector3(Scales[i]);
                if (withFriction) copy.GetComponent<CircleCollider2D>()!.Friction = Collider2D.DefaultFriction;
                column.Add(copy.GetComponent<Balloon>()!);
            }
            Scene.Add(field);
        });

        host.RunFor(4f);

        float top = column.Max(b => b.Transform.Position.Y);
        if (withFriction)
        {
            // The picture players met: the column is still standing where it stood.
            Assert.InRange(top, places[^1].Y - 0.2f, places[^1].Y + 0.01f);
        }
        else
        {
            // Without friction it comes apart: nothing is left higher than a few balloons above the floor.
            Assert.True(top < places[^1].Y - 2f, $"the column still stands: its top is at {top:0.00}, the floor at {FloorTop:0.00}");
            Assert.Contains(column, b => b.Transform.Position.X < WallInside - 1.5f);
        }
    }
}
