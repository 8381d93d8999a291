using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// A raised button: it sinks to the press scale while held and springs back with a small overshoot when let go.
/// </summary>
public sealed class ButtonPress : Component
{
    public UiButton? button;
    public UiImage? face;
    public UiShadow? edge;
    public ButtonFeel feel = null!;

    private bool wasPressed;
    private float releaseAge = -1f;

    protected override void OnLateFrame()
    {
        if (button is null) return;
        // The edge follows the face's colour, greyed or tinted as it is.
        if (face is not null && edge is not null)
        {
            var c = face.DrawColor;
            edge.EffectColor = new Color(c.R * feel.edgeShade, c.G * feel.edgeShade, c.B * feel.edgeShade, 1f);
        }
        bool pressed = button.IsPressed && button.Interactable;
        float dt = Time.UnscaledDeltaTime;
        if (pressed)
        {
            releaseAge = -1f;
            SetScale(feel.pressScale);
        }
        else if (wasPressed)
        {
            releaseAge = 0f;
        }
        wasPressed = pressed;
        if (releaseAge < 0f) return;
        releaseAge += dt;
        float t = feel.releaseSeconds <= 0 ? 1f : releaseAge / feel.releaseSeconds;
        if (t >= 1f)
        {
            releaseAge = -1f;
            SetScale(1f);
            return;
        }
        SetScale(feel.pressScale + (1f - feel.pressScale) * Ease.OutBack(t, feel.releaseOvershoot));
    }

    private void SetScale(float s) => Transform.LocalScale = new Vector3(s, s, 1f);
}

/// <summary>The look of panels and buttons: rounded, with a soft drop shadow; buttons raised on a darker bottom edge.</summary>
public static class UiLook
{
    /// <summary>A button on a darker edge of its own colour, that presses down when held.</summary>
    public static void Raised(UiButton button, UiImage face, ButtonFeel feel)
    {
        var shadow = face.SceneObject.GetComponent<UiShadow>() ?? face.SceneObject.AddComponent<UiShadow>();
        var c = face.Color;
        shadow.EffectColor = new Color(c.R * feel.edgeShade, c.G * feel.edgeShade, c.B * feel.edgeShade, 1f);
        shadow.EffectDistance = new Vector2(0f, -feel.edgePx);
        shadow.UseGraphicAlpha = true;
        var press = button.SceneObject.GetComponent<ButtonPress>() ?? button.SceneObject.AddComponent<ButtonPress>();
        press.button = button;
        press.face = face;
        press.edge = shadow;
        press.feel = feel;
    }

    /// <summary>The soft shadow under a panel, for its <see cref="PanelStyle.Shadow"/>.</summary>
    public static ShadowStyle PanelShadow(ButtonFeel feel) =>
        ShadowStyle.Of(new Color(0f, 0f, 0.05f, feel.panelShadowOpacity), new Vector2(0f, -feel.panelShadowPx)) with { UseGraphicAlpha = false };
}
