using System.Collections;
using Popforge.Platform;

namespace Popforge.Game;

/// <summary>
/// One weapon holder of the row: keeps a weapon of some level (or none), is dragged by the finger, moves or
/// merges its weapon on release, and drops a falling copy when a level run starts. Child n (n ≥ 1) is the
/// weapon of level n.
/// </summary>
public sealed class Weapons : Component
{
    public int ID;
    public int startLevel;

    public int Level { get; private set; }

    public static bool Dragged;
    public static Weapons? horveredWeapon;

    private Camera? _mainCam;

    public Weapon? ActiveWeapon { get; private set; }

    private bool drag;

    internal string StoreKey => "WeaponHolder" + ID.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void OnCreate() => Level = Prefs.GetInt(StoreKey, startLevel);

    protected override void OnFirstActivate() => _mainCam = Camera.Main;

    protected override void OnPointerDrag()
    {
        if (Level == 0 || _mainCam is null) return;
        drag = true;
        Dragged = true;
    }

    protected override void OnPointerHover()
    {
        if (!drag && Dragged) horveredWeapon = this;
    }

    public void EnablenNewWeapone(int level) { }

    public void EnableRandomWeapone() { }

    public void EnableLastWeapone() { }

    public void StartFallMe() { }

    public void LevelChange(int changed) { }

    public void LevelReset() { }

    public void LevelUp() { }

    public IEnumerator Merge(Weapons horvered)
    {
        yield break;
    }
}
