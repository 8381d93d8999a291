using System.Globalization;
using System.Text;
using System.Text.Json;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// The SDK's consent screen in the real window: the game's first scene holds the launcher, the ad simulator reports
/// the country given with --country. At 540 × 960 a canvas unit is half a pixel; the consent panel (940 × 1180
/// units) is centred, its accept button 230 units below the centre: pixel (270, 595) of the window.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ConsentWindowTests
{
    private const string Complete = "=========\\[INIT_SEQUENCE_FULLY_COMPLETE\\] =========";
    private static readonly (int, int, int) Panel = (0xfa, 0xf7, 0xf0);

    private readonly XDisplay x;

    public ConsentWindowTests(XvfbFixture display)
    {
        x = new XDisplay(display.Display);
    }

    [WindowFact]
    public void InAConsentCountryTheScreenShowsOnAFreshInstallAndAClickOnAcceptLetsTheGameGoOn()
    {
        using var game = new GameProcess(x.Name, "--country", "DE");
        var window = x.FindWindow(game.Id, "Popforge", TimeSpan.FromSeconds(20));
        Assert.True(window is not null, "no window appeared; the game printed:\n" + game.Output);
        game.WaitForLine("first frame shown", 20);
        game.WaitForLine("ad simulator: started for country 'DE'", 20);
        Thread.Sleep(500);

        var before = game.TakeScreenshot(x, window!);
        Assert.True(before.IsNear(270, 300, Panel, 24), $"the consent panel is up: {before.At(270, 300)}");
        Assert.True(before.IsNear(60, 595, Panel, 24), $"the panel reaches beside the buttons: {before.At(60, 595)}");
        Assert.False(game.Printed(Complete), "start-up waits for the answer:\n" + game.Output);

        x.Click(window!, 270, 595);
        game.WaitForLine(Complete, 20);
        Thread.Sleep(800);
        var after = game.TakeScreenshot(x, window!);
        Assert.False(after.IsNear(270, 300, Panel, 24) && after.IsNear(60, 595, Panel, 24), $"the screen is gone: {after.At(270, 300)}, {after.At(60, 595)}");

        x.Close(window!);
        Assert.Equal(0, game.WaitForExit());
        // Game time stood still while the screen was up and runs again after the answer.
        var closed = game.WaitForLine(@"closed after \d+ frames, game time ([0-9.]+) s");
        Assert.True(double.Parse(closed.Groups[1].Value, CultureInfo.InvariantCulture) > 0.5, "game time runs again after the answer:\n" + game.Output);
        Assert.StartsWith("{\"m_uuid\":", ReadUserFile(game.DataDirectory), StringComparison.Ordinal);
        Assert.Contains("\"m_consentSatus\":1", ReadUserFile(game.DataDirectory), StringComparison.Ordinal);
    }

    [WindowFact]
    public void OutsideTheRegionNoScreenShowsAndStartUpCompletesAlone()
    {
        using var game = new GameProcess(x.Name, "--country", "US");
        var window = x.FindWindow(game.Id, "Popforge", TimeSpan.FromSeconds(20));
        Assert.True(window is not null, "no window appeared; the game printed:\n" + game.Output);
        game.WaitForLine(Complete, 20);
        var picture = game.TakeScreenshot(x, window!);
        Assert.False(picture.IsNear(270, 300, Panel, 24) && picture.IsNear(60, 595, Panel, 24), $"no consent panel covers the game: {picture.At(270, 300)}");
        x.Close(window!);
        Assert.Equal(0, game.WaitForExit());
        Assert.Contains("\"m_consentSatus\":0", ReadUserFile(game.DataDirectory), StringComparison.Ordinal);
    }

    /// <summary>The JSON inside the user file: a 7-bit length prefix, then Base64 of the JSON text.</summary>
    private static string ReadUserFile(string dataDirectory)
    {
        var bytes = File.ReadAllBytes(Path.Combine(dataDirectory, "identifier.uid"));
        int length = 0, shift = 0, i = 0;
        while (true)
        {
            byte b = bytes[i++];
            length |= (b & 0x7f) << shift;
            if ((b & 0x80) == 0) break;
            shift += 7;
        }
        var json = Encoding.UTF8.GetString(Convert.FromBase64String(Encoding.UTF8.GetString(bytes, i, length)));
        using var _ = JsonDocument.Parse(json);
        return json;
    }
}
