namespace Popforge.Platform.UI;

/// <summary>Something drawn in a UI rectangle (an image or a text label): its colour and the button tint on it.</summary>
public abstract class UiGraphic : Component
{
    /// <summary>The colour as the scene or code sets it (white by default).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer stops at this graphic, so colliders behind it get nothing (off by default; buttons always take it).</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>The tint of a button that drives this graphic (white when none); written by the UI each frame.</summary>
    public Color Tint { get; internal set; } = Color.White;

    /// <summary>The colour to draw with: <see cref="Color"/> times the button tint.</summary>
    public Color DrawColor => Color * Tint;

    /// <summary>The rectangle this graphic fills; null when the object has no <see cref="UiRect"/>.</summary>
    public UiRect? Rect => SceneObject.GetComponent<UiRect>();
}
