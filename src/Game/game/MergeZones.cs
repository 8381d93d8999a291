using System.Numerics;
using Popforge.Platform;

namespace Popforge.Game;

/// <summary>
/// The row of weapon holders as a whole and the weapon shop: price, buy level, purchase counter, gifts shown
/// on free holders.
/// </summary>
public sealed class MergeZones : Component
{
    internal const string BuyIndexKey = "BuyIndex";
    internal const string BuyCounterKey = "BuyCounter";
    internal const string UnlimCounterKey = "UnlimCounter";

    public static MergeZones Instance { get; private set; } = null!;

    public Weapons[] weaponsArray = Array.Empty<Weapons>();

    public int price;
    public int buyIndex;
    public int counter;
    public int unlimCounter;
    public Color startColor;

    protected override void OnCreate()
    {
        Instance = this;
        buyIndex = Prefs.GetInt(BuyIndexKey, 1);
        counter = Prefs.GetInt(BuyCounterKey, 0);
        unlimCounter = Prefs.GetInt(UnlimCounterKey, 0);
    }

    protected override void OnFirstActivate()
    {
        weaponsArray = GetComponentsInChildren<Weapons>().ToArray();
        UpdatePrice();
        UpdateButton();
    }

    public void BuyWeapon() { }

    public void UpdatePrice()
    {
        price = LevelManager.Instance.VisualCurrentLevel == 1 ? 15 + unlimCounter : 15 + 5 * unlimCounter;
    }

    public void UpdateButton() { }

    public void EnableLastWeapone()
    {
        foreach (var holder in weaponsArray) holder.EnableLastWeapone();
    }

    public void ResetUnlimCounter()
    {
        unlimCounter = 0;
        Prefs.SetInt(UnlimCounterKey, 0);
    }

    public Vector3 AddGift() => Vector3.Zero;
}
