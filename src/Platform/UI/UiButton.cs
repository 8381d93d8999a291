namespace Popforge.Platform.UI;

/// <summary>
/// A control that runs <see cref="OnClick"/> when the pointer goes down and comes up again over it. It tints
/// its target graphic (the image on its own object unless set) by state. While the pointer is over a button,
/// colliders behind it get no pointer events. A button that is not <see cref="Interactable"/> still takes the
/// pointer but does nothing and shows <see cref="DisabledColor"/>.
/// </summary>
public sealed class UiButton : Component
{
    /// <summary>Runs on a click: the calls wired by the scene, then listeners added by code.</summary>
    public SceneEvent OnClick { get; set; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; null: the image (or else the label) on the button's own object.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    /// <summary>Tint at rest (white by default).</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint while the pointer is over the button ((0.96, 0.96, 0.96) by default).</summary>
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    /// <summary>Tint while the button is held down with the pointer over it ((0.78, 0.78, 0.78) by default).</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint while not interactable ((0.78, 0.78, 0.78, 0.5) by default).</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>The pointer is over the button this frame.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>The press that is held began on this button and the pointer is still over it.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Number of clicks so far, for diagnostics and tests.</summary>
    public int ClickCount { get; internal set; }

    /// <summary>The tint for the current state.</summary>
    public Color CurrentTint => !Interactable ? DisabledColor : IsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor;

    /// <summary>The graphic this button tints.</summary>
    public UiGraphic? Graphic => TargetGraphic ?? (UiGraphic?)GetComponent<UiImage>() ?? GetComponent<UiText>();

    /// <summary>Clicks the button from code as a pointer click would, when it is interactable and active.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        ClickCount++;
        OnClick.Invoke();
    }
}
