using System.Numerics;

namespace Popforge.Game;

/// <summary>The game's screens on the main canvas: the in-play panel, the controls between runs and the win screen.</summary>
public sealed class GamePanels
{
    public required SceneObject GamePanel { get; init; }

    public required SceneObject Buttons { get; init; }

    public required SceneObject WinPanel { get; init; }

    public required UiText LevelText { get; init; }

    public required UiText CoinsText { get; init; }

    public required UiText EarnedText { get; init; }

    /// <summary>The coin label's panel and its coin icon, where flying coins land.</summary>
    public required SceneObject CoinPill { get; init; }
    public required SceneObject CoinIcon { get; init; }

    public required UiButton BuyButton { get; init; }

    public required UiImage BuyImage { get; init; }

    public required UiText BuyPrice { get; init; }

    public required UiText BuyCounter { get; init; }

    public required UiImage WeaponLogo { get; init; }

    public required UiButton StartButton { get; init; }

    public required UiButton NextButton { get; init; }

    public static readonly Color BuyColor = Color.FromHex("#34c759");

    public static GamePanels Build(SceneObject canvas)
    {
        var coinSprite = Ui.Disc("Coin", Color.FromHex("#ffd24a"), Color.FromHex("#e0a21a"));

        // In play: the level at the top, the coins at the top right.
        var game = Ui.Full(canvas, "Game panel");
        var bar = Ui.Rect(game, "Top bar", new Vector2(0.5f, 1f), new Vector2(0, -80), new Vector2(1080, 160));
        var look = Feel.Table.button;
        UiLook.Shadowed(Ui.Image(bar, new Color(0.05f, 0.1f, 0.28f, 0.55f)), look);
        var level = Ui.Text(bar, "Level", Texts.Format("panel.level", 1), 64, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 120));
        level.Typeface = Typeface.Display;
        var coinPill = Ui.Rect(bar, "Coins", new Vector2(1f, 0.5f), new Vector2(-190, 0), new Vector2(320, 96));
        UiLook.Shadowed(Ui.Image(coinPill, new Color(0.02f, 0.05f, 0.16f, 0.6f), 48), look);
        var coinIcon = Ui.Rect(coinPill, "Coin icon", new Vector2(0f, 0.5f), new Vector2(50, 0), new Vector2(72, 72));
        Ui.Image(coinIcon, Color.White, 0, coinSprite);
        var coins = Ui.Text(coinPill, "Coin count", "0", 56, new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(220, 90), TextAlignment.MiddleCenter);
        coins.Typeface = Typeface.Display;

        // Between runs: buy on the left, drop on the right.
        var buttons = Ui.Full(game, "Buttons");
        var buy = Ui.Rect(buttons, "Buy button", new Vector2(0f, 0f), new Vector2(275, 175), new Vector2(430, 220));
        var buyImage = Ui.Image(buy, BuyColor, 40);
        var buyButton = Ui.Button(buy, buyImage);
        UiLook.Raised(buyButton, buyImage, look);
        var logoObj = Ui.Rect(buy, "Weapon logo", new Vector2(0f, 0.5f), new Vector2(90, 0), new Vector2(140, 140));
        var logo = Ui.Image(logoObj, Color.White);
        logo.PreserveAspect = true;
        Ui.Text(buy, "Buy label", Texts.Get("panel.buy"), 48, new Vector2(0.62f, 0.7f), Vector2.Zero, new Vector2(240, 60)).Typeface = Typeface.Display;
        var priceRow = Ui.Rect(buy, "Price", new Vector2(0.62f, 0.35f), Vector2.Zero, new Vector2(250, 80));
        var priceIcon = Ui.Rect(priceRow, "Coin icon", new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(52, 52));
        Ui.Image(priceIcon, Color.White, 0, coinSprite);
        var price = Ui.Text(priceRow, "Price text", "15", 52, new Vector2(0.5f, 0.5f), new Vector2(25, 0), new Vector2(190, 80));
        price.Typeface = Typeface.Display;
        // The purchases towards the next buy level, on a dark badge over the button's top edge, so it reads on
        // the green and on the grey alike.
        var counterBadge = Ui.Rect(buy, "Purchases badge", new Vector2(1f, 1f), new Vector2(-80, 0), new Vector2(136, 56));
        Ui.Image(counterBadge, new Color(0.05f, 0.08f, 0.2f, 0.85f), 28);
        var counter = Ui.Text(counterBadge, "Purchases", "0/21", 38, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(130, 52));

        var start = Ui.Rect(buttons, "Drop button", new Vector2(1f, 0f), new Vector2(-275, 175), new Vector2(430, 220));
        var startImage = Ui.Image(start, Color.FromHex("#ff9500"), 40);
        var startButton = Ui.Button(start, startImage);
        UiLook.Raised(startButton, startImage, look);
        Ui.Text(start, "Drop label", Texts.Get("panel.drop"), 80, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 120)).Typeface = Typeface.Display;

        // The win screen.
        var win = Ui.Full(canvas, "Win panel");
        Ui.Image(win, new Color(0.03f, 0.05f, 0.15f, 0.5f));
        Ui.Text(win, "Title", Texts.Get("win.title"), 92, new Vector2(0.5f, 0.68f), Vector2.Zero, new Vector2(1000, 160), color: Color.FromHex("#ffd24a")).Typeface = Typeface.Display;
        var card = Ui.Rect(win, "Reward", new Vector2(0.5f, 0.52f), Vector2.Zero, new Vector2(560, 170));
        UiLook.Shadowed(Ui.Image(card, new Color(0.06f, 0.1f, 0.3f, 0.85f), 50), look);
        var earned = Ui.Text(card, "Earned", "0 $", 96, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(540, 150));
        earned.Typeface = Typeface.Display;
        var count = earned.SceneObject.AddComponent<WinCount>();
        count.label = earned;
        count.card = card.Transform;
        count.feel = Feel.Table.win;
        var next = Ui.Rect(win, "Next button", new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(480, 200));
        var nextImage = Ui.Image(next, BuyColor, 50);
        var nextButton = Ui.Button(next, nextImage);
        UiLook.Raised(nextButton, nextImage, look);
        Ui.Text(next, "Next label", Texts.Get("win.next"), 80, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 160)).Typeface = Typeface.Display;
        win.SetActive(false);

        return new GamePanels
        {
            GamePanel = game, Buttons = buttons, WinPanel = win, LevelText = level, CoinsText = coins, EarnedText = earned, CoinPill = coinPill, CoinIcon = coinIcon,
            BuyButton = buyButton, BuyImage = buyImage, BuyPrice = price, BuyCounter = counter, WeaponLogo = logo,
            StartButton = startButton, NextButton = nextButton,
        };
    }
}
