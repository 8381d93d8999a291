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
        var root = new SceneObject("GDPR_Screen");
        root.AddComponent(new Canvas { SortOrder = SortOrder });
        root.AddComponent(new UiRect().Stretch());

        var backdrop = Child(root, "Backdrop", new UiRect().Stretch());
        backdrop.AddComponent(new UiImage { Color = new Color(0, 0, 0, 0.72f), BlocksPointer = true });

        var panel = Child(root, "MessagePanel", new UiRect { SizeDelta = new Vector2(940, 1180) });
        var panelImage = new UiImage { Color = new Color(0.98f, 0.97f, 0.94f), CornerRadius = 36, BlocksPointer = true };
        panel.AddComponent(panelImage);
        panel.AddComponent(new UiShadow { EffectColor = new Color(0, 0, 0, 0.35f), EffectDistance = new Vector2(8, -10) });

        var title = Label(panel, "Title", Texts.Get("consent.title"), 64, new Color(0.12f, 0.12f, 0.16f), new Vector2(0, 470), new Vector2(860, 110));
        var titleShadow = new UiShadow { EffectColor = new Color(0, 0, 0, 0.15f), EffectDistance = new Vector2(2, -2) };
        title.SceneObject.AddComponent(titleShadow);
        var message = Label(panel, "Message",
            Texts.Get("consent.message"),
            38, new Color(0.2f, 0.2f, 0.24f), new Vector2(0, 130), new Vector2(840, 520));

        var accept = Button(panel, "AcceptButton", Texts.Get("consent.accept"), new Vector2(0, -230), new Vector2(760, 130), new Color(0.18f, 0.55f, 0.32f), Color.White);
        var acceptShadow = new UiShadow { EffectColor = new Color(0, 0, 0, 0.3f), EffectDistance = new Vector2(0, -6) };
        accept.SceneObject.AddComponent(acceptShadow);
        var decline = Button(panel, "DeclineButton", Texts.Get("consent.decline"), new Vector2(0, -385), new Vector2(760, 110), new Color(0.86f, 0.86f, 0.84f), new Color(0.25f, 0.25f, 0.28f));
        var terms = Button(panel, "TermsOfServiceButton", Texts.Get("consent.terms"), new Vector2(-200, -520), new Vector2(380, 80), new Color(0, 0, 0, 0), new Color(0.15f, 0.35f, 0.75f));
        var privacy = Button(panel, "PrivacyPolicyButton", Texts.Get("consent.privacy"), new Vector2(200, -520), new Vector2(380, 80), new Color(0, 0, 0, 0), new Color(0.15f, 0.35f, 0.75f));

        // Just under the panel, on a card of its own: what to do when the system has no browser to open a link in.
        var linkPanel = Child(root, "LinkMessagePanel", new UiRect { AnchoredPosition = new Vector2(0, -710), SizeDelta = new Vector2(940, 200) });
        linkPanel.AddComponent(new UiImage { Color = new Color(0.98f, 0.97f, 0.94f), CornerRadius = 28, BlocksPointer = true });
        linkPanel.AddComponent(new UiShadow { EffectColor = new Color(0, 0, 0, 0.35f), EffectDistance = new Vector2(6, -8) });
        var linkMessage = Label(linkPanel, "LinkMessage", "", 36, new Color(0.2f, 0.2f, 0.24f), Vector2.Zero, new Vector2(880, 170));
        linkMessage.SceneObject.SetActive(false);
        linkPanel.SetActive(false);

        var handler = new GDPR_screen_handler
        {
            m_linkMessageText = linkMessage,
            m_linkMessagePanel = linkPanel,
            m_aceptButton = accept,
            m_acepeteButtonShadow = acceptShadow,
            m_aceptButtonText = accept.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<UiText>(),
            m_declineButton = decline,
            m_messagePanelImage = panelImage,
            m_titleText = title,
            m_titleTextShadow = titleShadow,
            m_messageText = message,
            m_termsOfService_Button = terms,
            m_privacyPolicy_Button = privacy,
        };
        root.AddComponent(handler);
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, UiRect rect)
    {
        var obj = new SceneObject(name);
        obj.AddComponent(rect);
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    private static UiText Label(SceneObject parent, string name, string text, float size, Color color, Vector2 position, Vector2 box)
    {
        var obj = Child(parent, name, new UiRect { AnchoredPosition = position, SizeDelta = box });
        var label = new UiText { Text = text, FontSize = size, Color = color };
        obj.AddComponent(label);
        return label;
    }

    private static UiButton Button(SceneObject parent, string name, string text, Vector2 position, Vector2 size, Color fill, Color textColor)
    {
        var obj = Child(parent, name, new UiRect { AnchoredPosition = position, SizeDelta = size });
        obj.AddComponent(new UiImage { Color = fill, CornerRadius = 24 });
        var button = new UiButton();
        obj.AddComponent(button);
        var labelObj = Child(obj, name + "Text", new UiRect().Stretch());
        labelObj.AddComponent(new UiText { Text = text, FontSize = size.Y * 0.42f, Color = textColor, FontStyle = FontStyle.Bold });
        return button;
    }
}
