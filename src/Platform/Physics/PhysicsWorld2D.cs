using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Popforge.Platform.Physics;

/// <summary>
/// The 2D physics world of one engine. Each fixed step: bodies moved by code follow their transforms, scaled
/// gravity and frozen axes are applied, the world steps, awake bodies write their position and turn back to
/// their transforms, and the trigger overlaps that began during the step reach the components of both objects.
/// Installed on the engine when its first body or collider is created.
/// </summary>
internal sealed class PhysicsWorld2D
{
    /// <summary>Gravity before a body's gravity scale, in units per second squared.</summary>
    public static readonly System.Numerics.Vector2 Gravity = new(0f, -9.81f);

    // Every body that can move (kinematic or dynamic) and is in the world: the write-back walks this list only.
    private PhysicsBody[] movers = new PhysicsBody[64];
    private int moverCount;

    // The library's bodies of the movers, slot for slot: the awake test of a settled field reads only these,
    // which the world step has just walked itself.
    private Body[] moverBodies = new Body[64];

    // Slot for slot too: where each mover stands on the way to rest; settled ones are skipped
    // without reading their bodies.
    private RestState[] moverRest = new RestState[64];

    // One bit per slot, set for the settled ones.
    private ulong[] moverSettled = new ulong[1];

    private enum RestState : byte
    {
        // Moves, or may: written back whenever awake.
        Moving,
        // Resting (kinematic, no velocity, no turn), its transform not yet compared with its body.
        Resting,
        // Resting, but its transform lags its body (the body fell asleep in the step that moved it last) or a
        // body above it may move it: written back whenever awake, as a moving one.
        RestingWalked,
        // Resting with its transform where its body is: its write-back would change nothing.
        Settled,
    }

    // Dynamic bodies whose gravity scale is neither 0 nor 1 (1 is the world's own gravity).
    private PhysicsBody[] scaledGravity = new PhysicsBody[16];
    private int scaledGravityCount;

    // Dynamic bodies with a frozen position axis.
    private PhysicsBody[] locked = new PhysicsBody[16];
    private int lockedCount;

    // Bodies with continuous collision detection: their triggers' paths are swept after each step.
    private PhysicsBody[] continuous = new PhysicsBody[8];
    private int continuousCount;
    private readonly TriggerSweep sweep;

    private readonly List<PhysicsBody> movedBodies = new();
    private readonly List<Collider2D> movedColliders = new();
    private readonly Dictionary<SceneObject, PhysicsBody> implicitBodies = new(ReferenceEqualityComparer.Instance);

    // Every collider with fixtures in the world, for picking.
    private readonly List<Collider2D> colliders = new();

    private List<TriggerEntry> pendingTriggers = new();
    private List<TriggerEntry> deliveringTriggers = new();

    private bool writingBack;
    private long colliderSequence;

    private PhysicsWorld2D(Engine engine)
    {
        Engine = engine;
        World = new World(Gravity.ToAether());
        World.ContactManager.BeginContact = OnBeginContact;
        Triggers = new TriggerContacts(this, World);
        World.ContactManager.ContactFilter = Triggers.Filter;
        sweep = new TriggerSweep(this);
        enterTrigger = c => ((ITriggerHandler)c).OnTriggerEnter(enteringOther!);
    }

    public Engine Engine { get; }

    public World World { get; }

    /// <summary>The trigger pairs, tested by us each step in place of the library's own test.</summary>
    internal TriggerContacts Triggers { get; }

    internal IReadOnlyList<Collider2D> Colliders => colliders;

    /// <summary>Scratch for collider outlines, reused by every rebuild.</summary>
    internal ShapeBuilder Shapes { get; } = new();

    internal int MoverCount => moverCount;

    /// <summary>
    /// Whether resting bodies whose transforms are in place are passed over by the write-back (true). Tests turn
    /// it off to compare: the transforms must come out exactly the same.
    /// </summary>
    internal bool SettlesResting { get; set; } = true;

    /// <summary>How many movers the write-back passes over now.</summary>
    internal int SettledCount
    {
        get
        {
            int n = 0;
            foreach (var word in moverSettled) n += System.Numerics.BitOperations.PopCount(word);
            return n;
        }
    }

    /// <summary>The world of an engine, made on first use in its physics system.</summary>
    public static PhysicsWorld2D Of(Engine engine)
    {
        var system = engine.Systems.Get<PhysicsSystem2D>();
        return system.World ??= new PhysicsWorld2D(engine);
    }

