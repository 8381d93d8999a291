namespace Orvanto.GRDP;

/// <summary>
/// The consent screen: accept and decline set the answer the launcher waits for; the terms and privacy
/// buttons open the links of the general settings in the system browser (http and https links only). The
/// texts and look come entirely from the screen's template; the fields are set there.
/// </summary>
public sealed class GDPR_screen_handler : Component
{
    public UiButton? m_aceptButton;
    public UiShadow? m_acepeteButtonShadow;
    public UiText? m_aceptButtonText;
    public UiButton? m_declineButton;
    public UiImage? m_messagePanelImage;
    public UiShadow? m_messagePanelShadow;
    public UiText? m_titleText;
    public UiShadow? m_titleTextShadow;
    public UiText? m_messageText;
    public UiShadow? m_messageTextShadow;
    public UiButton? m_termsOfService_Button;
    public UiButton? m_privacyPolicy_Button;

    /// <summary>Optional: where the screen tells the player the address of a link no browser could open.</summary>
    public UiText? m_linkMessageText;

    /// <summary>Optional: the backing the link's address is shown on, shown with it.</summary>
    public SceneObject? m_linkMessagePanel;

    private ConsentValue m_currentConsent = ConsentValue.none;

    /// <summary>The player's answer: none until a button is clicked.</summary>
    public ConsentValue GetConsentValue => m_currentConsent;

    public UiButton? AceptButton => m_aceptButton;

    public UiImage? PanelImage => m_messagePanelImage;

    public UiText? TitleText => m_titleText;

    public UiText? MessageText => m_messageText;

    public UiShadow? AcepetButtonShadow => m_acepeteButtonShadow ??= m_aceptButton?.GetComponent<UiShadow>();

    public UiShadow? PanelShadow => m_messagePanelShadow ??= m_messagePanelImage?.GetComponent<UiShadow>();

    public UiShadow? TitleTextShadow => m_titleTextShadow ??= m_titleText?.GetComponent<UiShadow>();

    public UiShadow? MessageTextShadow => m_messageTextShadow ??= m_messageText?.GetComponent<UiShadow>();

    public UiText? AceptButtonText => m_aceptButtonText ??= m_aceptButton?.GetComponentInChildren<UiText>(includeInactive: true);

    public static string? TermsOfService_URL => OrvantoSettings.GeneralSettings.TermsOfServiceLink;

    public static string? PrivacyPolicy_URL => OrvantoSettings.GeneralSettings.PrivacyPolicyLink;

    protected override void OnCreate()
    {
        m_aceptButton?.OnClick.AddListener(() => m_currentConsent = ConsentValue.accepted);
        m_declineButton?.OnClick.AddListener(() => m_currentConsent = ConsentValue.declined);
        var general = Orvanto.Internal.SdkState.Of(this).General;
        var terms = general.TermsOfServiceLink;
        if (!string.IsNullOrEmpty(terms)) m_termsOfService_Button?.OnClick.AddListener(() => OpenLinkOrTell(terms));
        var privacy = general.PrivacyPolicyLink;
        if (!string.IsNullOrEmpty(privacy)) m_privacyPolicy_Button?.OnClick.AddListener(() => OpenLinkOrTell(privacy));
    }

    /// <summary>Opens the link; when no browser could take it, shows its address on the screen instead of nothing.</summary>
    public bool OpenLinkOrTell(string link)
    {
        if (OpenLinkIn(Orvanto.Internal.SdkState.Of(this), link)) return true;
        if (m_linkMessageText is not null)
        {
            m_linkMessageText.Text = Texts.Format("link.no_browser", link);
            m_linkMessageText.SceneObject.SetActive(true);
            m_linkMessagePanel?.SetActive(true);
        }
        return false;
    }

    /// <summary>
    /// Opens a link in the system browser. Only http and https addresses are opened: a link from the settings
    /// that names a file, a program or another scheme is refused with a warning.
    /// </summary>
    public static bool OpenLink(string link) => OpenLinkIn(Orvanto.Internal.SdkState.Current, link);

    private static bool OpenLinkIn(Orvanto.Internal.SdkState sdk, string link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            sdk.Log($"===[Link refused, only http and https links are opened: {link}]===", OrvantoLogLevel.Suppress, H_LogType.Warning);
            return false;
        }
        return AppInfo.OpenUrl(uri.AbsoluteUri);
    }
}
