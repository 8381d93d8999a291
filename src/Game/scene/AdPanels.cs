using System.Numerics;
using Popforge.Platform;

namespace Popforge.Game;

/// <summary>The ad controls of the game's screens: the rewarded "×3" beside NEXT on the win screen, and the ad pacing.</summary>
public static class AdPanels
{
    /// <summary>Where NEXT and "×3" sit side by side on the win screen, in canvas units from its middle.</summary>
    public static readonly Vector2 NextOffset = new(-150, 0);

    public static readonly Vector2 TripleOffset = new(250, 0);

    public static readonly Vector2 TripleSize = new(300, 200);

    /// <summary>Adds the ad pacing to <paramref name="controllerObj"/> and the "×3" button to the win screen, wired to NEXT.</summary>
    public static AdBreaks Build(GamePanels panels, SceneObject controllerObj)
    {
        var ads = controllerObj.AddComponent<AdBreaks>();
        ads.defaults = AdPacing.LoadDefaults();

        var nextRect = panels.NextButton.GetComponent<UiRect>()!;
        nextRect.AnchoredPosition += NextOffset;
        var triple = Ui.Rect(panels.WinPanel, "Triple button", nextRect.AnchorMin, nextRect.AnchoredPosition - NextOffset + TripleOffset, TripleSize);
        var image = Ui.Image(triple, ads._tripleReadyColor, 50);
        var button = Ui.Button(triple, image);
        var label = Ui.Text(triple, "Triple label", Texts.Get("win.triple"), 80, new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(280, 120));
        label.Typeface = Typeface.Display;
        var hint = Ui.Text(triple, "Triple hint", Texts.Get("win.triple_hint"), 30, new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(280, 50), bold: false);
        hint.Typeface = Typeface.Display;
        ads._tripleButton = button;
        ads._tripleImage = image;
        ads._tripleLabel = label;
        ads._gamePanelRect = panels.GamePanel.GetComponent<UiRect>();

        button.OnClick.Add(ads, nameof(AdBreaks.TripleWinReward));
        panels.NextButton.OnClick.Add(ads, nameof(AdBreaks.AfterWinScreen));
        return ads;
    }
}
