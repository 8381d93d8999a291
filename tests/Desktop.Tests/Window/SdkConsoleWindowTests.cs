using Raylib_cs;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>The SDK's console commands typed into the real window in this process, key by key through the window's input.</summary>
[Collection(WindowCollection.Name)]
public sealed class SdkConsoleWindowTests
{
    private readonly string display;

    public SdkConsoleWindowTests(XvfbFixture display) => this.display = display.Display;

    [WindowFact]
    public void TheLogLevelCommandTypedInTheConsoleSwitchesTheSdkLevelAndWritesItsThreeLines()
    {
        using var window = new InProcessWindow(display, new DesktopOptions().Width, new DesktopOptions().Height);
        window.Load(DemoScene.Build);
        window.Frames(3);

        window.Tap(KeyboardKey.Grave);
        window.Type("Debug.LogLevel 5");
        window.Tap(KeyboardKey.Enter);
        window.WaitForLine(@"Verbose$", 60);

        var lines = window.Lines.Select(l => l.Message).ToList();
        int at = lines.IndexOf("2");
        Assert.True(at > 0, window.LogText);
        Assert.Equal(new[] { "Debug", "2", "Verbose" }, lines.Skip(at - 1).Take(3));

        window.Type("Debug.UserInfoFile");
        window.Tap(KeyboardKey.Enter);
        window.WaitForLine("File with UserId not found!", 60);
        // The one error is the answer asked for: no user file in a fresh data folder.
        Assert.Equal(new[] { "File with UserId not found!" }, window.Errors.Select(e => e.Message));
    }
}
