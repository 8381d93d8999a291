using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Popforge.Platform.Physics;

/// <summary>
/// Pointer events on 2D colliders, run each frame after the physics steps. A ray from the main camera through
/// the pointer meets each enabled collider in the plane of its own object's z; the hit nearest to the camera
/// gets the press (<c>OnPointerDown</c>). The object pressed gets <c>OnPointerDrag</c> every later frame while
/// the pointer stays down, moving or not, and <c>OnPointerUp</c> when it is let go, wherever that is. Every
/// object with a collider under the pointer gets <c>OnPointerHover</c> every frame while the pointer is down:
/// the mouse stands in for a finger, which is only somewhere while it touches. A press the UI took reaches no
/// collider, and nothing hovers while the pointer is over the UI. With the pointer up nothing is tested, so a
/// large field costs nothing between touches.
/// </summary>
internal sealed class PointerPicking : IFrameSystem
{
    private PhysicsWorld2D world = null!;
    private readonly List<Hit> hits = new();
    private readonly List<SceneObject> hovered = new();
    private SceneObject? pressed;

    private readonly QueryReportFixtureDelegate onQuery;

    public PointerPicking()
    {
        onQuery = OnQuery;
    }

    public FramePhase Phase => FramePhase.Pointer;

    private static readonly Type[] hooks = [typeof(IPointerDownHandler), typeof(IPointerDragHandler), typeof(IPointerHoverHandler), typeof(IPointerUpHandler)];

    string IEngineSystem.Name => "pointer events";

    IReadOnlyList<Type> IEngineSystem.Hooks => hooks;

    /// <summary>The object the current press went down on, while the pointer is held.</summary>
    internal SceneObject? Pressed => pressed;

    public void Run(Engine engine)
    {
        // Until the engine's first collider there is nothing to pick.
        if (PhysicsWorld2D.Find(engine) is not { } found) return;
        world = found;
        var pointer = engine.Pointer;
        if (pressed is not null && !pressed.Exists) pressed = null;

        // Colliders moved by code since the last step are tested where they now stand.
        world.SyncMovedByCode();
        bool overUi = pointer.OverUi;
        // Between the press and the release the hits only feed the hover: with no component that takes it on
        // any collider's object, a held finger costs nothing.
        if (!overUi && pointer.Held && (pointer.Pressed || AnyHoverListener(engine, world))) CollectHits(engine, world, pointer.Position);
        else hits.Clear();

        if (pointer.Pressed)
        {
            pressed = null;
            if (!pointer.ConsumedByUi && !overUi && hits.Count > 0)
            {
                pressed = hits[0].Collider.SceneObject;
                Deliver<IPointerDownHandler>(engine, pressed, "pointer down", static c => ((IPointerDownHandler)c).OnPointerDown());
            }
        }
        else if (pointer.Held && pressed is not null)
        {
            Deliver<IPointerDragHandler>(engine, pressed, "pointer drag", static c => ((IPointerDragHandler)c).OnPointerDrag());
        }

        if (hits.Count > 0) DeliverHover(engine);

        if (pointer.Released && pressed is not null)
        {
            var up = pressed;
            pressed = null;
            Deliver<IPointerUpHandler>(engine, up, "pointer up", static c => ((IPointerUpHandler)c).OnPointerUp());
        }
        else if (!pointer.Held)
        {
            pressed = null;
        }
    }

