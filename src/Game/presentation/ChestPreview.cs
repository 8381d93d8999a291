using System.Globalization;

namespace Popforge.Game;

/// <summary>
/// When a level appears whose chests lie below the picture, a banner says how many there are and points at
/// the depth gauge, whose chest marks pulse meanwhile, for <see cref="_seconds"/> seconds of game time.
/// </summary>
public sealed class ChestPreview : Component
{
    /// <summary>The banner, hidden while no preview runs.</summary>
    public SceneObject? _banner;

    /// <summary>"2 CHESTS BELOW".</summary>
    public UiText? _text;

    public DepthGauge? _gauge;

    /// <summary>How long a preview lasts, seconds of game time.</summary>
    public float _seconds = 3f;

    private readonly FieldSurvey survey = new();
    private float left;

    /// <summary>True while the banner shows.</summary>
    public bool Showing => left > 0f;

    protected override void OnFirstActivate() => _banner?.SetActive(false);

    protected override void OnLateFrame()
    {
        if (survey.Update() && survey.IsNewLevel && ChestsBelowStartPicture() && survey.ClosedChests > 0) Begin(survey.ClosedChests);
        if (left <= 0f) return;
        left -= Time.DeltaTime;
        if (left <= 0f) _banner?.SetActive(false);
    }

    // Between runs the camera rests at its start: the chests that picture misses are the ones to point at.
    private bool ChestsBelowStartPicture()
    {
        var camera = Scene.MainCamera;
        var follow = CameraController.Instance;
        if (camera is null || follow is null) return false;
        return survey.Floor < follow.startPos.Y - FieldSurvey.HalfViewHeight(camera);
    }

    private void Begin(int chests)
    {
        left = _seconds;
        _gauge?.Pulse(_seconds);
        if (_text is not null) _text.Text = chests == 1 ? "1 CHEST BELOW" : chests.ToString(CultureInfo.InvariantCulture) + " CHESTS BELOW";
        _banner?.SetActive(true);
    }
}
