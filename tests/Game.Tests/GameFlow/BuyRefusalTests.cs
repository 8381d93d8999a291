using Xunit;

namespace Popforge.Game.Tests.GameFlow;

/// <summary>
/// The real scene: a purchase needs a free holder, and a press on BUY with every holder taken is refused where
/// the player sees and hears it (the button shakes, the error sound plays), as a refused DROP! is.
/// </summary>
public sealed class BuyRefusalTests : IDisposable
{
    private readonly HeadlessHost host = new(seed: 4);
    private readonly RecordingAudio audio = new();

    public BuyRefusalTests()
    {
        Audio.Use(host.Engine, audio);
    }

    public void Dispose()
    {
        host.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BuyWithEveryHolderTakenShakesTheButtonWithTheErrorSoundAndBuysNothing(bool everyHolderTaken)
    {
        // Past the tutorial, with coins for many purchases.
        host.Engine.Prefs.SetInt(Tutorial.TutorIndexKey, 99);
        host.Engine.Prefs.SetInt("CoinsCount", 1000);
        host.Load(() => GameScene.Build(host.Engine));
        host.RunFor(0.5f);
        var holders = MergeZones.Instance.weaponsArray;
        foreach (var h in holders) if (h.Level > 0) h.LevelReset();
        var taken = everyHolderTaken ? holders : holders.Skip(1).ToArray();
        foreach (var h in taken) h.EnablenNewWeapone(1);
        host.RunFor(1.5f);
        var levels = holders.Select(h => h.Level).ToArray();
        Assert.Equal(everyHolderTaken, levels.All(l => l > 0));
        int coins = Bank.Instance.CoinsCount;
        var shake = MergeZones.Instance._buyRefusal!;
        var rect = shake._target!;
        var rest = rect.AnchoredPosition;
        audio.Clear();

        new AutoPlayer(host, seed: 4).ClickButton("Buy button");

        Assert.Equal(everyHolderTaken, shake.Shaking);
        Assert.Equal(everyHolderTaken, audio.Plays.Any(p => p.Name == GameSounds.ErrorName));
        Assert.Equal(!everyHolderTaken, audio.Plays.Any(p => p.Name == GameSounds.BuyName));
        if (everyHolderTaken)
        {
            Assert.Equal(coins, Bank.Instance.CoinsCount);
            Assert.Equal(levels, holders.Select(h => h.Level).ToArray());
        }
        else
        {
            Assert.True(Bank.Instance.CoinsCount < coins);
            Assert.Equal(1, holders[0].Level);
        }

        float furthest = 0f;
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            furthest = MathF.Max(furthest, MathF.Abs(rect.AnchoredPosition.X - rest.X));
        }
        Assert.Equal(everyHolderTaken, furthest > 5f);
        host.RunFor(1f);
        Assert.False(shake.Shaking);
        Assert.Equal(rest, rect.AnchoredPosition);
    }
}
