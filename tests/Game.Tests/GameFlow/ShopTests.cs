/*
 * Tests the weapon shop: price, buy counter, buy level with its logo, gifts and the values stored
 * for them. Launch builds a scene with empty holders and given coins, and Buy presses the button
 * and reports the coins spent. Three stored numbers matter: UnlimCounter drives the price,
 * BuyCounter counts the 21 purchases of a round, and BuyIndex is the level being sold, which rises
 * at the end of a round. The price in force is held separately from its counter, so resetting the
 * counter does not change it until the next purchase.
 */
using Popforge.Game.Tests.Fixtures;
using Xunit;

namespace Popforge.Game.Tests.GameFlow;

public sealed class ShopTests : IDisposable
{
    private SceneWorld? world;

    public void Dispose() => world?.Dispose();

    private SceneWorld Launch(int coins, int visualLevel = 1, int holders = 3, int logos = 5, Dictionary<string, int>? stored = null)
    {
        stored ??= new Dictionary<string, int>();
        // The coins and visible level arguments overwrite entries with the same keys in the given
        // dictionary.
        stored["CoinsCount"] = coins;
        stored["VisualCurrentLevel"] = visualLevel;
        // A new int array is all zeros, so the row starts empty.
        world = SceneWorld.Create(new SceneWorldOptions { Stored = stored, HolderStartLevels = new int[holders], WeaponLevels = logos });
        return world;
    }

    // Presses buy; returns what it cost. Each bought weapon is moved out of the row so the next fits.
    private static int Buy(SceneWorld w, bool clearRow = true)
    {
        int before = w.Bank.CoinsCount;
        w.Zones.BuyWeapon();
        if (clearRow)
        {
            foreach (var h in w.Holders)
            {
                // Without this a row of three is full after three purchases, and further presses
                // would buy nothing and return 0.
                if (h.Level > 0) h.LevelReset();
            }
        }
        return before - w.Bank.CoinsCount;
    }

