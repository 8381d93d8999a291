using System.Globalization;
using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// The testers' frame-time overlay (console command `fps`): in the top left corner, the last frame's time, and
/// the average and the longest frame of the last second with the frames per second they make. Drawn above the
/// game and its ads, under the debug console.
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

    public UiText? _label;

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
        var back = UiBuilder.Panel(canvas, "Back", UiLayout.At(new Vector2(0f, 1f), new Vector2(360f, -36f), new Vector2(700f, 56f)), PanelStyle.Fill(new Color(0f, 0f, 0f, 0.55f), 10f));
        var overlay = canvas.SceneObject.AddComponent<FrameTimeOverlay>();
        overlay._label = UiBuilder.Label(back, "Text", UiLayout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680f, 50f)), "", TextStyle.Default with { Size = 30f, Alignment = TextAlignment.MiddleLeft });
        engine.Add(canvas.SceneObject);
        return true;
    }
}
