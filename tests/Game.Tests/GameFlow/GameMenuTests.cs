using Xunit;

namespace Popforge.Game.Tests.GameFlow;

/// <summary>The gear button asks for the pause card of its own game: the window listening on another engine hears nothing.</summary>
public sealed class GameMenuTests
{
    [Fact]
    public void TheGearButtonReachesOnlyTheListenersOfItsOwnEngine()
    {
        using var other = new HeadlessHost(seed: 2);
        using var host = new HeadlessHost(seed: 1);
        int heard = 0, heardElsewhere = 0;
        Action listener = () => heard++;
        GameMenu.Listen(host.Engine, listener);
        GameMenu.Listen(other.Engine, () => heardElsewhere++);
        var obj = new SceneObject("Menu button");
        var menu = obj.AddComponent<GameMenu>();
        host.Engine.Add(obj);

        menu.Open();
        Assert.Equal((1, 0), (heard, heardElsewhere));

        GameMenu.StopListening(host.Engine, listener);
        menu.Open();
        Assert.Equal((1, 0), (heard, heardElsewhere));
    }
}
