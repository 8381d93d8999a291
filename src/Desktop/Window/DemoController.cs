using System.Globalization;

namespace Popforge.Desktop.Window;

/// <summary>The demo scene's behaviour: the time bar and label, the button's clicks, and the app's pause and quit in the log.</summary>
public sealed class DemoController : Component
{
    public UiButton? Button { get; set; }

    public UiImage? ButtonImage { get; set; }

    public UiText? TimeLabel { get; set; }

    public UiText? StatusLabel { get; set; }

    public UiRect? BarFill { get; set; }

    /// <summary>Width of the full bar in canvas units.</summary>
    public float BarWidth { get; set; } = 800f;

    public int Clicks { get; private set; }

    /// <summary>Wired to the button's click.</summary>
    public void Clicked()
    {
        Clicks++;
        if (StatusLabel is not null) StatusLabel.Text = $"<b>clicked</b> {Clicks} time{(Clicks == 1 ? "" : "s")}";
        if (ButtonImage is not null) ButtonImage.Color = DemoScene.ClickedColor;
        Haptics.For(OwnEngine).Play(HapticPresets.MediumImpact);
        Log.Info($"demo: button clicked ({Clicks})");
    }

    protected override void OnFrame()
    {
        float t = Time.GameTime;
        if (TimeLabel is not null) TimeLabel.Text = $"game time {t:F2} s";
        if (BarFill is not null)
        {
            float fraction = t / DemoScene.BarPeriod % 1f;
            BarFill.SizeDelta = new System.Numerics.Vector2(BarWidth * fraction, 0);
        }
    }

    protected override void OnAppPause(bool paused) => Log.Info(paused ? "demo: app paused" : "demo: app resumed");

    protected override void OnAppQuit() =>
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"demo: app quit after {Clicks} click(s), game time {Time.GameTime:F3} s"));
}
