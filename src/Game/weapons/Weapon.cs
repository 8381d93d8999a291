using Popforge.Platform;

namespace Popforge.Game;

/// <summary>
/// The weapon body: lends its collider and outline while it sits in a holder; as a falling copy it limits its
/// speed, leans its visual, hits balloons, chests and gifts, loses health, rebounds and breaks.
/// </summary>
public sealed class Weapon : Component
{
    public Collider2D? _col;
    public float _horizontalRange;
    public float _speed;
    public int _damage;
    public float _health;
    public float maxSpeed;
    public float _MaxInstDamage;
    public Transform? trToRotate;
    public bool uiMode;
    public int counter;
    public float rotateSpeed = 10f;

    public void EnablePhysics() { }

    public void DisablePhysics() { }

    public void EnableCollider() { }

    public void DisableCollider() { }

    public void EnableBoostMode(float gravityScale) { }

    public void DisableBoostMode(float gravityScale) { }

    public void EnableOutline() { }

    public void DisableOutline() { }

    public void Death() { }
}
