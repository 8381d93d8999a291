using Popforge.Platform;

namespace Popforge.Game;

/// <summary>
/// Ends a falling weapon that has stopped taking part: one that has bounced on an open chest or on the
/// floor without touching a balloon for <see cref="StallSeconds"/> seconds would otherwise keep the run
/// from ever ending. It breaks the weapon the normal way, so the run ends as if its health had run out.
/// </summary>
public sealed class WeaponWatch : Component
{
    /// <summary>Seconds of game time without a change of health before a falling weapon breaks.</summary>
    public float StallSeconds = 8f;

    private Weapon? weapon;
    private float lastHealth;
    private float stalled;

    protected override void OnFirstActivate()
    {
        weapon = GetComponent<Weapon>();
        if (weapon is not null) lastHealth = weapon._health;
    }

    protected override void OnFrame()
    {
        // Only falling copies are watched; the weapons shown in the holders stay in UI mode.
        if (weapon is null || weapon.uiMode || GameManager.Instance is null || !GameManager.Instance.weapons.Contains(weapon)) return;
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
