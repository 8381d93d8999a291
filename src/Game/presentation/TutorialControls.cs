using System.Numerics;
using Popforge.Platform;

namespace Popforge.Game;

/// <summary>
/// Tells the player which control does nothing at the tutorial's current step: while a level run cannot be
/// started (the buy and merge steps), the start control is shown grey, and pressing it shakes it sideways
/// with the error sound instead of silently ignoring the press. Changes nothing of what a press does.
/// </summary>
public sealed class TutorialControls : Component
{
    /// <summary>The start control's image, greyed while a run cannot start.</summary>
    public UiImage? _startImage;

    /// <summary>Colour of the start control while a run cannot start.</summary>
    public Color _refusedColor = new(0.56f, 0.56f, 0.58f);

    /// <summary>How far the control shakes sideways, canvas units.</summary>
    public float _shakeDistance = 22f;

    /// <summary>How long a shake lasts, seconds of real time.</summary>
    public float _shakeSeconds = 0.35f;

    /// <summary>Shakes per second.</summary>
    public float _shakeHz = 16f;

    private Color normalColor;
    private bool greyed;
    private UiRect? rect;
    private Vector2 rest;
    private float shakeLeft;

    /// <summary>Whether the start control is shown as doing nothing now.</summary>
    public bool StartGreyed => greyed;

    /// <summary>Whether the start control is shaking.</summary>
    public bool Shaking => shakeLeft > 0f;

    protected override void OnFirstActivate()
    {
        if (_startImage is null) return;
        normalColor = _startImage.Color;
        rect = _startImage.Rect;
        if (rect is not null) rest = rect.AnchoredPosition;
    }

    /// <summary>Wired after the start control's own call: a press that could not start a run shakes it.</summary>
    public void StartPressed()
    {
        if (!Tutorial.RunStartRefused) return;
        shakeLeft = _shakeSeconds;
        GameSounds.Error();
    }

    protected override void OnFrame()
    {
        if (_startImage is null) return;
        bool refused = Tutorial.RunStartRefused;
        if (refused != greyed)
        {
            if (refused) normalColor = _startImage.Color;
            _startImage.Color = refused ? _refusedColor : normalColor;
            greyed = refused;
        }
        if (rect is null) return;
        if (shakeLeft > 0f)
        {
            shakeLeft = MathF.Max(0f, shakeLeft - Time.UnscaledDeltaTime);
            float elapsed = _shakeSeconds - shakeLeft;
            float fade = _shakeSeconds > 0 ? shakeLeft / _shakeSeconds : 0f;
            float dx = _shakeDistance * fade * fade * MathF.Sin(elapsed * _shakeHz * 2f * MathF.PI);
            rect.AnchoredPosition = rest + new Vector2(shakeLeft > 0f ? dx : 0f, 0f);
        }
    }
}
