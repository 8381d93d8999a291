using System.Numerics;
using Popforge.Platform;

namespace Popforge.Game;

/// <summary>A balloon of the field: takes damage from falling weapons, shows it, pops and pays.</summary>
public sealed class Balloon : Component
{
    public BalloonProparties proparties = new();

    public Collider2D[] _colliders = Array.Empty<Collider2D>();

    public float health;

    public bool isDead;

    /// <summary>Health per crack stage.</summary>
    public float crackStep;

    /// <summary>The colour before the latest colour change; a pop bursts in it.</summary>
    public Color lastColor;

    public float Damage => proparties.Damage;

    public BalloonProparties Proparties => proparties;

    /// <summary>True while the balloon is still alive after the hit.</summary>
    public bool TakeDamage(float dmg)
    {
        if (isDead) return false;
        health -= MathF.Min(health, dmg);
        if (health <= 0)
        {
            Death(true);
            return false;
        }
        return true;
    }

    public void Force()
    {
    }

    public void Death(bool income)
    {
        isDead = true;
        BalloonSpawner.Instance?.RemoveBalloon(this);
        SceneObject.Destroy();
    }

    public void AddImpulse(Vector2 impulse)
    {
    }

    public void EnableOptimize()
    {
    }

    public void DisableOptimize()
    {
    }
}
