namespace Popforge.Game;

/// <summary>
/// Keeps a weapon out of the field's contacts unless it is falling, and ends a fall that has stopped taking
/// part. The weapons shown in the holders (and the copies of a merge) meet nothing, so a gift flying up to the
/// holder row or a balloon thrown high cannot hit them; the falling copy, a child of the game controller, meets
/// the field. A falling weapon that bounces on an open chest without touching a balloon for
/// <see cref="StallSeconds"/> seconds would keep the run from ever ending: it breaks the normal way, as if its
/// health had run out.
/// </summary>
public sealed class FallingWeapon : Component
{
    /// <summary>Seconds of game time without a change of health before a falling weapon breaks.</summary>
    public float StallSeconds = 8f;

    /// <summary>Scale of the model (child 0) while the weapon sits in a holder; a falling copy is drawn at 1.</summary>
    public float holderScale = 1f;

    private Weapon? weapon;
    private bool falling;
    // The walls of the field this copy falls in, and its solid core.
    private List<FieldWall>? walls;
    private CircleCollider2D? core;
    private float lastHealth;
    private float stalled;

    protected override void OnFirstActivate()
    {
        weapon = GetComponent<Weapon>();
        falling = Transform.Parent?.SceneObject.GetComponent<GameManager>() is not null;
        var col = GetComponent<Collider2D>();
        if (col is not null) col.CollidesWith = falling ? PhysicsGroups.Field : 0;
        if (falling && weapon?._rb is { } rb)
        {
            walls = Scene.FindObjectsOfType<FieldWall>();
            core = GetComponentInChildren<CircleCollider2D>();
            if (rb.CollisionDetection == CollisionDetectionMode2D.ContinuousTriggers) rb.CollisionDetection = FieldWall.WeaponDetection(walls);
        }
        if (weapon is not null) lastHealth = weapon._health;
        if (Transform.ChildCount > 0)
        {
            var model = Transform.GetChild(0);
            model.LocalScale = new System.Numerics.Vector3(falling ? 1f : holderScale);
            if (falling) model.LocalPosition = System.Numerics.Vector3.Zero;
        }
    }

    /// <summary>
    /// After the weapon's own speed limits (its component comes first): a step that would carry the solid core
    /// into a wall ends at the wall's face, where a swept test would stop it.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        if (!falling || walls is null || core is null || weapon?._rb is not { BodyType: RigidbodyType2D.Dynamic } rb) return;
        var v = rb.Velocity;
        if (v.X == 0f) return;
        var p = rb.Position;
        float vx = v.X;
        for (int i = 0; i < walls.Count; i++) vx = walls[i].StopAtFace(p, core.Radius, vx, Time.FixedDeltaTime);
        if (vx != v.X) rb.Velocity = new System.Numerics.Vector2(vx, v.Y);
    }

    protected override void OnFrame()
    {
        if (!falling || weapon is null || weapon.uiMode) return;
        if (weapon._health != lastHealth)
        {
            lastHealth = weapon._health;
            stalled = 0f;
            return;
        }
        stalled += Time.DeltaTime;
        if (stalled >= StallSeconds && weapon._health > 0f)
        {
            stalled = float.NegativeInfinity;
            weapon.Death();
        }
    }
}
