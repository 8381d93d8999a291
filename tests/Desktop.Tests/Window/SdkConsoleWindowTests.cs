using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>The SDK's console commands typed on the real keyboard into the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class SdkConsoleWindowTests
{
    private readonly XDisplay x;

    public SdkConsoleWindowTests(XvfbFixture display)
    {
        x = new XDisplay(display.Display);
    }

    [WindowFact]
    public void TheLogLevelCommandTypedInTheConsoleSwitchesTheSdkLevelAndWritesItsThreeLines()
    {
        using var game = new GameProcess(x.Name, "--scene", "demo");
        var window = x.FindWindow(game.Id, "Popforge", TimeSpan.FromSeconds(20));
        Assert.True(window is not null, "no window appeared; the game printed:\n" + game.Output);
        game.WaitForLine("first frame shown", 20);

        x.Key(window!, "grave");
        x.Type(window!, "Debug.LogLevel 5");
        x.Key(window!, "Return");
        game.WaitForLine(@"Verbose$", 10);

        var lines = game.Lines.Select(l => l.Replace("[info] ", "")).ToList();
        int at = lines.IndexOf("2");
        Assert.True(at > 0, game.Output);
        Assert.Equal(new[] { "Debug", "2", "Verbose" }, lines.Skip(at - 1).Take(3));

        x.Type(window!, "Debug.UserInfoFile");
        x.Key(window!, "Return");
        game.WaitForLine("File with UserId not found!", 10);

        x.Close(window!);
        Assert.Equal(0, game.WaitForExit());
    }
}
