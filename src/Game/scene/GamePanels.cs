/*
 * Builds the play screen and the win screen under one canvas and returns references to the parts
 * other code needs to reach. Build creates each parent before its children, then collects the
 * elements in an instance whose properties can be set only while it is being constructed. Labels
 * receive starting texts and the win panel is left inactive. Build styles the buttons but does not
 * itself attach a click action to them.
 */
using System.Numerics;

namespace Popforge.Game;

/// <summary>The game's screens on the main canvas: the in-play panel, the controls between runs and the win screen.</summary>
public sealed class GamePanels
{
    /// <summary>
    /// Parent of the top bar and of Buttons, so deactivating it hides both. The win panel hangs on
    /// the canvas instead and is not affected.
    /// </summary>
    public required SceneObject GamePanel { get; init; }

    /// <summary>
    /// Holds the buy and drop buttons apart from the top bar, so they can be hidden between runs'
    /// ends while the level and the coins stay visible.
    /// </summary>
    public required SceneObject Buttons { get; init; }

    /// <summary>
    /// Inactive when Build returns; it has to be activated to appear.
    /// </summary>
    public required SceneObject WinPanel { get; init; }

    public required UiText LevelText { get; init; }

    public required UiText CoinsText { get; init; }

    /// <summary>
    /// The same label is given to the WinCount component on its object, so that component and the
    /// holder of this property refer to one text.
    /// </summary>
    public required UiText EarnedText { get; init; }

    /// <summary>The coin label's panel and its coin icon, where flying coins land.</summary>
    public required SceneObject CoinPill { get; init; }
    public required SceneObject CoinIcon { get; init; }

    public required UiButton BuyButton { get; init; }

    /// <summary>
    /// The image component on the buy button's own object, so recolouring it recolours the button's
    /// face and not a picture inside it.
    /// </summary>
    public required UiImage BuyImage { get; init; }

    public required UiText BuyPrice { get; init; }

    public required UiText BuyCounter { get; init; }

    /// <summary>
    /// Built with no picture of its own; the sprite has to be assigned through this property. The
    /// aspect ratio is preserved, so a sprite that is not square still fits the 140 by 140 box
    /// undistorted.
    /// </summary>
    public required UiImage WeaponLogo { get; init; }

    public required UiButton StartButton { get; init; }

    public required UiButton NextButton { get; init; }

    /// <summary>
    /// Also the face of the win screen's Next button, so a change here recolours both.
    /// </summary>
    public static readonly Color BuyColor = Color.FromHex("#34c759");

