using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Popforge.Bench.Physics;

/// <summary>
/// The column straight on Aether.Physics2D, made the way our layer makes it (density 1 circles, then the mass
/// set to 1 with inertia scaled to match, angular damping 0.05, discrete collision detection), so the two runs step
/// the same bodies.
/// </summary>
internal sealed class RawColumnWorld : IColumnWorld
{
    private readonly World world = new(new AVector2(0f, -9.81f));
    private readonly Body[] balloons;

    public RawColumnWorld(BalloonColumn column)
    {
        foreach (var (x, y, w, h) in column.Walls())
        {
            var wall = world.CreateBody(new AVector2(x, y), 0f, BodyType.Static);
            wall.IgnoreCCD = true;
            wall.CreateRectangle(w, h, 1f, AVector2.Zero);
        }
        balloons = new Body[column.Count];
        for (int i = 0; i < column.Count; i++)
        {
            var (x, y) = column.Positions[i];
            var b = world.CreateBody(new AVector2(x, y), 0f, BodyType.Dynamic);
            b.IgnoreCCD = true;
            b.CreateCircle(BalloonColumn.Radius, 1f);
            b.AngularDamping = 0.05f;
            float shapeMass = b.Mass;
            float shapeInertia = b.Inertia;
            b.Mass = 1f;
            b.Inertia = shapeInertia / shapeMass;
            balloons[i] = b;
        }
    }

    public void Step() => world.Step(0.02f);

    public void FreezeBelow(float belowY)
    {
        foreach (var b in balloons)
        {
            if (b.Position.Y >= belowY) continue;
            b.BodyType = BodyType.Kinematic;
            b.FixedRotation = true;
            b.LinearVelocity = AVector2.Zero;
            b.AngularVelocity = 0f;
        }
    }

    public float TopY => balloons.Max(b => b.Position.Y);

    public (float X, float Y) PositionOf(int i) => (balloons[i].Position.X, balloons[i].Position.Y);

    public int AwakeCount => balloons.Count(b => b.Awake);

    public void Dispose()
    {
    }
}
