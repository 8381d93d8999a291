using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// Keeps the physics cost of a tall field down: every <see cref="_cdTime"/> seconds it freezes the balloons
/// strictly below its own world height and lets those at or above it simulate.
/// </summary>
public sealed class Optimizer : Component
{
    public static Optimizer? Instance => RunningEngine.Instance<Optimizer>();

    /// <summary>Seconds of game time between two passes.</summary>
    public float _cdTime = 0.5f;

    /// <summary>Game time since the last pass, seconds.</summary>
    public float timer;

    protected override void OnCreate() => Only<Optimizer>.Set(OwnEngine, this);

    protected override void OnFrame()
    {
        timer += Time.DeltaTime;
        if (timer < _cdTime) return;
        // Any excess over the interval is dropped, so passes never bunch up after a long frame.
        timer = 0f;
        var spawner = BalloonSpawner.Instance;
        if (spawner is null) return;
        float line = Transform.Position.Y;
        var list = spawner.Balloons;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Transform.Position.Y < line) b.EnableOptimize();
            else b.DisableOptimize();
        }
    }

    /// <summary>After a level load: the next frame runs a pass, and the line moves to the new field's depth.</summary>
    public void ResetTimer()
    {
        timer = 1f;
        var p = Transform.Position;
        float z = BalloonSpawner.Instance?.CameraZ ?? 0f;
        Transform.Position = new Vector3(p.X, p.Y, -z);
    }
}
