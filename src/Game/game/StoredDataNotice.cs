namespace Popforge.Game;

/// <summary>
/// Tells the player, for a few seconds after the launch, that the saved progress was found damaged and repaired
/// (the values that still read were kept; the damaged copy was set aside under the name shown). Hidden when the
/// stored settings were sound.
/// </summary>
public sealed class StoredDataNotice : Component
{
    /// <summary>The banner shown and hidden (set in the scene).</summary>
    public SceneObject? _panel;

    /// <summary>The banner's text (set in the scene).</summary>
    public UiText? _label;

    /// <summary>Real seconds the banner stays up (set in the scene).</summary>
    public float _seconds = 8f;

    private float left;

    protected override void OnFirstActivate()
    {
        var store = Prefs;
        if (store.DamageNotice is null || _panel is null || _label is null)
        {
            _panel?.SetActive(false);
            return;
        }
        _label.Text = Texts.Format("notice.settings_repaired", store.DamagedCopyName ?? "");
        _panel.SetActive(true);
        left = _seconds;
    }

    protected override void OnFrame()
    {
        if (left <= 0f) return;
        left -= Time.UnscaledDeltaTime;
        if (left <= 0f) _panel?.SetActive(false);
    }
}
