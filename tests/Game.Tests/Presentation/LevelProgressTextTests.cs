/*
 * Pins the wording of the progress line: singular and plural for chests and balloons, the plural
 * for zero, and the separate sentence once no closed chest is left.
 */
using Xunit;

namespace Popforge.Game.Tests.Presentation;

public sealed class LevelProgressTextTests
{
    [Theory]
    [InlineData(2, 143, "2 chests, 143 balloons left")]
    [InlineData(1, 1, "1 chest, 1 balloon left")]
    [InlineData(1, 0, "1 chest, 0 balloons left")]
    [InlineData(0, 6, "Chest open! 6 balloons left")]
    public void TheProgressLineReadsAsASentence(int closedChests, int balloons, string expected)
        => Assert.Equal(expected, LevelProgress.Describe(closedChests, balloons));
}
