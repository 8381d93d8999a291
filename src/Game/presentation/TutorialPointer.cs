using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// A hint's pointer that bobs towards what it points at (downwards), easing in and out, so the eye finds it.
/// Runs on real time: it moves even while the game's clock is slowed.
/// </summary>
public sealed class TutorialPointer : Component
{
    /// <summary>How far the pointer travels towards its target, canvas units.</summary>
    public float _distance = 18f;

    /// <summary>Bobs per second.</summary>
    public float _hz = 1.6f;

    private UiRect? rect;
    private Vector2 rest;
    private float phase;

    protected override void OnFirstActivate()
    {
        rect = GetComponent<UiRect>();
        if (rect is not null) rest = rect.AnchoredPosition;
    }

    protected override void OnEnabled() => phase = 0f;

    protected override void OnFrame()
    {
        if (rect is null) return;
        phase = (phase + Time.UnscaledDeltaTime * _hz) % 1f;
        float down = 0.5f - 0.5f * MathF.Cos(phase * 2f * MathF.PI);
        rect.AnchoredPosition = rest - new Vector2(0f, _distance * down);
    }
}
