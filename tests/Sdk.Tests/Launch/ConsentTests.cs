using Orvanto;
using Orvanto.GRDP;
using Xunit;

namespace Popforge.Sdk.Tests.Launch;

public sealed class ConsentTests
{
    [Theory]
    [InlineData(true, 1, ConsentValue.accepted)]
    [InlineData(false, 2, ConsentValue.none)]
    public void FreshInstallInTheRegionShowsTheScreenWithTimeStoppedAndRecordsTheAnswer(bool accept, int stored, ConsentValue reported)
    {
        using var world = new SdkWorld("DE");
        var recorder = new LaunchRecorder();
        world.Launch();

        Assert.True(world.Host.RunUntil(() => world.ConsentScreen is not null, 5), "the consent screen never came up");
        Assert.Equal(0f, world.Host.Engine.TimeScale);
        double before = world.Host.Engine.GameTime;
        world.Host.Frames(30);
        Assert.Equal(before, world.Host.Engine.GameTime);
        Assert.False(File.Exists(Path.Combine(world.Host.DataDirectory, "identifier.uid")));

        var screen = world.ConsentScreen!;
        world.Host.Click(accept ? screen.AceptButton! : screen.m_declineButton!);

        Assert.True(world.RunUntilStarted(), "start-up did not complete after the answer");
        Assert.Equal(1f, world.Host.Engine.TimeScale);
        Assert.Null(world.ConsentScreen);
        Assert.Equal(stored, ExternalData.AnonUserData.ConsentStaus);
        Assert.Equal(new[] { reported }, recorder.Consent);
        Assert.Equal(accept, world.Ads.HasUserConsent);
        Assert.True(File.Exists(Path.Combine(world.Host.DataDirectory, "identifier.uid")));
        // The services start whatever the answer was.
        Assert.Contains("==========[FIREBASE_INIT_COMPLETE]==========", world.Lines);
        Assert.True(world.Social.IsInitialized);
        Assert.True(world.Audience.IsInitialized);
        Assert.Equal(ExternalData.AnonUserData.UUID, world.Analytics.UserId);
    }

    [Theory]
    [InlineData(true, ConsentValue.accepted)]
    [InlineData(false, ConsentValue.none)]
    public void ASecondLaunchShowsNoScreenAndRepeatsAnEarlierConsentToTheAdClient(bool accept, ConsentValue reported)
    {
        var dir = Path.Combine(Path.GetTempPath(), "popforge-consent-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new SdkWorld("FR", dir))
            {
                first.Launch();
                Assert.True(first.Host.RunUntil(() => first.ConsentScreen is not null, 5));
                first.Host.Click(accept ? first.ConsentScreen!.AceptButton! : first.ConsentScreen!.m_declineButton!);
                Assert.True(first.RunUntilStarted());
            }
            using var second = new SdkWorld("FR", dir);
            var recorder = new LaunchRecorder();
            second.Launch();
            bool screenSeen = false;
            Assert.True(second.Host.RunUntil(() =>
            {
                screenSeen |= second.ConsentScreen is not null;
                return second.Launcher!.InitSequenceComplete;
            }, 20));
            Assert.False(screenSeen);
            Assert.False(ExternalData.IsFirstLaunch);
            Assert.Equal(accept ? 1 : 2, ExternalData.AnonUserData.ConsentStaus);
            Assert.Equal(new[] { reported }, recorder.Consent);
            Assert.Equal(accept, second.Ads.HasUserConsent);
            Assert.Equal(1f, second.Host.Engine.TimeScale);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories)) File.SetAttributes(f, FileAttributes.Normal);
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    [Theory]
    [InlineData("US", false, true, false)]
    [InlineData("HR", false, true, false)]
    [InlineData("US", true, true, true)]
    [InlineData("DE", false, false, false)]
    [InlineData("GB", false, true, true)]
    public void TheScreenShowsOnlyInTheRegionOrWithTheOverrideAndWhenEnabled(string country, bool overrideRegion, bool screenEnabled, bool expectScreen)
    {
        using var world = new SdkWorld(country);
        SdkWorld.General.OverrigeGDPR_Region = overrideRegion;
        SdkWorld.General.EnableGDPR_Screen = screenEnabled;
        var recorder = new LaunchRecorder();
        world.Launch();

        bool screenSeen = false;
        bool done = world.Host.RunUntil(() =>
        {
            if (world.ConsentScreen is { } screen)
            {
                screenSeen = true;
                world.Host.Click(screen.AceptButton!);
            }
            return world.Launcher!.InitSequenceComplete;
        }, 20);

        Assert.True(done);
        Assert.Equal(expectScreen, screenSeen);
        Assert.Equal(new[] { expectScreen ? ConsentValue.accepted : ConsentValue.none }, recorder.Consent);
        Assert.True(world.Social.IsInitialized, "the services start with or without the screen");
    }

