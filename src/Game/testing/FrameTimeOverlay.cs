using System.Globalization;
using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The testers' frame-time overlay (console command `fps`): the last frame's time, and the average and the
/// longest frame of the last second with the frames per second they make. Drawn above the game and its ads,
/// under the debug console, in the strip under the game's buttons, where nothing is clicked: it follows the
/// game panel's bottom edge, so it stays above a banner that raises the panel. It never takes the pointer.
/// </summary>
public sealed class FrameTimeOverlay : Component
{
    public const string ObjectName = "Frame time";

    /// <summary>Above the game's screens and the ad simulator's, under the debug console.</summary>
    public const int SortOrder = DebugConsole.SortOrder - 100;

    /// <summary>Seconds of frames the average and the longest frame are taken over.</summary>
    public const float WindowSeconds = 1f;

    private readonly Queue<float> frames = new();
    private float sum;

    /// <summary>Gap between the overlay and the bottom of the game panel (or of the screen), canvas units.</summary>
    public const float BottomGap = 6f;

    public UiText? _label;

    /// <summary>The overlay's backing, anchored at the bottom middle of its canvas.</summary>
    public UiRect? _back;

    /// <summary>The game panel, whose bottom edge the overlay sits on; null in a scene without one.</summary>
    public UiRect? _gamePanel;

    /// <summary>The text shown, e.g. "frame 16.7 ms · avg 16.6 ms · max 18.2 ms · 60 fps".</summary>
    public string Text { get; private set; } = "";

    protected override void OnFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        if (!(dt > 0)) return;
        frames.Enqueue(dt);
        sum += dt;
        while (sum - frames.Peek() >= WindowSeconds && frames.Count > 1) sum -= frames.Dequeue();
        float max = 0;
        foreach (var f in frames) max = MathF.Max(max, f);
        float avg = sum / frames.Count;
        Text = string.Create(CultureInfo.InvariantCulture, $"frame {dt * 1000f:0.0} ms · avg {avg * 1000f:0.0} ms · max {max * 1000f:0.0} ms · {1f / avg:0} fps");
        if (_label is not null) _label.Text = Text;
    }

    protected override void OnLateFrame()
    {
        if (_back is null) return;
        float bottom = _gamePanel is { Exists: true } panel ? panel.CanvasRect.Y : 0f;
        _back.AnchoredPosition = new Vector2(0f, bottom + BottomGap);
    }

    /// <summary>Shows the overlay, or hides it when it is shown; answers whether it is shown now.</summary>
    public static bool Toggle(Engine engine)
    {
        var existing = engine.FindFirst<FrameTimeOverlay>(includeInactive: true);
        if (existing is not null)
        {
            bool show = !existing.SceneObject.ActiveSelf;
            existing.SceneObject.SetActive(show);
            return show;
        }
        var canvas = UiBuilder.Canvas(ObjectName, SortOrder);
        var bottomMiddle = new Vector2(0.5f, 0f);
        var back = UiBuilder.Panel(canvas, "Back", UiLayout.At(bottomMiddle, new Vector2(0f, BottomGap), new Vector2(700f, 44f)).WithPivot(bottomMiddle), PanelStyle.Fill(new Color(0f, 0f, 0f, 0.55f), 10f) with { BlocksPointer = false });
        var overlay = canvas.SceneObject.AddComponent<FrameTimeOverlay>();
        overlay._label = UiBuilder.Label(back, "Text", UiLayout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680f, 40f)), "", TextStyle.Default with { Size = 32f, Alignment = TextAlignment.MiddleCenter, BlocksPointer = false });
        overlay._back = back.Rect;
        overlay._gamePanel = engine.FindFirst<AdBreaks>(includeInactive: true)?._gamePanelRect;
        engine.Add(canvas.SceneObject);
        return true;
    }
}