    /// <summary>The world of an engine if one was made.</summary>
    public static PhysicsWorld2D? Find(Engine engine) => engine.Systems.Find<PhysicsSystem2D>()?.World;

    // ---------------------------------------------------------------- the step

    public void Step(Engine engine, float dt)
    {
        SyncMovedByCode();
        ApplyGravityAndLocks();
        NoteSweepStarts();
        Triggers.Update();
        World.Step(dt);
        RestoreLocks();
        SweepContinuousTriggers();
        WriteBackAwake();
        DeliverTriggers();
    }

    /// <summary>Bodies and colliders moved by code since the last step follow their transforms.</summary>
    public void SyncMovedByCode()
    {
        if (movedBodies.Count > 0)
        {
            for (int i = 0; i < movedBodies.Count; i++)
            {
                var pb = movedBodies[i];
                pb.MovedByCode = false;
                if (!pb.Removed) pb.SyncFromTransform();
            }
            movedBodies.Clear();
        }
        if (movedColliders.Count > 0)
        {
            // A rebuild can queue more; walk by index.
            for (int i = 0; i < movedColliders.Count; i++)
            {
                var c = movedColliders[i];
                c.movedByCode = false;
                c.RefreshAfterMove();
            }
            movedColliders.Clear();
        }
    }

    private void ApplyGravityAndLocks()
    {
        var g = Gravity;
        for (int i = 0; i < scaledGravityCount; i++)
        {
            var pb = scaledGravity[i];
            var b = pb.Body;
            // Forces wake a body: only awake bodies get gravity, so resting piles still fall asleep.
            if (!b.Awake || !b.Enabled) continue;
            float s = pb.Rigidbody!.GravityScale * b.Mass;
            b.ApplyForce(new AVector2(g.X * s, g.Y * s));
        }
        for (int i = 0; i < lockedCount; i++)
        {
            var pb = locked[i];
            var b = pb.Body;
            if (!b.Awake || !b.Enabled) continue;
            var v = b.LinearVelocity;
            var c = pb.Rigidbody!.Constraints;
            if ((c & RigidbodyConstraints2D.FreezePositionX) != 0) v.X = 0;
            if ((c & RigidbodyConstraints2D.FreezePositionY) != 0) v.Y = 0;
            b.LinearVelocity = v;
        }
    }

    private void RestoreLocks()
    {
        for (int i = 0; i < lockedCount; i++)
        {
            var pb = locked[i];
            var b = pb.Body;
            if (!b.Enabled) continue;
            var c = pb.Rigidbody!.Constraints;
            var p = b.Position;
            var v = b.LinearVelocity;
            bool moved = false;
            if ((c & RigidbodyConstraints2D.FreezePositionX) != 0)
            {
                if (p.X != pb.LockedPosition.X) { p.X = pb.LockedPosition.X; moved = true; }
                v.X = 0;
            }
            if ((c & RigidbodyConstraints2D.FreezePositionY) != 0)
            {
                if (p.Y != pb.LockedPosition.Y) { p.Y = pb.LockedPosition.Y; moved = true; }
                v.Y = 0;
            }
            if (moved) b.SetTransform(ref p, b.Rotation);
            if (b.Awake) b.LinearVelocity = v;
        }
    }

    private void NoteSweepStarts()
    {
        for (int i = 0; i < continuousCount; i++)
        {
            var pb = continuous[i];
            pb.StepStartPosition = pb.Body.Position;
            pb.StepStartAngle = pb.Body.Rotation;
        }
    }

    private void SweepContinuousTriggers()
    {
        for (int i = 0; i < continuousCount; i++)
        {
            var pb = continuous[i];
            if (pb.Body.Enabled && pb.Body.Awake) sweep.Sweep(pb);
        }
    }

    /// <summary>A trigger overlap found between two steps' ends (by the sweep), delivered with the others.</summary>
    internal void NoteTrigger(Collider2D trigger, Collider2D other)
        => pendingTriggers.Add(new TriggerEntry(trigger, trigger.Attachment, other, other.Attachment));

