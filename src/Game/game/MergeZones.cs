using System.Globalization;
using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The row of weapon holders as a whole and the weapon shop: price, buy level, purchase counter, gifts shown
/// on free holders. The three counters are stored; the price is computed from them.
/// </summary>
public sealed class MergeZones : Component
{
    internal const string BuyIndexKey = "BuyIndex";
    internal const string BuyCounterKey = "BuyCounter";
    internal const string UnlimCounterKey = "UnlimCounter";

    // Purchases per rise of the buy level; the counter label reads 0/21 to 20/21.
    private const int PurchasesPerBuyLevel = 21;

    // The buy button's colour while the price is above the coin count.
    private static readonly Color Unaffordable = new(0.5f, 0.5f, 0.5f, 1f);

    public static MergeZones Instance => RunningEngine.Instance<MergeZones>()!;

    /// <summary>The holders under this object that were active at first activation, in hierarchy order.</summary>
    public Weapons[] weaponsArray = Array.Empty<Weapons>();

    /// <summary>The purchase counter, "counter/21".</summary>
    public UiText? buyCounterText;

    /// <summary>Shows the logo of the weapon level on sale.</summary>
    public UiImage? weaponsLogo;

    /// <summary>Logo per buy level: buy level n shows entry n − 1.</summary>
    public Sprite[] weaponLogos = Array.Empty<Sprite>();

    /// <summary>The price, formatted as every coin amount.</summary>
    public UiText? buyPriceText;

    /// <summary>Shakes the buy button, with the error sound, when a purchase finds no free holder.</summary>
    public RefusalShake? _buyRefusal;

    /// <summary>The buy button's image; only its colour changes here.</summary>
    public UiImage? _buyButton;

    /// <summary>The holders' gifts, in the order of <see cref="weaponsArray"/>.</summary>
    public Gift[] _gifts = Array.Empty<Gift>();

    /// <summary>Current price of a weapon, in coins; computed, not stored.</summary>
    public int price;

    /// <summary>Level of the weapon the shop sells.</summary>
    public int buyIndex;

    /// <summary>Purchases since the buy level last rose, 0 to 20.</summary>
    public int counter;

    /// <summary>Purchases counted into the price; back to 0 when the first level of the list is won.</summary>
    public int unlimCounter;

    /// <summary>The buy button's colour as the scene gives it.</summary>
    public Color startColor;

    protected override void OnCreate()
    {
        Only<MergeZones>.Set(OwnEngine, this);
        // The buy level runs from 1 to one below the logo count (where the shop stops rising); the price grows
        // by 5 a purchase, so the purchase count stays where that price still fits in a coin amount.
        buyIndex = StoredValues.ReadInt(Prefs, BuyIndexKey, 1, 1, Math.Max(1, weaponLogos.Length - 1));
        counter = StoredValues.ReadInt(Prefs, BuyCounterKey, 0, 0, PurchasesPerBuyLevel - 1);
        unlimCounter = StoredValues.ReadInt(Prefs, UnlimCounterKey, 0, 0, (int.MaxValue - 15) / 5);
    }

    protected override void OnFirstActivate()
    {
        weaponsArray = GetComponentsInChildren<Weapons>().ToArray();
        ShowCounter();
        ShowLogo();
        UpdatePrice();
        if (_buyButton is not null) startColor = _buyButton.Color;
        UpdateButton();
    }

    /// <summary>The buy button: one weapon of the shop's level into the first free holder, if the player can pay.</summary>
    public void BuyWeapon()
    {
        // The press counts for the tutorial even when nothing is bought.
        if (!Tutorial.TutorFinished) Tutorial.Instance?.SetTutor(2, true);
        if (price > Bank.Instance.CoinsCount) return;
        var holder = FirstFreeHolder(out _);
        if (holder is null)
        {
            // Every holder is taken: the press is refused where the player can see and hear it.
            _buyRefusal?.Refuse();
            return;
        }
        Bank.Instance.SubtractCoins(price);
        holder.EnablenNewWeapone(buyIndex);
        GameSounds.Buy();
        counter += 1;
        unlimCounter += 1;
        if (counter > PurchasesPerBuyLevel - 1)
        {
            // The buy level stops one below the number of logos, so the last logo is never shown.
            if (buyIndex + 1 < weaponLogos.Length) buyIndex += 1;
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

    /// <summary>Visible level 1 adds one coin per purchase to the base of 15, every later level five.</summary>
    public void UpdatePrice()
    {
        price = LevelManager.Instance.VisualCurrentLevel == 1 ? 15 + unlimCounter : 15 + 5 * unlimCounter;
        if (buyPriceText is not null) buyPriceText.Text = Bank.CoinCountToString(price);
    }

    /// <summary>Greys the buy button while the price is above the coin count; a price equal to it is affordable.</summary>
    public void UpdateButton()
    {
        if (_buyButton is null) return;
        _buyButton.Color = price > Bank.Instance.CoinsCount ? Unaffordable : startColor;
    }

    /// <summary>Shows again the weapon of every holder that has one.</summary>
    public void EnableLastWeapone()
    {
        foreach (var holder in weaponsArray) holder.EnableLastWeapone();
    }

    /// <summary>
    /// Restarts the price progression. The price itself stays as last computed until the next purchase or
    /// launch, so the first purchase after a reset still costs the old price.
    /// </summary>
    public void ResetUnlimCounter()
    {
        unlimCounter = 0;
        Prefs.SetInt(UnlimCounterKey, 0);
    }

    /// <summary>
    /// Shows a gift on the first free holder and returns where it sits; with no free holder, returns where the
    /// first holder's gift would sit and shows nothing.
    /// </summary>
    public Vector3 AddGift()
    {
        FirstFreeHolder(out int index);
        if (index < 0) return _gifts[0].Transform.Position;
        var gift = _gifts[index];
        gift.SceneObject.SetActive(true);
        return gift.Transform.Position;
    }

    private void ShowCounter()
    {
        if (buyCounterText is not null) buyCounterText.Text = counter.ToString(CultureInfo.InvariantCulture) + "/" + PurchasesPerBuyLevel.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowLogo()
    {
        if (weaponsLogo is null) return;
        if (buyIndex < 1 || buyIndex > weaponLogos.Length)
        {
            throw new InvalidOperationException(
                $"MergeZones.weaponLogos holds {weaponLogos.Length} logos, but the buy level is {buyIndex} (stored under \"{BuyIndexKey}\"); the scene needs at least {buyIndex} logos");
        }
        weaponsLogo.Sprite = weaponLogos[buyIndex - 1];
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
