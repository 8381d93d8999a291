using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The merge step's moving pointer: its tip glides from one weapon to the other (eased in and out, fading in and
/// out), rests, and goes again, showing the drag to make. It follows the two holders
/// through the camera every frame, so it stays on them wherever the view is. Sits on an image anchored at the
/// canvas's lower-left corner, its pivot at the tip.
/// </summary>
public sealed class TutorialDragHint : Component
{
    /// <summary>Where the drag starts (the weapon to pick up).</summary>
    public Transform? _from;

    /// <summary>Where the drag ends (the equal weapon).</summary>
    public Transform? _to;

    /// <summary>How far above each holder's point the tip stays, world units (0: on the weapon's middle).</summary>
    public float _above;

    /// <summary>Seconds of one glide.</summary>
    public float _glideSeconds = 1.1f;

    /// <summary>Seconds of rest between glides.</summary>
    public float _restSeconds = 0.5f;

    private UiImage? image;
    private UiRect? rect;
    private float clock;

    /// <summary>Progress of the current glide, 0 at the start holder to 1 at the end one.</summary>
    public float Progress { get; private set; }

    protected override void OnFirstActivate()
    {
        image = GetComponent<UiImage>();
        rect = GetComponent<UiRect>();
    }

    protected override void OnEnabled() => clock = 0f;

    protected override void OnLateFrame()
    {
        var camera = Scene.MainCamera;
        var canvas = rect?.Canvas;
        if (rect is null || image is null || camera is null || canvas is null || _from is null || _to is null) return;
        float cycle = _glideSeconds + _restSeconds;
        clock = (clock + Time.UnscaledDeltaTime) % cycle;
        float k = Math.Clamp(clock / _glideSeconds, 0f, 1f);
        Progress = k * k * (3f - 2f * k);
        var up = new Vector3(0f, _above, 0f);
        var a = camera.WorldToScreenPoint(_from.Position + up);
        var b = camera.WorldToScreenPoint(_to.Position + up);
        float scale = canvas.ScaleFactor;
        var p = Vector2.Lerp(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), Progress) / scale;
        rect.AnchoredPosition = p;
        // Fades in at the start of a glide and out during the rest.
        float fade = clock < 0.15f ? clock / 0.15f : clock > _glideSeconds ? 1f - (clock - _glideSeconds) / MathF.Max(0.01f, _restSeconds) : 1f;
        image.Color = image.Color.WithAlpha(Math.Clamp(fade, 0f, 1f));
    }
}
