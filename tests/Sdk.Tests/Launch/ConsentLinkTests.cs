/*
 * Clicks the terms and privacy buttons on the consent screen and checks what happens to their
 * links. The links are set before Launch, then frames run until the screen appears. A recording
 * browser collects opened links and can be told to fail, which brings up an on-screen note
 * instead. Following a link never counts as an answer to the consent question in these tests.
 */
using Orvanto.GRDP;
using Popforge.Sdk.Tests.Support;
using Xunit;

namespace Popforge.Sdk.Tests.Launch;

/// <summary>The consent screen's terms and privacy links, opened through a recording stand-in of the system browser.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class ConsentLinkTests
{
    [Fact]
    public void WithNoBrowserTheScreenShowsTheLinksAddress()
    {
        using var world = new SdkWorld("DE", recordLinks: true) { BrowserOpens = false };
        SdkWorld.General.PrivacyPolicyLink = "https://www.popforge.games/privacy";
        world.Launch();
        Assert.True(world.Host.RunUntil(() => world.ConsentScreen is not null, 5), world.Dump());
        var screen = world.ConsentScreen!;
        // The note exists from the start but is inactive, so its being active later is the effect
        // of the click.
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
        // The note may be up to two points smaller than the card's message.
        Assert.True(text.FontSize >= screen.m_messageText!.FontSize - 2, $"the note is {text.FontSize} points");
        var backing = panel.GetComponent<UiImage>()!;
        // Full opacity matters for the next check: Luma ignores alpha, so a see-through backing
        // could pass it and still be unreadable.
        Assert.Equal(1f, backing.Color.A);
        // The difference is signed, so only dark text on a light backing passes; light on dark
        // gives a negative number.
        Assert.True(Luma(backing.Color) - Luma(text.Color) > 0.5f, $"{text.Color} on {backing.Color}");
        var textRect = text.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        var panelRect = panel.GetComponent<UiRect>()!.ScreenRect;
        // Each edge of the text is compared with the same edge of the backing; touching edges are
        // allowed.
        Assert.True(panelRect.X <= textRect.X && panelRect.Y <= textRect.Y && panelRect.XMax >= textRect.XMax && panelRect.YMax >= textRect.YMax,
            $"the note {textRect} reaches out of its backing {panelRect}");
        var cardRect = screen.m_messagePanelImage!.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        // The note has to end at or before the card's starting edge on the Y axis, so the two do
        // not overlap.
        Assert.True(panelRect.YMax <= cardRect.Y, $"the note's backing {panelRect} covers the card {cardRect}");
    }

    /// <summary>
    /// One link uses https and the other a file address. Both buttons are clicked, but only the
    /// first link reaches the browser; the other is refused with a warning that names it.
    /// </summary>
    [Fact]
    public void TheLinksOpenInTheBrowserOnlyForHttpAddresses()
    {
        using var world = new SdkWorld("DE", recordLinks: true);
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
        // The screen is still up after both clicks, since neither link answers it.
        Assert.NotNull(world.ConsentScreen);
    }

    /// <summary>
    /// Covers an empty and a null link together. A click on either opens nothing and is not logged
    /// as refused, which sets it apart from a link of the wrong kind.
    /// </summary>
    [Fact]
    public void AnEmptyLinkLeavesItsButtonWithoutAnAction()
    {
        using var world = new SdkWorld("DE", recordLinks: true);
        SdkWorld.General.TermsOfServiceLink = "";
        SdkWorld.General.PrivacyPolicyLink = null;
        world.Launch();
        Assert.True(world.Host.RunUntil(() => world.ConsentScreen is not null, 5), world.Dump());
        world.Host.Click(world.ConsentScreen!.m_termsOfService_Button!);
        world.Host.Click(world.ConsentScreen!.m_privacyPolicy_Button!);
        Assert.Empty(world.OpenedLinks);
        Assert.DoesNotContain(world.Host.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("Link refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// The three weights add up to 1, so black gives 0 and white gives 1, and green counts most.
    /// </summary>
    private static float Luma(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
