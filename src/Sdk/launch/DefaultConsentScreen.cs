using System.Numerics;
using Orvanto.GRDP;

namespace Orvanto.Internal;

/// <summary>
/// The consent screen the SDK ships, registered as the template "DefaultConsentScreen": a dimmed backdrop
/// that takes the pointer, a panel with title and message, accept and decline buttons and the terms and
/// privacy links. Laid out on a 1080 × 1920 canvas above the game's screens.
/// </summary>
internal static class DefaultConsentScreen
{
    public const string TemplateName = "DefaultConsentScreen";

    // Above the game's own screens, below the ad simulator's full-screen ads.
    public const int SortOrder = 20000;

    /// <summary>Registers the template in <paramref name="sdk"/>'s run unless a game registered its own under the same name.</summary>
    public static void EnsureRegistered(SdkState sdk)
    {
        if (!GDPR_presetObject.IsTemplateRegisteredIn(sdk, TemplateName)) GDPR_presetObject.RegisterTemplateIn(sdk, TemplateName, Build);
    }

    /// <summary>Builds the template (outside the scene).</summary>
    public static SceneObject Build()
    {
        var root = UiBuilder.Canvas("GDPR_Screen", SortOrder).SceneObject;
        UiBuilder.Panel(root, "Backdrop", UiLayout.Fill, Backdrop);

        var panelImage = UiBuilder.Panel(root, "MessagePanel", UiLayout.Centered(Vector2.Zero, new Vector2(940, 1180)), Card with { CornerRadius = 36, Shadow = CardShadow with { Distance = new Vector2(8, -10) } });
        var panel = panelImage.SceneObject;
        var title = UiBuilder.Label(panel, "Title", UiLayout.Centered(new Vector2(0, 470), new Vector2(860, 110)), Texts.Get("consent.title"), TitleText);
        var message = UiBuilder.Label(panel, "Message", UiLayout.Centered(new Vector2(0, 130), new Vector2(840, 520)), Texts.Get("consent.message"), BodyText.Sized(38));

        var accept = UiBuilder.Button(panel, "AcceptButton", UiLayout.Centered(new Vector2(0, -230), new Vector2(760, 130)), ButtonFace with { Color = new Color(0.18f, 0.55f, 0.32f), Shadow = ShadowStyle.Of(new Color(0, 0, 0, 0.3f), new Vector2(0, -6)) });
        var acceptText = UiBuilder.Label(accept, "AcceptButtonText", UiLayout.Fill, Texts.Get("consent.accept"), CaptionText(130) with { Color = Color.White });
        var decline = UiBuilder.Button(panel, "DeclineButton", UiLayout.Centered(new Vector2(0, -385), new Vector2(760, 110)), ButtonFace with { Color = new Color(0.86f, 0.86f, 0.84f) });
        UiBuilder.Label(decline, "DeclineButtonText", UiLayout.Fill, Texts.Get("consent.decline"), CaptionText(110) with { Color = new Color(0.25f, 0.25f, 0.28f) });
        var terms = UiBuilder.Button(panel, "TermsOfServiceButton", UiLayout.Centered(new Vector2(-200, -520), new Vector2(380, 80)), LinkFace);
        UiBuilder.Label(terms, "TermsOfServiceButtonText", UiLayout.Fill, Texts.Get("consent.terms"), LinkText);
        var privacy = UiBuilder.Button(panel, "PrivacyPolicyButton", UiLayout.Centered(new Vector2(200, -520), new Vector2(380, 80)), LinkFace);
        UiBuilder.Label(privacy, "PrivacyPolicyButtonText", UiLayout.Fill, Texts.Get("consent.privacy"), LinkText);

        // Just under the panel, on a card of its own: what to do when the system has no browser to open a link in.
        var linkPanel = UiBuilder.Panel(root, "LinkMessagePanel", UiLayout.Centered(new Vector2(0, -710), new Vector2(940, 200)), Card with { CornerRadius = 28, Shadow = CardShadow with { Distance = new Vector2(6, -8) } }).SceneObject;
        var linkMessage = UiBuilder.Label(linkPanel, "LinkMessage", UiLayout.Centered(Vector2.Zero, new Vector2(880, 170)), "", BodyText);
        linkMessage.SceneObject.SetActive(false);
        linkPanel.SetActive(false);

        var handler = new GDPR_screen_handler
        {
            m_linkMessageText = linkMessage,
            m_linkMessagePanel = linkPanel,
            m_aceptButton = accept,
            m_acepeteButtonShadow = accept.GetComponent<UiShadow>(),
            m_aceptButtonText = acceptText,
            m_declineButton = decline,
            m_messagePanelImage = panelImage,
            m_titleText = title,
            m_titleTextShadow = title.GetComponent<UiShadow>(),
            m_messageText = message,
            m_termsOfService_Button = terms,
            m_privacyPolicy_Button = privacy,
        };
        root.AddComponent(handler);
        return root;
    }

    // The screen's looks: a dimmed backdrop and paper-white cards that take the pointer, dark text, rounded
    // buttons with bold captions sized to the button, and the two links as blue text on no face.
    private static readonly PanelStyle Backdrop = PanelStyle.Fill(new Color(0, 0, 0, 0.72f)) with { BlocksPointer = true };

    private static readonly PanelStyle Card = PanelStyle.Fill(new Color(0.98f, 0.97f, 0.94f)) with { BlocksPointer = true };

    private static readonly ShadowStyle CardShadow = ShadowStyle.Default with { Color = new Color(0, 0, 0, 0.35f) };

    private static readonly TextStyle TitleText = TextStyle.Default with { Size = 64, Color = new Color(0.12f, 0.12f, 0.16f), Shadow = ShadowStyle.Of(new Color(0, 0, 0, 0.15f), new Vector2(2, -2)) };

    private static readonly TextStyle BodyText = TextStyle.Default with { Color = new Color(0.2f, 0.2f, 0.24f) };

    private static readonly PanelStyle ButtonFace = PanelStyle.Fill(Color.White, 24);

    private static readonly PanelStyle LinkFace = ButtonFace with { Color = new Color(0, 0, 0, 0) };

    private static readonly TextStyle LinkText = CaptionText(80) with { Color = new Color(0.15f, 0.35f, 0.75f) };

    /// <summary>A bold caption for a button <paramref name="buttonHeight"/> units high.</summary>
    private static TextStyle CaptionText(float buttonHeight) => TextStyle.Default with { Size = buttonHeight * 0.42f, FontStyle = FontStyle.Bold };
}