    [Fact]
    public void AConsentPresetWhoseTemplateLacksTheScreenEndsTheSequence()
    {
        GDPR_presetObject.RegisterTemplate("ConsentTests.NoHandler", () => new SceneObject("NotAConsentScreen"));
        using var world = new SdkWorld("DE");
        SdkWorld.General.ActiveGDPR_Preset = new GDPR_presetObject("ConsentTests.NoHandler");
        var recorder = new LaunchRecorder();
        world.Launch();
        world.Host.RunFor(5);

        Assert.False(world.Launcher!.InitSequenceComplete);
        Assert.Empty(recorder.Consent);
        Assert.DoesNotContain(world.Lines, l => l.Contains("FIREBASE_INIT", StringComparison.Ordinal));
        Assert.Contains(world.Host.Errors, e => e.Message.Contains("has no GDPR_screen_handler", StringComparison.Ordinal));
    }

    [Fact]
    public void WithNoBrowserTheScreenShowsTheLinksAddress()
    {
        using var world = new SdkWorld("DE") { BrowserOpens = false };
        SdkWorld.General.PrivacyPolicyLink = "https://www.popforge.games/privacy";
        world.Launch();
        Assert.True(world.Host.RunUntil(() => world.ConsentScreen is not null, 5), world.Dump());
        var screen = world.ConsentScreen!;
        Assert.False(screen.m_linkMessageText!.SceneObject.ActiveSelf);

        world.Host.Click(screen.m_privacyPolicy_Button!);

        Assert.True(screen.m_linkMessageText.SceneObject.ActiveSelf);
        Assert.Contains("https://www.popforge.games/privacy", screen.m_linkMessageText.Text, StringComparison.Ordinal);
        Assert.Equal(ConsentValue.none, screen.GetConsentValue);

        // Readable: a text as large as the card's own, dark on an opaque light card of its own that holds it
        // whole and does not cover the consent card.
        var text = screen.m_linkMessageText;
        var panel = screen.m_linkMessagePanel!;
        Assert.True(panel.ActiveInHierarchy);
        Assert.True(text.FontSize >= screen.m_messageText!.FontSize - 2, $"the note is {text.FontSize} points");
        var backing = panel.GetComponent<UiImage>()!;
        Assert.Equal(1f, backing.Color.A);
        Assert.True(Luma(backing.Color) - Luma(text.Color) > 0.5f, $"{text.Color} on {backing.Color}");
        var textRect = text.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        var panelRect = panel.GetComponent<UiRect>()!.ScreenRect;
        Assert.True(panelRect.X <= textRect.X && panelRect.Y <= textRect.Y && panelRect.XMax >= textRect.XMax && panelRect.YMax >= textRect.YMax,
            $"the note {textRect} reaches out of its backing {panelRect}");
        var cardRect = screen.m_messagePanelImage!.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        Assert.True(panelRect.YMax <= cardRect.Y, $"the note's backing {panelRect} covers the card {cardRect}");
    }

    [Fact]
    public void TheLinksOpenInTheBrowserOnlyForHttpAddresses()
    {
        using var world = new SdkWorld("DE");
        SdkWorld.General.TermsOfServiceLink = "https://popforge.example.com/terms";
        SdkWorld.General.PrivacyPolicyLink = "file:///etc/passwd";
        world.Launch();
        Assert.True(world.Host.RunUntil(() => world.ConsentScreen is not null, 5), world.Dump());
        var screen = world.ConsentScreen!;

        world.Host.Click(screen.m_termsOfService_Button!);
        world.Host.Click(screen.m_privacyPolicy_Button!);

        Assert.Equal(new[] { "https://popforge.example.com/terms" }, world.OpenedLinks);
        Assert.Contains(world.Host.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("file:///etc/passwd", StringComparison.Ordinal));
        Assert.Equal(ConsentValue.none, screen.GetConsentValue);
        Assert.NotNull(world.ConsentScreen);
    }

    [Fact]
    public void AnEmptyLinkLeavesItsButtonWithoutAnAction()
    {
        using var world = new SdkWorld("DE");
        SdkWorld.General.TermsOfServiceLink = "";
        SdkWorld.General.PrivacyPolicyLink = null;
        world.Launch();
        Assert.True(world.Host.RunUntil(() => world.ConsentScreen is not null, 5), world.Dump());
        world.Host.Click(world.ConsentScreen!.m_termsOfService_Button!);
        world.Host.Click(world.ConsentScreen!.m_privacyPolicy_Button!);
        Assert.Empty(world.OpenedLinks);
        Assert.DoesNotContain(world.Host.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("Link refused", StringComparison.Ordinal));
    }

    [Fact]
    public void TheScreenRestylesThroughItsPropertiesWithShadowFallbacks()
    {
        using var world = new SdkWorld("DE");
        world.Launch();
        Assert.True(world.Host.RunUntil(() => world.ConsentScreen is not null, 5), world.Dump());
        var screen = world.ConsentScreen!;
        Assert.Equal("Accept", screen.AceptButtonText!.PlainText);
        Assert.Null(screen.m_messagePanelShadow);
        var panelShadow = screen.PanelShadow;
        Assert.NotNull(panelShadow);
        Assert.Same(screen.PanelImage!.GetComponent<UiShadow>(), panelShadow);
        Assert.Same(panelShadow, screen.m_messagePanelShadow);
        Assert.Null(screen.MessageTextShadow);
        Assert.Contains("privacy", screen.TitleText!.PlainText, StringComparison.OrdinalIgnoreCase);
    }

    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
