/*
 * Checks how command-line arguments become DesktopOptions: CommandLine.Parse takes the arguments
 * and returns null on success, then FromCommandLine turns the held values into typed options.
 * Those values outlive a test, so they are cleared before and after each one.
 */
using Popforge.Desktop.Window;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

[Collection(ProcessWideCollection.Name)]
public sealed class DesktopOptionsTests : IDisposable
{
    public DesktopOptionsTests()
    {
        // xUnit creates a new instance for every test case, so Declare runs repeatedly in one
        // process and must tolerate that.
        DesktopOptions.Declare();
        CommandLine.ClearValues();
    }

    public void Dispose() => CommandLine.ClearValues();

    [Fact]
    public void DefaultsAreAPortraitWindowOfTheGame()
    {
        Assert.Null(CommandLine.Parse(Array.Empty<string>()));
        var o = DesktopOptions.FromCommandLine();
        Assert.Equal((540, 960, "game", false), (o.Width, o.Height, o.SceneName, o.Headless));
        Assert.Null(o.Frames);
        Assert.True(o.HapticSound && o.HapticShake);
    }

    [Fact]
    public void ValuesAreRead()
    {
        // Covers both spellings, a value as the next argument and one joined by an equals sign.
        Assert.Null(CommandLine.Parse(new[] { "--width", "720", "--height=1280", "--headless", "--frames", "5", "--seed", "7", "--scene", "demo", "--screenshot", "a.png", "--no-haptic-shake" }));
        var o = DesktopOptions.FromCommandLine();
        Assert.Equal((720, 1280, true, 5, 7, "demo", "a.png"), (o.Width, o.Height, o.Headless, o.Frames, o.Seed, o.SceneName, o.ScreenshotPath));
        Assert.True(o.HapticSound);
        Assert.False(o.HapticShake);
    }

    [Theory]
    [InlineData("--width", "wide", "--width")]
    [InlineData("--width", "10", "--width")]
    [InlineData("--frames", "-1", "--frames")]
    [InlineData("--scene", "moon", "--scene")]
    [InlineData("--screenshot", " ", "--screenshot")]
    public void ABadValueNamesItsOption(string option, string value, string named)
    {
        // Parse accepts the bad value; it is refused only when FromCommandLine reads it, as with
        // 10, a valid number but not an accepted width.
        Assert.Null(CommandLine.Parse(new[] { option, value }));
        var e = Assert.Throws<FormatException>(DesktopOptions.FromCommandLine);
        Assert.Contains(named, e.Message);
    }
}