    public static GamePanels Build(SceneObject canvas)
    {
        // One sprite for both coin icons, in the top bar and in the price row, so the two look the
        // same.
        var coinSprite = GameSprites.Disc("Coin", Color.FromHex("#ffd24a"), Color.FromHex("#e0a21a"));

        // In play: the level at the top, the coins at the top right.
        var game = UiBuilder.Element(canvas, "Game panel", UiLayout.Fill).SceneObject;
        // Reads the running engine's feel table. If the scene's table should count, Feel.Use must
        // have run before this; otherwise the first read loads content/feel.json and fails if that
        // is missing or malformed.
        var look = Feel.Table.button;
        // Made once and shared by the top bar, the coin panel and the reward card.
        var shadow = UiLook.PanelShadow(look);
        var bar = UiBuilder.Panel(game, "Top bar", UiLayout.At(new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(1080, 160)), PanelStyle.Fill(new Color(0.05f, 0.1f, 0.28f, 0.55f)) with { Shadow = shadow });
        // Level 1 is only the starting text; the label is returned as LevelText so the real level
        // can be written to it.
        var level = UiBuilder.Label(bar, "Level", UiLayout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 120)), Texts.Format("panel.level", 1), GameStyles.Display.Sized(64));
        var coinPill = UiBuilder.Panel(bar, "Coins", UiLayout.At(new Vector2(1f, 0.5f), new Vector2(-190, 0), new Vector2(320, 96)), PanelStyle.Fill(new Color(0.02f, 0.05f, 0.16f, 0.6f), 48) with { Shadow = shadow });
        var coinIcon = UiBuilder.Panel(coinPill, "Coin icon", UiLayout.At(new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(72, 72)), GameStyles.Picture(coinSprite));
        var coins = UiBuilder.Label(coinPill, "Coin count", UiLayout.At(new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(220, 90)), "0", GameStyles.Display.Sized(56));

        // Between runs: buy on the left, drop on the right.
        var buttons = UiBuilder.Element(game, "Buttons", UiLayout.Fill).SceneObject;
        var buyButton = UiBuilder.Button(buttons, "Buy button", UiLayout.At(new Vector2(0f, 0f), new Vector2(275, 175), new Vector2(430, 220)), GameStyles.ButtonFace(BuyColor, 40));
        // The null-forgiving mark relies on UiBuilder.Button putting a UiImage on the button's
        // object. Without one, a null would go on to Raised and into BuyImage.
        var buyImage = buyButton.GetComponent<UiImage>()!;
        UiLook.Raised(buyButton, buyImage, look);
        var logo = UiBuilder.Panel(buyButton, "Weapon logo", UiLayout.At(new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(140, 140)), PanelStyle.Default with { PreserveAspect = true });
        // The label and the price row share the horizontal anchor 0.62, right of the middle,
        // because the logo takes the left part: on a button 430 wide that is about 267 units from
        // its left edge.
        UiBuilder.Label(buyButton, "Buy label", UiLayout.At(new Vector2(0.62f, 0.7f), Vector2.Zero, new Vector2(240, 60)), Texts.Get("panel.buy"), GameStyles.Display.Sized(48));
        var priceRow = UiBuilder.Element(buyButton, "Price", UiLayout.At(new Vector2(0.62f, 0.35f), Vector2.Zero, new Vector2(250, 80)));
        UiBuilder.Panel(priceRow, "Coin icon", UiLayout.At(new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(52, 52)), GameStyles.Picture(coinSprite));
        // The price and the purchase counter below start with fixed texts, which stay until other
        // code writes to BuyPrice and BuyCounter.
        var price = UiBuilder.Label(priceRow, "Price text", UiLayout.At(new Vector2(0.5f, 0.5f), new Vector2(25, 0), new Vector2(190, 80)), "15", GameStyles.Display.Sized(52));
        // The purchases towards the next buy level, on a dark badge over the button's top edge, so it reads on
        // the green and on the grey alike.
        var counterBadge = UiBuilder.Panel(buyButton, "Purchases badge", UiLayout.At(new Vector2(1f, 1f), new Vector2(-80, 0), new Vector2(136, 56)), PanelStyle.Fill(new Color(0.05f, 0.08f, 0.2f, 0.85f), 28));
        var counter = UiBuilder.Label(counterBadge, "Purchases", UiLayout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 52)), "0/21", GameStyles.Text.Sized(38));

        var startButton = UiBuilder.Button(buttons, "Drop button", UiLayout.At(new Vector2(1f, 0f), new Vector2(-275, 175), new Vector2(430, 220)), GameStyles.ButtonFace(Color.FromHex("#ff9500"), 40));
        UiLook.Raised(startButton, startButton.GetComponent<UiImage>()!, look);
        UiBuilder.Label(startButton, "Drop label", UiLayout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 120)), Texts.Get("panel.drop"), GameStyles.Display.Sized(80));

        // The win screen.
        var win = UiBuilder.Panel(canvas, "Win panel", UiLayout.Fill, PanelStyle.Fill(new Color(0.03f, 0.05f, 0.15f, 0.5f))).SceneObject;
        UiBuilder.Label(win, "Title", UiLayout.At(new Vector2(0.5f, 0.68f), Vector2.Zero, new Vector2(1000, 160)), Texts.Get("win.title"), GameStyles.Display with { Size = 92, Color = Color.FromHex("#ffd24a") });
        var card = UiBuilder.Panel(win, "Reward", UiLayout.At(new Vector2(0.5f, 0.52f), Vector2.Zero, new Vector2(560, 170)), PanelStyle.Fill(new Color(0.06f, 0.1f, 0.3f, 0.85f), 50) with { Shadow = shadow });
        var earned = UiBuilder.Label(card, "Earned", UiLayout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 150)), "0 $", GameStyles.Display.Sized(96));
        // Sits on the label's object inside the win panel, so it is inactive along with the panel.
        // Its fields are filled here, before the panel can be shown.
        var count = earned.SceneObject.AddComponent<WinCount>();
        count.label = earned;
        count.card = card.Transform;
        count.feel = Feel.Table.win;
        var nextButton = UiBuilder.Button(win, "Next button", UiLayout.At(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(480, 200)), GameStyles.ButtonFace(BuyColor, 50));
        UiLook.Raised(nextButton, nextButton.GetComponent<UiImage>()!, look);
        UiBuilder.Label(nextButton, "Next label", UiLayout.At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 160)), Texts.Get("win.next"), GameStyles.Display.Sized(80));
        // Done last, once the title, card and button are in place, so a single activation brings
        // up the complete screen.
        win.SetActive(false);

        return new GamePanels
        {
            GamePanel = game, Buttons = buttons, WinPanel = win, LevelText = level, CoinsText = coins, EarnedText = earned, CoinPill = coinPill.SceneObject, CoinIcon = coinIcon.SceneObject,
            BuyButton = buyButton, BuyImage = buyImage, BuyPrice = price, BuyCounter = counter, WeaponLogo = logo,
            StartButton = startButton, NextButton = nextButton,
        };
    }
}
