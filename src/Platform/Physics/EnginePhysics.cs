using System.Numerics;

namespace Popforge.Platform.Physics;

/// <summary>
/// One engine's 2D physics, as components ask it (<c>Physics.CollidersAt(point)</c> inside a component asks its own
/// engine's world).
/// </summary>
public readonly struct EnginePhysics
{
    private readonly Engine engine;

    public EnginePhysics(Engine engine) => this.engine = engine ?? throw new ArgumentNullException(nameof(engine));

    /// <summary>The world's gravity before a body's gravity scale, in units per second squared.</summary>
    public Vector2 Gravity => PhysicsWorld2D.Gravity;

    /// <summary>Whether a fixed physics step is running (component physics hooks and the world step).</summary>
    public bool InStep => engine.InPhysicsStep;

    /// <summary>
    /// Every enabled collider under a screen point (pixels, origin bottom left) as the main camera sees it, the
    /// one nearest to the camera first: the order the pointer's press goes by. Empty with no camera or no collider.
    /// </summary>
    public IReadOnlyList<Collider2D> CollidersAt(Vector2 screenPoint)
    {
        if (PhysicsWorld2D.Find(engine) is not { } world) return Array.Empty<Collider2D>();
        world.SyncMovedByCode();
        var picking = engine.Systems.Find<PointerPicking>() ?? new PointerPicking();
        var hits = picking.CollectHits(engine, world, screenPoint);
        var found = new Collider2D[hits.Count];
        for (int i = 0; i < found.Length; i++) found[i] = hits[i].Collider;
        return found;
    }
}
