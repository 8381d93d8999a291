namespace Popforge.Platform.UI;

/// <summary>
/// The root of a screen of UI. Its children are laid out in canvas units: the canvas is
/// <see cref="ReferenceHeight"/> units high whatever the picture's size, and as wide as the picture's aspect
/// gives (match height), so one canvas unit is <see cref="ScaleFactor"/> screen pixels.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Width the screens are designed at, in canvas units (1080 by default; only the height drives the scale).</summary>
    public float ReferenceWidth { get; set; } = 1080f;

    /// <summary>Height the screens are designed at, in canvas units (1920 by default).</summary>
    public float ReferenceHeight { get; set; } = 1920f;

    /// <summary>Canvases draw in ascending order (later ones on top) and the topmost takes the pointer first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            // The drawing order is sorted again on the next use.
            SceneObject?.Engine?.MarkStructureChanged();
        }
    }

    private int sortOrder;

    protected override void OnEnabled() => UiTree.Join(this);

    protected override void OnDisabled() => UiTree.Leave(this);

    /// <summary>Screen pixels per canvas unit: the picture's height over <see cref="ReferenceHeight"/>.</summary>
    public float ScaleFactor
    {
        get
        {
            if ((SceneObject?.Engine ?? RunningHost.Find()) is not { } engine || ReferenceHeight <= 0) return 1f;
            int h = engine.ScreenHeight;
            return h <= 0 ? 1f : h / ReferenceHeight;
        }
    }

    /// <summary>The whole canvas in canvas units, origin at the lower left.</summary>
    public Rect CanvasRect
    {
        get
        {
            var engine = SceneObject?.Engine ?? RunningHost.EngineFor("Canvas.CanvasRect");
            float s = ScaleFactor;
            return new Rect(0, 0, engine.ScreenWidth / s, engine.ScreenHeight / s);
        }
    }
}
