using Popforge.Game.Tests.Fixtures;
using Xunit;

namespace Popforge.Game.Tests.GameFlow;

/// <summary>
/// Two games in one process keep apart: each engine has its own single instances and its own shared run state,
/// and the static reads answer for the engine that runs.
/// </summary>
public sealed class SideBySideTests
{
    [Fact]
    public void EachRunningEngineAnswersWithItsOwnGame()
    {
        using var first = SceneWorld.Create(new SceneWorldOptions { Stored = { ["CoinsCount"] = 10 } });
        var firstGame = (GameManager.Instance, Bank.Instance, MergeZones.Instance, LevelManager.Instance);
        using var second = SceneWorld.Create(new SceneWorldOptions { Stored = { ["CoinsCount"] = 99 } });
        var secondGame = (GameManager.Instance, Bank.Instance, MergeZones.Instance, LevelManager.Instance);
        Weapons.Dragged = true;

        Assert.NotSame(firstGame.Item1, secondGame.Item1);
        Assert.NotSame(firstGame.Item2, secondGame.Item2);
        Assert.NotSame(firstGame.Item3, secondGame.Item3);
        Assert.NotSame(firstGame.Item4, secondGame.Item4);

        first.Host.Step();
        Assert.Equal(firstGame, (GameManager.Instance, Bank.Instance, MergeZones.Instance, LevelManager.Instance));
        Assert.Equal(10, Bank.Instance.CoinsCount);
        Assert.False(Weapons.Dragged);

        second.Host.Step();
        Assert.Equal(secondGame, (GameManager.Instance, Bank.Instance, MergeZones.Instance, LevelManager.Instance));
        Assert.Equal(99, Bank.Instance.CoinsCount);
        Assert.True(Weapons.Dragged);
    }
}
