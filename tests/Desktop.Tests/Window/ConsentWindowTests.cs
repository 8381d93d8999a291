using System.Numerics;
using System.Text;
using System.Text.Json;
using Popforge.Game;
using Popforge.Services.Config;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// The SDK's consent screen in the real window in this process: the game's first scene holds the launcher, the
/// ad simulator reports the country the test sets (as --country does). The panel and its accept button are
/// found by name; the picture is read where the panel stands.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ConsentWindowTests
{
    private const int Width = 540;
    private const int Height = 960;
    private const string Complete = @"=========\[INIT_SEQUENCE_FULLY_COMPLETE\] =========";

    private readonly string display;

    public ConsentWindowTests(XvfbFixture display) => this.display = display.Display;

    private static InProcessWindow Game(string display, string country)
    {
        ServicesConfig.Reset();
        ServicesConfig.Current.AdMediation.CountryCode = country;
        var window = new InProcessWindow(display, Width, Height);
        window.Load(GameScene.Build);
        return window;
    }

    // Two places on the panel away from its texts: inside its left edge at its middle, and beside the accept button.
    private static (Vector2 Middle, Vector2 BesideAccept) PanelPlaces(InProcessWindow window)
    {
        var panel = window.BoxOf(window.Find("MessagePanel").GetComponent<UiRect>()!);
        var accept = window.BoxOf(window.Find("AcceptButton").GetComponent<UiRect>()!);
        return (new Vector2(panel.X0 + (panel.X1 - panel.X0) * 0.05f, (panel.Y0 + panel.Y1) / 2f),
            new Vector2((panel.X0 + accept.X0) / 2f, (accept.Y0 + accept.Y1) / 2f));
    }

    [WindowFact]
    public void InAConsentCountryTheScreenShowsOnAFreshInstallAndAClickOnAcceptLetsTheGameGoOn()
    {
        try
        {
            using var window = Game(display, "DE");
            window.WaitForLine("ad simulator: started for country 'DE'", 600);
            window.WaitUntil(() => window.Engine.Scene.Find("AcceptButton") is not null, 600, "the consent screen");
            window.Frames(30);

            var panelColor = Picture.Rgb(window.Find("MessagePanel").GetComponent<UiImage>()!.Color);
            var (middle, beside) = PanelPlaces(window);
            var before = window.Capture();
            Assert.True(before.IsNear(middle, panelColor, 24), $"the consent panel is up: {before.At(middle)}");
            Assert.True(before.IsNear(beside, panelColor, 24), $"the panel reaches beside the buttons: {before.At(beside)}");
            Assert.False(window.Logged(Complete), "start-up waits for the answer:\n" + window.LogText);
            // Game time stands still while the screen is up.
            double heldAt = window.Engine.GameTime;
            window.Frames(30);
            Assert.Equal(heldAt, window.Engine.GameTime);

            window.Click(window.Button("AcceptButton"));
            window.WaitForLine(Complete, 600);
            window.Frames(48);
            var after = window.Capture();
            Assert.False(after.IsNear(middle, panelColor, 24) && after.IsNear(beside, panelColor, 24), $"the screen is gone: {after.At(middle)}, {after.At(beside)}");
            Assert.Null(window.Engine.Scene.Find("MessagePanel"));
            // Game time runs again after the answer.
            window.Frames(30);
            Assert.True(window.Engine.GameTime > 0.5, $"game time runs again after the answer: {window.Engine.GameTime}");
            window.Host.Quit();
            Assert.StartsWith("{\"m_uuid\":", ReadUserFile(window.DataDirectory), StringComparison.Ordinal);
            Assert.Contains("\"m_consentSatus\":1", ReadUserFile(window.DataDirectory), StringComparison.Ordinal);
            Assert.Empty(window.Errors);
        }
        finally
        {
            ServicesConfig.Reset();
        }
    }

    [WindowFact]
    public void OutsideTheRegionNoScreenShowsAndStartUpCompletesAlone()
    {
        try
        {
            using var window = Game(display, "US");
            window.WaitForLine(Complete, 600);
            window.Frames(2);
            var picture = window.Capture();
            Assert.Null(window.Engine.Scene.Find("MessagePanel"));
            Assert.Null(window.Engine.Scene.Find("GDPR_Screen"));
            // The game's own picture, not a light panel, fills the middle.
            var centre = window.InWindow(new Vector2(window.PictureArea.Width / 2f, window.PictureArea.Height / 2f));
            var panelColor = (0xfa, 0xf7, 0xf0);
            Assert.False(picture.IsNear(centre, panelColor, 24), $"no consent panel covers the game: {picture.At(centre)}");
            window.Host.Quit();
            Assert.Contains("\"m_consentSatus\":0", ReadUserFile(window.DataDirectory), StringComparison.Ordinal);
            Assert.Empty(window.Errors);
        }
        finally
        {
            ServicesConfig.Reset();
        }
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
