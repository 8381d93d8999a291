using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The game's answer to a press on a control that cannot do anything now: the control shakes sideways and the
/// error sound plays, instead of the press being silently ignored. Whoever refuses the press calls
/// <see cref="Refuse"/>; what the press does is decided there, never here.
/// </summary>
public sealed class RefusalShake : Component
{
    /// <summary>The control that shakes.</summary>
    public UiRect? _target;

    /// <summary>How far the control shakes sideways, canvas units.</summary>
    public float _shakeDistance = 22f;

    /// <summary>How long a shake lasts, seconds of real time.</summary>
    public float _shakeSeconds = 0.35f;

    /// <summary>Shakes per second.</summary>
    public float _shakeHz = 16f;

    private Vector2 rest;
    private float shakeLeft;

    /// <summary>Whether the control is shaking.</summary>
    public bool Shaking => shakeLeft > 0f;

    protected override void OnFirstActivate()
    {
        if (_target is not null) rest = _target.AnchoredPosition;
    }

    /// <summary>Shakes the control (again from the start if it is shaking) and plays the error sound.</summary>
    public void Refuse()
    {
        shakeLeft = _shakeSeconds;
        GameSounds.Error();
    }

    protected override void OnFrame()
    {
        if (_target is null || shakeLeft <= 0f) return;
        shakeLeft = MathF.Max(0f, shakeLeft - Time.UnscaledDeltaTime);
        float elapsed = _shakeSeconds - shakeLeft;
        float fade = _shakeSeconds > 0 ? shakeLeft / _shakeSeconds : 0f;
        float dx = _shakeDistance * fade * fade * MathF.Sin(elapsed * _shakeHz * 2f * MathF.PI);
        _target.AnchoredPosition = rest + new Vector2(shakeLeft > 0f ? dx : 0f, 0f);
    }
}