    private void WriteBackAwake()
    {
        writingBack = true;
        try
        {
            var list = movers;
            var bodies = moverBodies;
            var rest = moverRest;
            var settled = moverSettled;
            int n = moverCount;
            // Slot order, as ever; the settled ones are passed over 64 at a time.
            for (int word = 0, start = 0; start < n; word++, start += 64)
            {
                ulong todo = ~settled[word];
                if (n - start < 64) todo &= (1UL << (n - start)) - 1;
                while (todo != 0)
                {
                    int i = start + System.Numerics.BitOperations.TrailingZeroCount(todo);
                    todo &= todo - 1;
                    var state = rest[i];
                    if (bodies[i].Awake)
                    {
                        list[i].WriteBack();
                        if (state != RestState.Moving && SettlesResting) SetRest(i, NothingAbove(list[i]) ? RestState.Settled : RestState.RestingWalked);
                    }
                    else if (state == RestState.Resting && SettlesResting)
                    {
                        // Sleeping bodies did not move: skipping them keeps a settled field almost free.
                        SetRest(i, list[i].InPlace() && NothingAbove(list[i]) ? RestState.Settled : RestState.RestingWalked);
                    }
                }
            }
        }
        finally
        {
            writingBack = false;
        }
    }

    // A resting body (kinematic, no velocity, no turn) whose transform is where its body is keeps it there: the
    // body does not move, and a move by code or a new parent raises a move, which unsettles it (MarkMoved). Only
    // the write-back of a body above it moves its transform without a move, so a body with a rigidbody above it
    // never settles, and a body that appears above a settled one unsettles it (UnsettleBelow).
    private static bool NothingAbove(PhysicsBody pb)
    {
        for (var t = pb.Owner.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Rigidbody2D>() is not null) return false;
        }
        return true;
    }

    private void Unsettle(PhysicsBody pb)
    {
        int index = pb.ListIndex[PhysicsBody.MoverList];
        if (index >= 0) SetRest(index, pb.Resting ? RestState.Resting : RestState.Moving);
    }

    private void SetRest(int slot, RestState state)
    {
        moverRest[slot] = state;
        ulong bit = 1UL << slot;
        if (state == RestState.Settled) moverSettled[slot >> 6] |= bit;
        else moverSettled[slot >> 6] &= ~bit;
    }

    /// <summary>A body now carries <paramref name="obj"/>: the bodies below it are written back again.</summary>
    public void UnsettleBelow(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children) UnsettleSubtree(child.SceneObject);
    }

    private void UnsettleSubtree(SceneObject obj)
    {
        if (obj.GetComponent<Rigidbody2D>()?.Live is { } pb) Unsettle(pb);
        foreach (var child in obj.Transform.Children) UnsettleSubtree(child.SceneObject);
    }

    // ---------------------------------------------------------------- triggers

    // Runs inside the locked world step: only note the pair; components hear of it after the step.
    private bool OnBeginContact(Contact contact)
    {
        var fa = contact.FixtureA;
        var fb = contact.FixtureB;
        if (fa.IsSensor || fb.IsSensor) NoteBegin(fa, fb);
        return true;
    }

    /// <summary>A trigger overlap began between two fixtures (found by the library or by <see cref="Triggers"/>).</summary>
    internal void NoteBegin(Fixture fa, Fixture fb)
    {
        if (fa.Tag is not Collider2D a || fb.Tag is not Collider2D b) return;
        // The trigger's side hears first.
        if (!fa.IsSensor) (a, b) = (b, a);
        pendingTriggers.Add(new TriggerEntry(a, a.Attachment, b, b.Attachment));
    }

    private void DeliverTriggers()
    {
        if (pendingTriggers.Count == 0) return;
        (pendingTriggers, deliveringTriggers) = (deliveringTriggers, pendingTriggers);
        try
        {
            foreach (var e in deliveringTriggers)
            {
                if (!StillTouching(e)) continue;
                DeliverTo(e.First.SceneObject, e.Second);
                if (!StillTouching(e)) continue;
                // A collider on a child without a body of its own also tells the object that carries the body.
                if (BodyObjectOf(e.First) is { } firstBody)
                {
                    DeliverTo(firstBody, e.Second);
                    if (!StillTouching(e)) continue;
                }
                DeliverTo(e.Second.SceneObject, e.First);
                if (!StillTouching(e)) continue;
                if (BodyObjectOf(e.Second) is { } secondBody) DeliverTo(secondBody, e.First);
            }
        }
        finally
        {
            deliveringTriggers.Clear();
        }
    }

    // Both colliders still in the world as they were when the overlap began: not disabled, rebuilt onto another
    // body, or on a body taken out of the simulation meanwhile.
    private static bool StillTouching(in TriggerEntry e)
        => e.First.IsLiveAttachment(e.FirstAttachment) && e.Second.IsLiveAttachment(e.SecondAttachment);

    private static SceneObject? BodyObjectOf(Collider2D c)
    {
        var rb = c.AttachedRigidbody;
        return rb is not null && !ReferenceEquals(rb.SceneObject, c.SceneObject) ? rb.SceneObject : null;
    }

    private void DeliverTo(SceneObject obj, Collider2D other)
    {
        if (!obj.Exists || obj.IsBeingDestroyed || !obj.ActiveInHierarchy) return;
        var comps = obj.Components;
        int n = comps.Count;
        var buffer = RentBuffer(n);
        for (int i = 0; i < n; i++) buffer[i] = comps[i];
        var outer = enteringOther;
        enteringOther = other;
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (!obj.Exists || obj.IsBeingDestroyed || !obj.ActiveInHierarchy) break;
                if (buffer[i] is ITriggerHandler) Engine.CallHook(buffer[i], "trigger entry", enterTrigger);
            }
        }
        finally
        {
            enteringOther = outer;
            Array.Clear(buffer, 0, n);
            ReturnBuffer(buffer);
        }
    }

    // The collider a trigger entry being delivered is about, read by the one delegate every delivery shares.
    private Collider2D? enteringOther;
    private readonly Action<Component> enterTrigger;

    private readonly Stack<Component[]> buffers = new();

    private Component[] RentBuffer(int size)
    {
        if (buffers.Count > 0)
        {
            var b = buffers.Pop();
            if (b.Length >= size) return b;
        }
        return new Component[Math.Max(8, size)];
    }

    private void ReturnBuffer(Component[] b) => buffers.Push(b);

    // ---------------------------------------------------------------- registry

    /// <summary>Queues a body for a sync from its transform, unless the write-back itself moved it.</summary>
    public void MarkMoved(PhysicsBody pb)
    {
        Unsettle(pb);
        if (writingBack || pb.MovedByCode || pb.Removed) return;
        pb.MovedByCode = true;
        movedBodies.Add(pb);
    }

    public void MarkMoved(Collider2D c)
    {
        if (writingBack || c.movedByCode) return;
        c.movedByCode = true;
        movedColliders.Add(c);
    }

    public bool WritingBack => writingBack;

    /// <summary>Makes an Aether body for a scene object at its transform's place.</summary>
    public PhysicsBody CreateBody(SceneObject owner, Rigidbody2D? rigidbody, BodyType type)
    {
        // What the library's CreateBody does, on a body made with others ahead of time (see NewBody).
        var body = NewBody();
        body.Position = default;
        body.Rotation = 0f;
        body.BodyType = type;
        World.Add(body);
        // Discrete until a rigidbody asks for more (see Rigidbody2D.CollisionDetection).
        body.IgnoreCCD = true;
        var pb = new PhysicsBody(this, owner, rigidbody, body);
        body.Tag = pb;
        pb.ReadTransform(out var position, out var angle);
        body.SetTransform(ref position, angle);
        pb.SyncedAngle = angle;
        pb.LockedPosition = position;
        owner.Moved += pb.OnMoved;
        return pb;
    }

    // The library walks every body several times a step, settled or not. Bodies made one at a time lie far apart
    // among the scene objects, components and fixtures made between them; made in batches they lie side by side,
    // and those walks cost about a tenth less on a large frozen field. They are still added to the world one by
    // one in the order asked, so the world steps exactly as before.
    private Body[] spareBodies = [];
    private int spareCount;

    private Body NewBody()
    {
        if (spareCount == 0)
        {
            spareBodies = new Body[128];
            for (int i = spareBodies.Length - 1; i >= 0; i--) spareBodies[i] = new Body();
            spareCount = spareBodies.Length;
        }
        var b = spareBodies[--spareCount];
        spareBodies[spareCount] = null!;
        return b;
    }

    public void RemoveBody(PhysicsBody pb)
    {
        if (pb.Removed) return;
        pb.Removed = true;
        pb.Owner.Moved -= pb.OnMoved;
        foreach (var c in pb.Colliders.ToArray()) c.DetachFromWorld();
        UpdateLists(pb, mover: false, gravity: false, lockedAxis: false, continuous: false);
        if (pb.Rigidbody is null) implicitBodies.Remove(pb.Owner);
        Triggers.Forget(pb.Body);
        World.Remove(pb.Body);
        // The removed body can stay reachable from Aether's contact pool; it must not keep our object alive.
        pb.Body.Tag = null;
    }

    /// <summary>The static body that carries the colliders of an object with no body on it or above it.</summary>
    public PhysicsBody ImplicitBodyFor(SceneObject obj)
    {
        if (implicitBodies.TryGetValue(obj, out var pb)) return pb;
        pb = CreateBody(obj, null, BodyType.Static);
        implicitBodies[obj] = pb;
        return pb;
    }

    /// <summary>An implicit body lives as long as it carries colliders.</summary>
    public void ReleaseIfUnused(PhysicsBody pb)
    {
        if (pb.Rigidbody is null && pb.Colliders.Count == 0) RemoveBody(pb);
    }

    /// <summary>Puts a body in or out of the per-step lists.</summary>
    public void UpdateLists(PhysicsBody pb, bool mover, bool gravity, bool lockedAxis, bool continuous, bool resting = false)
    {
        PlaceMover(pb, mover);
        // Any change of type, velocity or place in the world: written back again until settled anew.
        pb.Resting = resting;
        Unsettle(pb);
        Place(ref this.continuous, ref continuousCount, pb, PhysicsBody.ContinuousList, continuous);
        Place(ref scaledGravity, ref scaledGravityCount, pb, PhysicsBody.GravityList, gravity);
        Place(ref locked, ref lockedCount, pb, PhysicsBody.LockList, lockedAxis);
    }

    private void PlaceMover(PhysicsBody pb, bool wanted)
    {
        int index = pb.ListIndex[PhysicsBody.MoverList];
        if (wanted == (index >= 0)) return;
        if (wanted && moverCount == movers.Length)
        {
            Array.Resize(ref movers, movers.Length * 2);
            Array.Resize(ref moverBodies, movers.Length);
            Array.Resize(ref moverRest, movers.Length);
            Array.Resize(ref moverSettled, (movers.Length + 63) / 64);
        }
        int last = moverCount - 1;
        Place(ref movers, ref moverCount, pb, PhysicsBody.MoverList, wanted);
        if (wanted)
        {
            moverBodies[moverCount - 1] = pb.Body;
        }
        else
        {
            moverBodies[index] = moverBodies[last];
            moverBodies[last] = null!;
            SetRest(index, moverRest[last]);
            SetRest(last, RestState.Moving);
        }
    }

    // Swap-remove lists: each body remembers its slot in each list, so entering and leaving cost O(1).
    private static void Place(ref PhysicsBody[] list, ref int count, PhysicsBody pb, int kind, bool wanted)
    {
        int index = pb.ListIndex[kind];
        if (wanted == (index >= 0)) return;
        if (wanted)
        {
            if (count == list.Length) Array.Resize(ref list, list.Length * 2);
            pb.ListIndex[kind] = count;
            list[count++] = pb;
            return;
        }
        int last = --count;
        var moved = list[last];
        list[index] = moved;
        moved.ListIndex[kind] = index;
        list[last] = null!;
        pb.ListIndex[kind] = -1;
    }

    public void RegisterCollider(Collider2D c)
    {
        c.registryIndex = colliders.Count;
        c.registrySequence = ++colliderSequence;
        ColliderVersion++;
        colliders.Add(c);
        c.pickDepth = DepthKey(c.Transform.Position.Z);
        CountDepth(c.pickDepth, +1);
    }

    /// <summary>Changes whenever a collider enters or leaves the world.</summary>
    internal int ColliderVersion { get; private set; }

    /// <summary>The distinct depths of the colliders in the world: the pointer's ray is tested once per depth.</summary>
    internal Dictionary<float, int>.KeyCollection PickDepths => depthCounts.Keys;

    private readonly Dictionary<float, int> depthCounts = new();

    public void SetPickDepth(Collider2D c, float z)
    {
        z = DepthKey(z);
        if (c.registryIndex < 0 || c.pickDepth == z) return;
        CountDepth(c.pickDepth, -1);
        c.pickDepth = z;
        CountDepth(z, +1);
    }

    // −0 and 0 are one plane.
    private static float DepthKey(float z) => z == 0f ? 0f : z;

    private void CountDepth(float z, int change)
    {
        depthCounts.TryGetValue(z, out int n);
        n += change;
        if (n <= 0) depthCounts.Remove(z);
        else depthCounts[z] = n;
    }

    public void UnregisterCollider(Collider2D c)
    {
        int i = c.registryIndex;
        if (i < 0) return;
        int last = colliders.Count - 1;
        var moved = colliders[last];
        colliders[i] = moved;
        moved.registryIndex = i;
        colliders.RemoveAt(last);
        c.registryIndex = -1;
        ColliderVersion++;
        CountDepth(c.pickDepth, -1);
    }
}
