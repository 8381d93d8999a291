namespace Popforge.Game;

/// <summary>
/// Shows where a merge is possible: while the player holds a weapon, every held weapon of the same level is
/// outlined (the dragged one too); on release the outlines go off.
/// </summary>
public sealed class OutlineController : Component
{
    public static OutlineController? Instance => RunningEngine.Instance<OutlineController>();

    /// <summary>The holders on this object and its active descendants, in hierarchy order, taken at creation.</summary>
    public Weapons[] weapons = Array.Empty<Weapons>();

    protected override void OnCreate()
    {
        weapons = GetComponentsInChildren<Weapons>().ToArray();
        Only<OutlineController>.Set(OwnEngine, this);
    }

    public void EnableWeaponsOutline(int level)
    {
        foreach (var holder in weapons)
        {
            if (holder.Level == level) holder.ActiveWeapon?.EnableOutline();
        }
    }

    public void DisableWeaponsOutline(int level)
    {
        foreach (var holder in weapons)
        {
            if (holder.Level == level) holder.ActiveWeapon?.DisableOutline();
        }
    }
}
