using System.Numerics;

namespace Popforge.Game;

/// <summary>The banner under the top bar that says the saved progress was repaired (see <see cref="StoredDataNotice"/>).</summary>
public static class NoticePanel
{
    public static StoredDataNotice Build(SceneObject canvas)
    {
        var panel = UiBuilder.Panel(canvas, "Stored data notice", UiLayout.At(new Vector2(0.5f, 1f), new Vector2(0, -260), new Vector2(980, 150)), PanelStyle.Fill(new Color(0.45f, 0.08f, 0.08f, 0.9f), 30)).SceneObject;
        var label = UiBuilder.Label(panel, "Notice text", UiLayout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 140)), "", GameStyles.Plain.Sized(34));
        var notice = canvas.AddComponent<StoredDataNotice>();
        notice._panel = panel;
        notice._label = label;
        return notice;
    }
}
