using System.Globalization;
using Popforge.Game.Tests.Fixtures;
using Xunit;

namespace Popforge.Game.Tests.GameFlow;

public sealed class BankTests : IDisposable
{
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private SceneWorld? world;

    public BankTests() => CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");

    public void Dispose()
    {
        world?.Dispose();
        CultureInfo.CurrentCulture = culture;
    }

    private SceneWorld Launch(int coins)
    {
        var stored = new Dictionary<string, int>();
        if (coins != 0) stored["CoinsCount"] = coins;
        world = SceneWorld.Create(new SceneWorldOptions { Stored = stored });
        return world;
    }

    // The label of every frame until the routine ends (and one frame more, which must not change it).
    private static List<string> LabelFrames(SceneWorld w, int frames)
    {
        var seen = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            w.Host.Step();
            seen.Add(w.CoinsText.Text);
        }
        return seen;
    }

    [Fact]
    public void AFreshInstallShowsNoCoins()
    {
        var w = Launch(0);
        Assert.Equal("0", w.CoinsText.Text);
        Assert.Equal(0, w.Bank.CoinsCount);
    }

    [Fact]
    public void AnAdditionIsStoredAtOnceAndTheLabelCountsUpByHalfCoinsWithHalvesGoingToEven()
    {
        var w = Launch(100);
        w.Bank.AddCoins(30, 1);

        Assert.Equal(130, w.Bank.CoinsCount);
        Assert.Equal(130, w.Stored("CoinsCount"));
        // The first step runs inside the call: 100.5 shows 100.
        Assert.Equal("100", w.CoinsText.Text);

        var labels = LabelFrames(w, 61);
        Assert.Equal(new[] { "101", "102", "102", "102", "103", "104", "104" }, labels.Take(7));
        // The counter reaches 130 at the 60th step, and the frame after writes the exact count and ends.
        Assert.Equal("130", labels[58]);
        Assert.Equal("130", labels[60]);
        Assert.All(labels.Zip(labels.Skip(1)), p => Assert.True(int.Parse(p.First, CultureInfo.InvariantCulture) <= int.Parse(p.Second, CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void ASubtractionTakesTenStepsWhateverTheAmount()
    {
        var w = Launch(130);
        w.Bank.SubtractCoins(15);

        Assert.Equal(115, w.Bank.CoinsCount);
        Assert.Equal(115, w.Stored("CoinsCount"));
        var labels = new List<string> { w.CoinsText.Text };
        labels.AddRange(LabelFrames(w, 10));
        Assert.Equal(new[] { "128", "127", "126", "124", "122", "121", "120", "118", "116", "115", "115" }, labels);
    }

    [Fact]
    public void TwoAdditionsInTheSameFrameBothStoreAndTheLabelEndsOnTheSum()
    {
        var w = Launch(0);
        w.Bank.AddCoins(40, 1);
        w.Bank.AddCoins(20, 3);
        Assert.Equal(60, w.Stored("CoinsCount"));
        // The faster one counts from 40 to 60 in 20 frames; the slower one (two thirds of a coin per frame from
        // 0) keeps running until about frame 90, but lies behind what the label shows, so the label stays.
        Assert.Equal("41", w.CoinsText.Text);
        var labels = LabelFrames(w, 95);
        Assert.Equal("59", labels[17]);
        Assert.All(labels.Skip(18), l => Assert.Equal("60", l));
        Assert.False(LabelStillAnimated(w));
        Assert.Equal(60, w.Bank.CoinsCount);
    }

    [Fact]
    public void WhileAPayoutAndCoinBalloonsCountAtOnceTheLabelNeverRunsBackAndEndsOnTheExactCount()
    {
        var w = Launch(14);
        // A run's payout counts up over a second; a few frames later coin balloons pay at three times the pace.
        w.Bank.AddCoins(98, 1);
        var labels = LabelFrames(w, 6);
        w.Bank.AddCoins(38, 3);
        labels.AddRange(LabelFrames(w, 100));
        var values = labels.Select(l => int.Parse(l, CultureInfo.InvariantCulture)).ToList();
        for (int i = 1; i < values.Count; i++)
        {
            Assert.True(values[i] >= values[i - 1], $"the label ran back from {values[i - 1]} to {values[i]} at frame {i}");
        }
        Assert.InRange(values[5], 15, 30);
        Assert.Equal("150", labels[^1]);
        Assert.Equal(150, w.Bank.CoinsCount);
        Assert.Equal(150, w.Stored("CoinsCount"));
        Assert.False(LabelStillAnimated(w));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void AnAdditionOfNothingOrLessEndsAtOnceOnTheCount(int amount)
    {
        var w = Launch(50);
        w.Bank.AddCoins(amount, 1);
        Assert.Equal((50 + amount).ToString(CultureInfo.InvariantCulture), w.CoinsText.Text);
        Assert.Equal(50 + amount, w.Stored("CoinsCount"));
    }

    [Fact]
    public void ACountNearTheTopStopsAtTheLargestAmountInsteadOfWrappingNegative()
    {
        var w = Launch(int.MaxValue - 10);
        w.Bank.AddCoins(100, 3);
        Assert.Equal(int.MaxValue, w.Bank.CoinsCount);
        Assert.Equal(int.MaxValue, w.Stored("CoinsCount"));
        w.Host.Frames(30);
        Assert.Equal("2.15B", w.CoinsText.Text);
    }

    [Theory]
    [InlineData(20_000_000, 10, 1f)]
    [InlineData(16_777_217, 30, 1f)]
    [InlineData(300_000_000, 59, 3f)]
    public void TheCountingLabelEndsOnTheExactCountEvenWhereTheFloatCounterCannotMove(int start, int add, float speed)
    {
        var w = Launch(start);
        w.Bank.AddCoins(add, speed);
        w.Host.RunFor(2f);
        Assert.Equal(Bank.CoinCountToString(start + add), w.CoinsText.Text);
        Assert.False(LabelStillAnimated(w));
        Assert.Equal(start + add, w.Bank.CoinsCount);
    }

    // A counting routine rewrites the label every frame: scribble on it and see whether a frame overwrites it.
    private static bool LabelStillAnimated(SceneWorld w)
    {
        w.CoinsText.Text = "scribble";
        w.Host.Step();
        return w.CoinsText.Text != "scribble";
    }

    [Fact]
    public void TheCountSurvivesARestart()
    {
        var w = Launch(0);
        w.Bank.AddCoins(77, 1);
        var again = w.Restart();
        try
        {
            Assert.Equal(77, again.Bank.CoinsCount);
            Assert.Equal("77", again.CoinsText.Text);
        }
        finally
        {
            again.Dispose();
        }
    }
}
