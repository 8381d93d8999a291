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

    /// <summary>The start control's shake for a press that could not start a run.</summary>
    public RefusalShake? _startShake;

    /// <summary>Colour of the start control while a run cannot start.</summary>
    public Color _refusedColor = new(0.56f, 0.56f, 0.58f);

    private Color normalColor;
    private bool greyed;

    /// <summary>Whether the start control is shown as doing nothing now.</summary>
    public bool StartGreyed => greyed;

    /// <summary>Whether the start control is shaking.</summary>
    public bool Shaking => _startShake?.Shaking ?? false;

    protected override void OnFirstActivate()
    {
        if (_startImage is not null) normalColor = _startImage.Color;
    }

    /// <summary>Wired after the start control's own call: a press that could not start a run shakes it.</summary>
    public void StartPressed()
    {
        if (Tutorial.RunStartRefused) _startShake?.Refuse();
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
    }
}
