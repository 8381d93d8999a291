using System.Numerics;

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
        ads._nextRect = nextRect;
        ads._nextAlone = nextRect.AnchoredPosition;
        ads._nextBeside = nextRect.AnchoredPosition + NextOffset;
        nextRect.AnchoredPosition = ads._nextBeside;
        var button = UiBuilder.Button(panels.WinPanel, "Triple button", UiLayout.At(nextRect.AnchorMin, nextRect.AnchoredPosition - NextOffset + TripleOffset, TripleSize), GameStyles.ButtonFace(ads._tripleReadyColor, 50));
        var image = button.GetComponent<UiImage>()!;
        UiLook.Raised(button, image, Feel.Table.button);
        var label = UiBuilder.Label(button, "Triple label", UiLayout.At(new Vector2(0.5f, 0.58f), Vector2.Zero, new Vector2(280, 120)), Texts.Get("win.triple"), GameStyles.Display.Sized(80));
        UiBuilder.Label(button, "Triple hint", UiLayout.At(new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(280, 50)), Texts.Get("win.triple_hint"), GameStyles.Display with { Size = 30, FontStyle = FontStyle.Normal });
        ads._tripleButton = button;
        ads._tripleImage = image;
        ads._tripleLabel = label;
        ads._gamePanelRect = panels.GamePanel.GetComponent<UiRect>();

        button.OnClick.Add(ads, nameof(AdBreaks.TripleWinReward));

        // The gear at the top left of the game panel opens the pause card with the settings.
        var gearButton = UiBuilder.Button(panels.GamePanel, "Menu button", UiLayout.At(new Vector2(0f, 1f), new Vector2(80, -80), new Vector2(110, 110)), GameStyles.Picture(Gear()) with { BlocksPointer = true });
        var menu = gearButton.SceneObject.AddComponent<GameMenu>();
        gearButton.OnClick.Add(menu, nameof(GameMenu.Open));
        panels.NextButton.OnClick.Add(ads, nameof(AdBreaks.AfterWinScreen));
        return ads;
    }

    /// <summary>A gear: a ring with eight teeth around a hole, drawn once into a sprite.</summary>
    public static Sprite Gear(int size = 96) => Sprite.Generate("Gear", size, size, (x, y) =>
    {
        float cx = x - size / 2f + 0.5f, cy = y - size / 2f + 0.5f;
        float r = MathF.Sqrt(cx * cx + cy * cy) / (size / 2f);
        float angle = MathF.Atan2(cy, cx);
        float tooth = MathF.Cos(angle * 8f) > 0.3f ? 0.96f : 0.78f;
        float edge = Math.Clamp((tooth - r) * size / 2f, 0f, 1f) * Math.Clamp((r - 0.32f) * size / 2f, 0f, 1f);
        return new Color(1f, 1f, 1f, 0.92f * edge);
    });
}
