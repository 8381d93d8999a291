using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// A normal start of the game in the window prints no warning or error: a line there means something a player
/// or a tester should look at, so the ordinary start must not bury such lines under noise.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class QuietStartTests
{
    private readonly XDisplay x;

    public QuietStartTests(XvfbFixture display) => x = new XDisplay(display.Display);

    [WindowFact]
    public void AFreshStartDrawsItsTextsWithoutAWarningOrAnError()
    {
        using var game = new GameProcess(x.Name, "--frames", "120");
        Assert.Equal(0, game.WaitForExit(60));
        Assert.Contains(game.Lines, l => l.Contains("UI fonts: text ", StringComparison.Ordinal));
        var noisy = game.Lines
            .Where(l => l.StartsWith("WARNING", StringComparison.Ordinal) || l.StartsWith("ERROR", StringComparison.Ordinal)
                || l.StartsWith("[warn]", StringComparison.Ordinal) || l.StartsWith("[error]", StringComparison.Ordinal))
            .ToList();
        Assert.True(noisy.Count == 0, $"{noisy.Count} warning lines at a normal start, the first: {noisy.FirstOrDefault()}\n" + game.Output);
    }
}
