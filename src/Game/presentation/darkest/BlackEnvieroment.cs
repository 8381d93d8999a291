using System.Numerics;

namespace Popforge.Game.NerlDarkest;

/// <summary>
/// The darkening overlay with a square spot that follows one object of the world. Each fade lasts about a
/// third of a second of game time (progress grows by three times the frame's delta) and always starts from its
/// own fixed value, not from what the overlay shows; overlapping fades both write, the later writer of a frame
/// wins. The spot must be anchored at the canvas's lower-left corner, so canvas units are screen pixels over
/// the canvas scale.
/// A fade never applies its own end value (its last frame applies a progress just under 1), so once a
/// lightening fade has ended nothing of the overlay is drawn any more: the shade is hidden when a fade to clear
/// ends and the spot when a shrink ends, unless a darkening or a new spot started meanwhile; both show again
/// when the next one starts. The values the fades write are untouched by this.
/// </summary>
public sealed class BlackEnvieroment : Component
{
    /// <summary>Fade progress per second of game time: a fade takes a third of a second.</summary>
    private const float FadeRate = 3f;

    public static BlackEnvieroment? Instance => RunningEngine.Instance<BlackEnvieroment>();

    /// <summary>The full-screen overlay; always black, only its alpha changes.</summary>
    public UiImage? background;

    /// <summary>Overlay alpha when fully dark, 0..1.</summary>
    public float darkest = 0.8f;

    /// <summary>The spot: only its anchored position and its (square) size change.</summary>
    public UiImage? mask;

    public Camera? _camera;

    /// <summary>Screen pixels per canvas unit, read once when the overlay first becomes active.</summary>
    public float _scaleFactor = 1f;

    /// <summary>What the spot follows; null while no spot is open.</summary>
    public Transform? look;

    // Counts of darkenings and spot openings started: a fade to clear that ends hides its part only when no
    // new one began while it ran.
    private int darkStarts;
    private int spotStarts;

    protected override void OnCreate() => Only<BlackEnvieroment>.Set(OwnEngine, this);

    protected override void OnFirstActivate()
    {
        _camera = Scene.MainCamera;
        _scaleFactor = GetComponent<Canvas>()?.ScaleFactor ?? 1f;
    }

    protected override void OnFrame()
    {
        if (look is null || !look.SceneObject.Exists || _camera is null || !_camera.Exists) return;
        var rect = mask?.Rect;
        if (rect is null) return;
        var screen = _camera.WorldToScreenPoint(look.Position);
        rect.AnchoredPosition = new Vector2(screen.X / _scaleFactor, screen.Y / _scaleFactor);
    }

    /// <summary>Fades the overlay from clear to <see cref="darkest"/>.</summary>
    public GameTask Dark()
    {
        darkStarts++;
        Show(background);
        return Fade(c => SetAlpha(c * darkest), null);
    }

    /// <summary>Fades the overlay from <see cref="darkest"/> to clear; at the end the shade is no longer drawn.</summary>
    public GameTask White()
    {
        int started = darkStarts;
        Show(background);
        return Fade(c => SetAlpha(darkest + c * (0f - darkest)), () =>
        {
            if (darkStarts == started) Hide(background);
        });
    }

    /// <summary>Makes <paramref name="tr"/> the spot's target at once and grows the spot from nothing to size × size.</summary>
    public GameTask SetTarget(Transform tr, float size)
    {
        spotStarts++;
        look = tr;
        Show(mask);
        return Fade(c => SetSpot(c * size), null);
    }

    /// <summary>
    /// Shrinks the spot from size × size to nothing, then clears the target (whoever opened it); at the end the
    /// spot is no longer drawn.
    /// </summary>
    public GameTask Remove(Transform tr, float size)
    {
        int started = spotStarts;
        Show(mask);
        return Fade(c => SetSpot(size + c * (0f - size)), () =>
        {
            look = null;
            if (spotStarts == started) Hide(mask);
        });
    }

    private static void Show(UiImage? image)
    {
        if (image is not null) image.Enabled = true;
    }

    private static void Hide(UiImage? image)
    {
        if (image is not null) image.Enabled = false;
    }

    private async GameTask Fade(Action<float> apply, Action? end)
    {
        float t = 0f;
        while (t < 1f)
        {
            apply(Math.Clamp(t, 0f, 1f));
            await GameTask.NextFrame();
            t += Time.DeltaTime * FadeRate;
        }
        end?.Invoke();
    }

    private void SetAlpha(float alpha)
    {
        if (background is not null) background.Color = new Color(0f, 0f, 0f, alpha);
    }

    private void SetSpot(float side)
    {
        var rect = mask?.Rect;
        if (rect is not null) rect.SizeDelta = new Vector2(side, side);
    }
}
