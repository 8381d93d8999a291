/*
 * Follows the consent step of the launch: when the screen appears, what an answer stores and
 * reports, and how the rest of start-up waits for it. The country given to SdkWorld and the
 * general settings decide whether the screen is shown. A LaunchRecorder created before Launch
 * collects the reported consent, while the stored status and the ad client's flag are read
 * afterwards. Game time is stopped while the screen is open, so a test must click an answer for
 * the sequence to finish.
 */
using Orvanto;
using Orvanto.GRDP;
using Xunit;

namespace Popforge.Sdk.Tests.Launch;

public sealed class ConsentTests
{
    /// <summary>
    /// A decline is stored as 2 but reported as none, so listeners cannot tell it from a launch
    /// without a screen; the stored status can.
    /// </summary>
    [Theory]
    [InlineData(true, 1, ConsentValue.accepted)]
    [InlineData(false, 2, ConsentValue.none)]
    public void FreshInstallInTheRegionShowsTheScreenWithTimeStoppedAndRecordsTheAnswer(bool accept, int stored, ConsentValue reported)
    {
        using var world = new SdkWorld("DE");
        // Created before Launch so that it is already listening when the consent is reported.
        var recorder = new LaunchRecorder();
        world.Launch();

        Assert.True(world.Host.RunUntil(() => world.ConsentScreen is not null, 5), "the consent screen never came up");
        Assert.Equal(0f, world.Host.Engine.TimeScale);
        double before = world.Host.Engine.GameTime;
        // Thirty frames are run to show that game time stands still and not just that the scale
        // reads 0.
        world.Host.Frames(30);
        Assert.Equal(before, world.Host.Engine.GameTime);
        // The identifier file must not exist until the question is answered; after start-up it
        // does, whichever button was clicked.
        Assert.False(File.Exists(Path.Combine(world.Host.DataDirectory, "identifier.uid")));

        var screen = world.ConsentScreen!;
        world.Host.Click(accept ? screen.AceptButton! : screen.m_declineButton!);

        Assert.True(world.RunUntilStarted(), "start-up did not complete after the answer");
        Assert.Equal(1f, world.Host.Engine.TimeScale);
        Assert.Null(world.ConsentScreen);
        Assert.Equal(stored, ExternalData.AnonUserData.ConsentStaus);
        Assert.Equal(new[] { reported }, recorder.Consent);
        // The ad client gets true only for an acceptance.
        Assert.Equal(accept, world.Ads.HasUserConsent);
        Assert.True(File.Exists(Path.Combine(world.Host.DataDirectory, "identifier.uid")));
        // The services start whatever the answer was.
        Assert.Contains("==========[FIREBASE_INIT_COMPLETE]==========", world.Lines);
        Assert.True(world.Social.IsInitialized);
        Assert.True(world.Audience.IsInitialized);
        Assert.Equal(ExternalData.AnonUserData.UUID, world.Analytics.UserId);
    }

    /// <summary>
    /// The answer is given in a first world and must be found again by a second one on the same
    /// directory, with no new question.
    /// </summary>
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
            // The screen is looked for on each check, because one that opened and closed during
            // the launch would no longer be there at the end.
            Assert.True(second.Host.RunUntil(() =>
            {
                screenSeen |= second.ConsentScreen is not null;
                return second.Launcher!.InitSequenceComplete;
            }, 20));
            Assert.False(screenSeen);
            Assert.False(ExternalData.IsFirstLaunch);
            Assert.Equal(accept ? 1 : 2, ExternalData.AnonUserData.ConsentStaus);
            // The stored answer is reported again in the second launch, in the same form as on the
            // first: 1 as accepted, 2 as none.
            Assert.Equal(new[] { reported }, recorder.Consent);
            Assert.Equal(accept, second.Ads.HasUserConsent);
            Assert.Equal(1f, second.Host.Engine.TimeScale);
        }
        finally
        {
            if (Directory.Exists(dir))
            {
                // Subdirectories are included because the recursive delete below can fail on a
                // read-only file at any depth.
                foreach (var f in Directory.GetFiles(dir, "*", SearchOption.AllDirectories)) File.SetAttributes(f, FileAttributes.Normal);
                Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>
    /// The override brings the screen up for US, and switching the screen off wins even for DE. GB
    /// shows it without the override.
    /// </summary>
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
            // An open screen is accepted at once, since the sequence would otherwise wait for an
            // answer until the limit of 20.
            if (world.ConsentScreen is { } screen)
            {
                screenSeen = true;
                world.Host.Click(screen.AceptButton!);
            }
            return world.Launcher!.InitSequenceComplete;
        }, 20);

        Assert.True(done);
        Assert.Equal(expectScreen, screenSeen);
        // Exactly one report is expected in each case; without a screen it is none.
        Assert.Equal(new[] { expectScreen ? ConsentValue.accepted : ConsentValue.none }, recorder.Consent);
        Assert.True(world.Social.IsInitialized, "the services start with or without the screen");
    }

    /// <summary>
    /// The template builds a plain object with no handler on it, so nobody can answer. The launch
    /// must stop there with an error, report no consent and not start the services.
    /// </summary>
    [Fact]
    public void AConsentPresetWhoseTemplateLacksTheScreenEndsTheSequence()
    {
        using var world = new SdkWorld("DE");
        GDPR_presetObject.RegisterTemplate("ConsentTests.NoHandler", () => new SceneObject("NotAConsentScreen"));
        SdkWorld.General.ActiveGDPR_Preset = new GDPR_presetObject("ConsentTests.NoHandler");
        var recorder = new LaunchRecorder();
        world.Launch();
        // A fixed run is used because this sequence never completes, so there is no end to wait
        // for.
        world.Host.RunFor(5);

        Assert.False(world.Launcher!.InitSequenceComplete);
        Assert.Empty(recorder.Consent);
        Assert.DoesNotContain(world.Lines, l => l.Contains("FIREBASE_INIT", StringComparison.Ordinal));
        Assert.Contains(world.Host.Errors, e => e.Message.Contains("has no GDPR_screen_handler", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reading a shadow property finds the component on its image when the field is empty, and
    /// keeps it in the field. Where there is no shadow the property answers null.
    /// </summary>
    [Fact]
    public void TheScreenRestylesThroughItsPropertiesWithShadowFallbacks()
    {
        using var world = new SdkWorld("DE");
        world.Launch();
        Assert.True(world.Host.RunUntil(() => world.ConsentScreen is not null, 5), world.Dump());
        var screen = world.ConsentScreen!;
        Assert.Equal("Accept", screen.AceptButtonText!.PlainText);
        // Has to come before PanelShadow is read, because that read fills the field.
        Assert.Null(screen.m_messagePanelShadow);
        var panelShadow = screen.PanelShadow;
        Assert.NotNull(panelShadow);
        Assert.Same(screen.PanelImage!.GetComponent<UiShadow>(), panelShadow);
        Assert.Same(panelShadow, screen.m_messagePanelShadow);
        Assert.Null(screen.MessageTextShadow);
        Assert.Contains("privacy", screen.TitleText!.PlainText, StringComparison.OrdinalIgnoreCase);
    }
}
