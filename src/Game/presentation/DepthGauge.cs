using System.Globalization;
using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// A slim gauge at the side of the screen: the whole field from the top of the camera's starting picture down
/// to the floor, with the stretch the camera shows now, a mark at the pile's top (with its depth below the
/// picture when it is out of sight) and a mark for every chest still closed. Shown only while part of the field
/// lies below the picture. A new level's chest marks pulse for a while (see <see cref="Pulse"/>).
/// </summary>
public sealed class DepthGauge : Component
{
    /// <summary>The gauge's track, pivot at its bottom; everything below is placed along its height.</summary>
    public UiRect? _track;

    /// <summary>Shown while the gauge has something to show.</summary>
    public SceneObject? _content;

    /// <summary>The stretch of the field in the picture.</summary>
    public UiRect? _view;

    /// <summary>The pile's top.</summary>
    public UiRect? _pile;

    /// <summary>Depth of the pile's top below the picture, in world units ("12 m").</summary>
    public UiText? _pileDepth;

    /// <summary>One mark per chest, left to right; more chests than marks show the first ones.</summary>
    public UiRect[] _chests = Array.Empty<UiRect>();

    /// <summary>Side of a chest mark, canvas units.</summary>
    public float _chestSize = 34f;

    /// <summary>How much a pulsing chest mark grows at the peak of a beat (0.4 = 40 % larger).</summary>
    public float _pulseGrowth = 0.45f;

    /// <summary>Pulse beats per second.</summary>
    public float _pulseRate = 2.5f;

    private readonly FieldSurvey survey = new();
    private float pulseLeft;
    private int shownDepth = int.MinValue;

    /// <summary>True while the gauge is showing (part of the field lies below the picture).</summary>
    public bool Showing => _content?.ActiveSelf ?? false;

    /// <summary>Height of the pile's top and of each closed chest along the track, 0 (floor) to 1 (top), for checks.</summary>
    public float PileMark { get; private set; }

    /// <summary>Makes the closed chests' marks pulse for <paramref name="seconds"/> of game time.</summary>
    public void Pulse(float seconds) => pulseLeft = MathF.Max(pulseLeft, seconds);

    /// <summary>Whether the chest marks are pulsing now.</summary>
    public bool Pulsing => pulseLeft > 0f;

    protected override void OnLateFrame()
    {
        if (_track is null || _content is null) return;
        var camera = Scene.MainCamera;
        var follow = CameraController.Instance;
        if (camera is null || follow is null || !survey.Update())
        {
            _content.SetActive(false);
            return;
        }
        float half = FieldSurvey.HalfViewHeight(camera);
        float camY = camera.Transform.Position.Y;
        float viewBottom = camY - half;
        float floor = survey.Floor;
        if (floor >= viewBottom - 0.01f)
        {
            // The whole field is in the picture: nothing to point at.
            _content.SetActive(false);
            return;
        }
        _content.SetActive(true);
        float top = MathF.Max(follow.startPos.Y, camY) + half;
        float height = _track.SizeDelta.Y;
        float Along(float y) => Math.Clamp((y - floor) / (top - floor), 0f, 1f);

        if (_view is not null)
        {
            float a = Along(viewBottom), b = Along(camY + half);
            _view.AnchoredPosition = new Vector2(_view.AnchoredPosition.X, a * height);
            _view.SizeDelta = new Vector2(_view.SizeDelta.X, MathF.Max(2f, (b - a) * height));
        }

        var pileTop = survey.PileTop;
        if (_pile is not null)
        {
            _pile.SceneObject.SetActive(pileTop is not null);
            if (pileTop is { } y)
            {
                PileMark = Along(y);
                _pile.AnchoredPosition = new Vector2(_pile.AnchoredPosition.X, PileMark * height);
            }
        }
        if (_pileDepth is not null)
        {
            int depth = pileTop is { } py && py < viewBottom ? (int)MathF.Ceiling(viewBottom - py) : 0;
            _pileDepth.SceneObject.SetActive(depth > 0);
            if (depth > 0 && depth != shownDepth)
            {
                shownDepth = depth;
                Span<char> buffer = stackalloc char[16];
                var text = new LabelChars(buffer);
                text.Append(depth);
                text.Append(" m");
                _pileDepth.SetText(text.Text);
            }
        }

        if (pulseLeft > 0f) pulseLeft = MathF.Max(0f, pulseLeft - Time.DeltaTime);
        float beat = pulseLeft > 0f ? 0.5f + 0.5f * MathF.Sin(Time.GameTime * _pulseRate * 2f * MathF.PI) : 0f;
        float size = _chestSize * (1f + _pulseGrowth * beat);
        var chests = survey.Chests;
        int shown = Math.Min(chests.Count, _chests.Length);
        for (int i = 0; i < _chests.Length; i++)
        {
            var mark = _chests[i];
            bool closed = i < shown && chests[i].Exists && !chests[i].IsOpen;
            mark.SceneObject.SetActive(closed);
            if (!closed) continue;
            // Chests stand side by side on the floor: their marks sit side by side across the track.
            float x = (i - (shown - 1) / 2f) * (_chestSize + 4f);
            mark.AnchoredPosition = new Vector2(x, Along(chests[i].Transform.Position.Y) * height);
            mark.SizeDelta = new Vector2(size, size);
        }
    }
}
