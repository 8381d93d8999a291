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

    /// <summary>The holders' gifts, in the order of <see cref="weaponsArray"/>.</summary>
    public Gift[] _gifts = Array.Empty<Gift>();

    // Purchases per rise of the buy level; the counter label reads 0/21 to 20/21.
    private const int PurchasesPerBuyLevel = 21;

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

    public void BuyWeapon()
    {
        if (!Tutorial.TutorFinished) Tutorial.Instance?.SetTutor(2, true);
        if (price > Bank.Instance.CoinsCount) return;
        var holder = FirstFreeHolder(out _);
        if (holder is null) return;
        Bank.Instance.SubtractCoins(price);
        holder.EnablenNewWeapone(buyIndex);
        counter += 1;
        unlimCounter += 1;
        if (counter > PurchasesPerBuyLevel - 1)
        {
            // The last logo is never reached: the buy level stops one below the number of logos.
            if (buyIndex + 1 < LogoCount) buyIndex += 1;
            counter = 0;
            ShowLogo();
            Prefs.SetInt(BuyIndexKey, buyIndex);
        }
        UpdatePrice();
        UpdateButton();
        ShowCounter();
        Prefs.SetInt(BuyCounterKey, counter);
        Prefs.SetInt(UnlimCounterKey, unlimCounter);
    }

    public void UpdatePrice()
    {
        price = LevelManager.Instance.VisualCurrentLevel == 1 ? 15 + unlimCounter : 15 + 5 * unlimCounter;
    }

    public void UpdateButton() { }

    // PENDING-UI: replaced by the logo image and labels once the UI components are in.
    private int LogoCount => int.MaxValue;

    private void ShowLogo() { }

    private void ShowCounter() { }

    public void EnableLastWeapone()
    {
        foreach (var holder in weaponsArray) holder.EnableLastWeapone();
    }

    public void ResetUnlimCounter()
    {
        unlimCounter = 0;
        Prefs.SetInt(UnlimCounterKey, 0);
    }

    public Vector3 AddGift()
    {
        FirstFreeHolder(out int index);
        if (index < 0) return _gifts[0].Transform.Position;
        var gift = _gifts[index];
        gift.SceneObject.SetActive(true);
        return gift.Transform.Position;
    }

    // A holder is free when it is empty and shows no gift.
    private Weapons? FirstFreeHolder(out int index)
    {
        for (int i = 0; i < weaponsArray.Length; i++)
        {
            var h = weaponsArray[i];
            if (h.Level == 0 && !(h.Gift is { } g && g.SceneObject.ActiveSelf))
            {
                index = i;
                return h;
            }
        }
        index = -1;
        return null;
    }
}
