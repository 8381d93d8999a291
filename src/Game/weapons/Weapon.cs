using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The weapon body. In a holder it only lends its collider, outline and physics switch; as a falling copy it
/// limits its speed, leans its visual against its motion, hits balloons, chests and gifts, loses health,
/// rebounds toward the middle of the field and breaks.
/// </summary>
public sealed class Weapon : Component, ITriggerHandler
{
    // At this height and above a weapon only pushes balloons: they take no damage up there.
    private const float NoDamageHeight = 7.0f;

    public Rigidbody2D? _rb;

    /// <summary>The contact collider; replaced at first activation by the one on the weapon's own object.</summary>
    public Collider2D? _col;

    /// <summary>The outline shown while the weapon can be merged with the one held.</summary>
    public OutlineEffect? _outline;

    /// <summary>Trail of a normal fall.</summary>
    public TrailRenderer? _trail;

    /// <summary>Trail of a boosted fall.</summary>
    public TrailRenderer? _boostTrail;

    /// <summary>Largest sideways factor of a rebound.</summary>
    public float _horizontalRange;

    /// <summary>Upward speed of a rebound, units per second; also multiplies the sideways factor.</summary>
    public float _speed;

    /// <summary>Damage per balloon contact, and what each contact adds to the pierce counter.</summary>
    public int _damage;

    /// <summary>Remaining health; every balloon contact takes that balloon's damage.</summary>
    public float _health;

    /// <summary>Fall and sideways speed limit, units per second, enforced one unit per physics step.</summary>
    public float maxSpeed;

    /// <summary>Pierce allowance: once the pierce counter exceeds it, the weapon rebounds.</summary>
    public float _MaxInstDamage;

    /// <summary>The visual (first child), leaned against the motion every physics step.</summary>
    public Transform? trToRotate;

    /// <summary>While set the per-step motion is skipped.</summary>
    public bool uiMode;

    /// <summary>Damage dealt by contacts since the last pierce rebound.</summary>
    public int counter;

    /// <summary>Lean rate of the visual per second (times the step length gives the lean fraction).</summary>
    public float rotateSpeed = 10f;

    // Set by the first Death: a weapon breaks once, however many contacts arrive in its last step.
    private bool dead;

    protected override void OnCreate()
    {
        trToRotate = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
    }

    protected override void OnFirstActivate()
    {
        _col = GetComponent<Collider2D>();
    }

    public void EnablePhysics()
    {
        if (_rb is not null) _rb.BodyType = RigidbodyType2D.Dynamic;
        if (_col is not null) _col.Enabled = true;
        uiMode = false;
    }

    public void DisablePhysics()
    {
        if (_rb is not null) _rb.BodyType = RigidbodyType2D.Kinematic;
        if (_col is not null) _col.Enabled = false;
        uiMode = true;
    }

    public void EnableCollider()
    {
        if (_col is not null) _col.Enabled = true;
    }

    public void DisableCollider()
    {
        if (_col is not null) _col.Enabled = false;
    }

    public void EnableBoostMode(float gravityScale)
    {
        if (_rb is not null) _rb.GravityScale = gravityScale;
        _trail?.SceneObject.SetActive(false);
        _boostTrail?.SceneObject.SetActive(true);
    }

    public void DisableBoostMode(float gravityScale)
    {
        if (_rb is not null) _rb.GravityScale = gravityScale;
        _trail?.SceneObject.SetActive(true);
        _boostTrail?.SceneObject.SetActive(false);
    }

    public void EnableOutline()
    {
        if (_outline is not null) _outline.Enabled = true;
    }

    public void DisableOutline()
    {
        if (_outline is not null) _outline.Enabled = false;
    }

    protected override void OnPhysicsStep()
    {
        if (uiMode || _rb is null) return;
        var p = _rb.Position;
        var v = _rb.Velocity;
        var u = Transform.Up;
        float t = Math.Clamp(rotateSpeed * Time.FixedDeltaTime, 0f, 1f);
        var d = p - (p + v);
        var lean = new Vector3(u.X + (d.X - u.X) * t, u.Y + (d.Y - u.Y) * t, 0f);
        // The lean can come out as no direction at all (a weapon at rest with a lean rate of a whole step, or
        // rising at just the speed that cancels its up); turning toward it would make the visual's rotation
        // invalid, so the visual keeps last step's lean then.
        if (trToRotate is not null && lean.LengthSquared() > 1e-12f) trToRotate.Up = lean;

        if (_rb.Velocity.Y < -maxSpeed) _rb.Velocity += new Vector2(0f, 1f);
        if (_rb.Velocity.X > maxSpeed) _rb.Velocity += new Vector2(-1f, 0f);
        if (_rb.Velocity.X < -maxSpeed) _rb.Velocity += new Vector2(1f, 0f);
    }

    /// <summary>Throws the weapon up at <see cref="_speed"/> and sideways back toward the line x = 0.</summary>
    private void Rebound()
    {
        float r = Transform.Position.X > 0f ? Rand.Range(-_horizontalRange, 0f) : Rand.Range(0f, _horizontalRange);
        if (_rb is not null) _rb.Velocity = new Vector2(r * _speed, _speed);
    }

    public void OnTriggerEnter(Collider2D other)
    {
        var obj = other.SceneObject;
        if (obj.CompareTag("Balloon"))
        {
            if (_health <= 0f) return;
            var balloon = obj.GetComponent<Balloon>();
            if (balloon is null) return;
            balloon.Force();
            if (Transform.Position.Y < NoDamageHeight && balloon.TakeDamage(_damage))
            {
                Rebound();
            }
            else
            {
                counter += _damage;
                if (_MaxInstDamage < counter)
                {
                    Rebound();
                    counter = 0;
                }
            }
            _health -= balloon.Damage;
            if (_health <= 0f) Death();
        }

        bool chest = obj.CompareTag("Chest");
        bool gift = obj.CompareTag("Gift");
        if (chest || gift) Rebound();
        if (gift) obj.GetComponent<Gift>()?.Open();
        if (chest)
        {
            var box = obj.GetComponent<Chest>();
            if (box is null || box.IsOpen) return;
            box.Open();
            Death();
            if (Scene.FindObjectsOfType<Chest>().TrueForAll(c => c.IsOpen)) GameManager.Instance.GameWin();
        }
    }

    /// <summary>Breaks the weapon: its effect, its removal from the run, its object destroyed. Runs once.</summary>
    public void Death()
    {
        if (dead) return;
        dead = true;
        ParticlePool.Instance?.PlayDeathFx(Transform.Position);
        GameManager.Instance.RemoveWeapon(this);
        SceneObject.Destroy(SceneObject);
    }
}