    [Fact]
    public void AFreshInstallSellsLevelOneForFifteenWithTheFirstLogo()
    {
        var w = Launch(0);
        Assert.Equal(15, w.Zones.price);
        Assert.Equal("15", w.PriceText.Text);
        Assert.Equal("0/21", w.CounterText.Text);
        Assert.Same(w.Logos[0], w.Logo.Sprite);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), w.BuyButton.Color);

        w.Bank.AddCoins(15, 1);
        // The button's colour is checked only after this call, which compares the new balance with
        // the price: 15 coins now cover it.
        w.Zones.UpdateButton();
        Assert.Equal(GamePanels.BuyColor, w.BuyButton.Color);
        w.Zones.BuyWeapon();
        Assert.Equal(1, w.Holders[0].Level);
        Assert.Equal(0, w.Bank.CoinsCount);
        Assert.Equal(0, world!.Stored("CoinsCount"));
        Assert.Equal(1, world!.Stored("WeaponHolder0"));
        Assert.Equal(new[] { HapticPresets.MediumImpact }, w.Haptics.Played);
    }

    /// <summary>
    /// The price is 15 plus the number of purchases times a step: 1 on visible level 1, 5 on levels
    /// 2 and 7. The tenth purchase therefore costs 15 + 9 = 24 or 15 + 45 = 60.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 15, 16, 17, 18, 19, 20, 21, 22, 23, 24 })]
    [InlineData(2, new[] { 15, 20, 25, 30, 35, 40, 45, 50, 55, 60 })]
    [InlineData(7, new[] { 15, 20, 25, 30, 35, 40, 45, 50, 55, 60 })]
    public void EveryPurchaseRaisesThePriceByTheStepOfTheVisibleLevel(int visualLevel, int[] costs)
    {
        var w = Launch(10_000, visualLevel);
        var paid = costs.Select(_ => Buy(w)).ToArray();
        Assert.Equal(costs, paid);
        Assert.Equal(10, world!.Stored("UnlimCounter"));
        Assert.Equal(10, world!.Stored("BuyCounter"));
        Assert.Equal("10/21", w.CounterText.Text);
    }

    [Fact]
    public void NotEnoughCoinsBuysNothing()
    {
        // One coin short of the first price of 15.
        var w = Launch(14);
        w.Zones.BuyWeapon();
        Assert.Equal(14, w.Bank.CoinsCount);
        Assert.All(w.Holders, h => Assert.Equal(0, h.Level));
        // Null means the key was never written, so a refused purchase does not even store a zero.
        Assert.Null(world!.Stored("BuyCounter"));
    }

    [Fact]
    public void The21stPurchaseRaisesTheBuyLevelShowsTheNextLogoAndRestartsTheCounter()
    {
        var w = Launch(100_000);
        for (int i = 0; i < 19; i++) Buy(w);
        // The twentieth purchase keeps its weapon in the row so that its level can be read.
        Buy(w, clearRow: false);
        Assert.Equal("20/21", w.CounterText.Text);
        Assert.Equal(1, w.Holders[0].Level);
        // Frees the first holder so that the 21st weapon lands there and can be checked.
        w.Holders[0].LevelReset();

        Buy(w, clearRow: false);
        Assert.Equal("0/21", w.CounterText.Text);
        Assert.Same(w.Logos[1], w.Logo.Sprite);
        Assert.Equal(2, world!.Stored("BuyIndex"));
        Assert.Equal(0, world!.Stored("BuyCounter"));
        // The 21st weapon itself was still of the old level; the next one is of the new.
        Assert.Equal(1, w.Holders[0].Level);
        Buy(w, clearRow: false);
        // The first holder still has the 21st weapon, so this one goes to the second.
        Assert.Equal(2, w.Holders[1].Level);
    }

    [Fact]
    public void TheBuyLevelStopsOneBelowTheNumberOfLogosAndIsStoredAgainAtEveryRound()
    {
        // Five logos put the highest buy level at 4. Starting at level 3 with 20 purchases
        // counted, a single one completes the round and reaches it. The logo index is the level
        // minus one, so level 3 shows the logo at index 2.
        var w = Launch(1_000_000, stored: new Dictionary<string, int> { ["BuyIndex"] = 3, ["BuyCounter"] = 20 });
        Assert.Same(w.Logos[2], w.Logo.Sprite);
        Buy(w);
        Assert.Equal(4, w.Zones.buyIndex);
        Assert.Same(w.Logos[3], w.Logo.Sprite);

        // With the key gone, finding 4 there after another full round proves that the level is
        // written again even when it can't rise.
        w.Host.Engine.Prefs.DeleteKey("BuyIndex");
        for (int i = 0; i < 21; i++) Buy(w);
        Assert.Equal(4, w.Zones.buyIndex);
        Assert.Equal(4, world!.Stored("BuyIndex"));
        Assert.Same(w.Logos[3], w.Logo.Sprite);
        Assert.Equal("0/21", w.CounterText.Text);
    }

    [Fact]
    public void AStoredBuyLevelWithoutALogoFallsToTheHighestTheShopReachesWithAWarningNamingTheKey()
    {
        // Three logos allow buy levels up to 2, so the stored 5 becomes 2 both in use and in the
        // preferences.
        var w = Launch(0, logos: 3, stored: new Dictionary<string, int> { ["BuyIndex"] = 5 });
        Assert.Contains(w.Host.LogLines, e => e.Level == Popforge.Platform.Diagnostics.LogLevel.Warning && e.Message.Contains("\"BuyIndex\"", StringComparison.Ordinal));
        Assert.Empty(w.Host.Errors);
        Assert.Equal(2, w.Zones.buyIndex);
        Assert.Equal(2, world!.Stored("BuyIndex"));
    }

    [Fact]
    public void AFullRowTakesNoCoinsAndCountsNothing()
    {
        var w = Launch(1_000, holders: 2);
        Buy(w, clearRow: false);
        // The gift takes the second and last holder. That holder's level stays 0, so the row is
        // full although a level still reads as empty.
        w.Zones.AddGift();
        Assert.True(w.Zones._gifts[1].SceneObject.ActiveSelf);

        int paid = Buy(w, clearRow: false);
        Assert.Equal(0, paid);
        Assert.Equal(1, w.Zones.counter);
        // Still 1 from the first purchase: the refused one moves neither counter, so the price
        // does not rise.
        Assert.Equal(1, world!.Stored("UnlimCounter"));
        Assert.Equal(0, w.Holders[1].Level);
    }

    [Fact]
    public void APressAtTheBuyStepAdvancesTheTutorialEvenWhenNothingIsBought()
    {
        // Built directly because Launch does not switch the tutorial on. With no coins and both
        // holders taken, the press can't buy anything.
        world = SceneWorld.Create(new SceneWorldOptions
        {
            Tutorial = true,
            HolderStartLevels = new[] { 1, 1 },
            Stored = new Dictionary<string, int> { ["TutorIndex"] = 1, ["CoinsCount"] = 0 },
        });
        world.Host.Step();
        Assert.Equal(1, Tutorial.TutorIndex);
        world.Zones.BuyWeapon();
        // The step is checked after a second of simulated time, not straight after the press.
        world.Host.RunFor(1f);
        Assert.Equal(2, Tutorial.TutorIndex);
        Assert.Equal(0, world.Zones.counter);
    }

    [Fact]
    public void AGiftGoesToTheFirstFreeHolderAndWithNoneFreeOnlyItsPlaceIsReturned()
    {
        var w = Launch(0, holders: 3);
        var first = w.Zones.AddGift();
        Assert.Equal(w.Zones._gifts[0].Transform.Position, first);
        var second = w.Zones.AddGift();
        Assert.True(w.Zones._gifts[1].SceneObject.ActiveSelf);
        Assert.Equal(w.Zones._gifts[1].Transform.Position, second);
        w.Zones.AddGift();

        // All three places now hold a gift, so the fourth call falls back to the first gift's
        // position and adds nothing.
        var none = w.Zones.AddGift();
        Assert.Equal(w.Zones._gifts[0].Transform.Position, none);
        Assert.All(w.Zones._gifts, g => Assert.True(g.SceneObject.ActiveSelf));
    }

    [Fact]
    public void ResettingThePriceProgressionKeepsTheLastPriceUntilTheNextPurchase()
    {
        var w = Launch(10_000);
        // Five purchases at 15, 16, 17, 18 and 19 leave the price at 20.
        for (int i = 0; i < 5; i++) Buy(w);
        Assert.Equal(20, w.Zones.price);

        // Won the first level: the progression restarts, but the shown and charged price is still 20.
        w.Zones.ResetUnlimCounter();
        Assert.Equal(0, world!.Stored("UnlimCounter"));
        Assert.Equal("20", w.PriceText.Text);
        // Raises the visible level to 2, so the price step is 5 from here on.
        w.Levels.FinishLevel();
        var onLevel2 = new[] { Buy(w), Buy(w), Buy(w), Buy(w) };
        // The first purchase pays the kept 20 and brings the counter to 1, which gives 15 + 5 = 20
        // for the second; then come 25 and 30.
        Assert.Equal(new[] { 20, 20, 25, 30 }, onLevel2);
    }

    [Fact]
    public void AfterARestartOnALaterLevelThePriceStartsFromTheStoredCounter()
    {
        // No earlier price survives a restart, so a stored counter of 0 gives 15 at once, unlike
        // the kept 20 in the test above.
        var w = Launch(10_000, visualLevel: 2, stored: new Dictionary<string, int> { ["UnlimCounter"] = 0 });
        Assert.Equal(new[] { 15, 20, 25 }, new[] { Buy(w), Buy(w), Buy(w) });
    }
}
