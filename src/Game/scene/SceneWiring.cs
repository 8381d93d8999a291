namespace Popforge.Game;

/// <summary>
/// The wiring steps of the game scene that do not depend on how the wired parts were made: which label, image
/// and panel each game component writes to. <see cref="GameScene"/> makes the parts from content and calls these;
/// the game's test worlds make smaller parts and call the same steps, so each wire is written once.
/// </summary>
public static class SceneWiring
{
    /// <summary>The shop's labels on the merge zones: buys left, the logo of the next buy level and its price, the button.</summary>
    public static void Shop(MergeZones zones, UiText counter, UiImage logo, Sprite[] logos, UiText price, UiImage button)
    {
        zones.buyCounterText = counter;
        zones.weaponsLogo = logo;
        zones.weaponLogos = logos;
        zones.buyPriceText = price;
        zones._buyButton = button;
    }

    /// <summary>The bank, writing the coin count to <paramref name="coinsText"/>.</summary>
    public static Bank Bank(SceneObject obj, UiText coinsText)
    {
        var bank = obj.AddComponent<Bank>();
        bank._coinsText = coinsText;
        return bank;
    }

    /// <summary>The panels the game controller shows and hides, the labels it writes, and the zones it starts a run with.</summary>
    public static GameManager Controller(SceneObject obj, SceneObject gamePanel, SceneObject buttons, SceneObject winPanel, SceneObject confetti, MergeZones zones, UiText levelText, UiText earnedText)
    {
        var controller = obj.AddComponent<GameManager>();
        controller._gamePanel = gamePanel;
        controller._buttons = buttons;
        controller._winPanel = winPanel;
        controller._confetti = confetti;
        controller._zones = zones;
        controller._levelText = levelText;
        controller._earnedCoinText = earnedText;
        return controller;
    }

    /// <summary>The tutorial and the hints it steps through: their root, the backdrop, one display per step and the reminder.</summary>
    public static Tutorial Tutorial(SceneObject obj, SceneObject root, SceneObject back, SceneObject[] parts, SceneObject reminder)
    {
        var tutorial = obj.AddComponent<Tutorial>();
        tutorial._tutorialParnet = root;
        tutorial._back = back;
        tutorial._parts = parts;
        tutorial._reminder = reminder;
        return tutorial;
    }
}
