namespace Popforge.Game;

/// <summary>
/// The gear button in the game panel: asks the window for the pause card with the settings. The window listens
/// to <see cref="Requested"/>; the game knows nothing of how the card is drawn.
/// </summary>
public sealed class GameMenu : Component
{
    /// <summary>Raised when the player asks for the pause card.</summary>
    public static event Action? Requested;

    /// <summary>The button's click.</summary>
    public void Open()
    {
        Log.Info("menu button: pause card asked for");
        Requested?.Invoke();
    }
}