    // Whether a component on the object of any collider in the world takes the hover, found again only when the
    // scene's structure or the world's colliders changed.
    private bool AnyHoverListener(Engine engine, PhysicsWorld2D world)
    {
        int structure = engine.StructureVersion, colliders = world.ColliderVersion;
        if (listenersKnown && structure == listenersStructure && colliders == listenersColliders && ReferenceEquals(world, listenersWorld)) return anyHoverListener;
        listenersKnown = true;
        listenersStructure = structure;
        listenersColliders = colliders;
        listenersWorld = world;
        anyHoverListener = false;
        var all = world.Colliders;
        for (int i = 0; i < all.Count && !anyHoverListener; i++)
        {
            var comps = all[i].SceneObject.components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is not IPointerHoverHandler) continue;
                anyHoverListener = true;
                break;
            }
        }
        return anyHoverListener;
    }

    private bool listenersKnown;
    private bool anyHoverListener;
    private int listenersStructure;
    private int listenersColliders;
    private PhysicsWorld2D? listenersWorld;

    /// <summary>Every collider under a screen point, nearest to the main camera first; empty without a camera.</summary>
    internal IReadOnlyList<Hit> CollectHits(Engine engine, PhysicsWorld2D world, Vector2 screen)
    {
        this.world = world;
        hits.Clear();
        var cam = engine.Scene.MainCamera;
        if (cam is null || engine.ScreenWidth <= 0 || engine.ScreenHeight <= 0) return hits;
        var ray = cam.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Z) < 1e-6f) return hits;
        // One broad-phase query per plane the colliders stand in, rather than a test of every collider: a held
        // finger over a field of thousands of balloons stays cheap.
        foreach (float depth in world.PickDepths)
        {
            float t = (depth - ray.Origin.Z) / ray.Direction.Z;
            if (!(t > 0)) continue;
            var p = ray.GetPoint(t);
            queryPoint = new AVector2(p.X, p.Y);
            queryDepth = depth;
            queryDistance = t;
            var box = new AABB(new AVector2(p.X - QueryPadding, p.Y - QueryPadding), new AVector2(p.X + QueryPadding, p.Y + QueryPadding));
            world.World.QueryAABB(onQuery, ref box);
        }
        hits.Sort(static (a, b) =>
        {
            int byDistance = a.Distance.CompareTo(b.Distance);
            return byDistance != 0 ? byDistance : a.Sequence.CompareTo(b.Sequence);
        });
        return hits;
    }

    private const float QueryPadding = 1e-4f;

    private AVector2 queryPoint;
    private float queryDepth;
    private float queryDistance;

    // A candidate from the broad phase: keep it when it stands in the plane being tested and holds the point.
    private bool OnQuery(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D c || c.pickDepth != queryDepth) return true;
        if (!c.IsActiveAndEnabled) return true;
        var obj = c.SceneObject;
        if (!obj.Exists || obj.IsBeingDestroyed) return true;
        if (!fixture.TestPoint(ref queryPoint)) return true;
        foreach (var h in hits)
        {
            if (ReferenceEquals(h.Collider, c)) return true;
        }
        hits.Add(new Hit(c, queryDistance, c.registrySequence));
        return true;
    }

    private void DeliverHover(Engine engine)
    {
        hovered.Clear();
        foreach (var h in hits)
        {
            var obj = h.Collider.SceneObject;
            if (!hovered.Contains(obj)) hovered.Add(obj);
        }
        foreach (var obj in hovered) Deliver<IPointerHoverHandler>(engine, obj, "pointer hover", static c => ((IPointerHoverHandler)c).OnPointerHover());
        hovered.Clear();
    }

    // To the components of the object that take the hook (declare its interface, T), in their order.
    private static void Deliver<T>(Engine engine, SceneObject obj, string hook, Action<Component> call) where T : class
    {
        if (!obj.Exists || obj.IsBeingDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.components;
        int n = comps.Count;
        // Most objects under a held finger take none of its hooks: nothing to copy then.
        bool any = false;
        for (int i = 0; i < n && !any; i++) any = comps[i] is T;
        if (!any) return;
        // A copy: a hook may add or remove components. Pooled, as a held finger delivers every frame.
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        try
        {
            comps.CopyTo(copy);
            for (int i = 0; i < n; i++)
            {
                if (!obj.Exists || obj.IsBeingDestroyed || !obj.ActiveInHierarchy) break;
                if (copy[i] is T) engine.CallHook(copy[i], hook, call);
            }
        }
        finally
        {
            Array.Clear(copy, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(copy);
        }
    }

    /// <summary>A collider under the pointer, at <see cref="Distance"/> along the camera's ray.</summary>
    internal readonly record struct Hit(Collider2D Collider, float Distance, long Sequence);
}
