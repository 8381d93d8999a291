namespace Popforge.Game;

/// <summary>
/// The gear button in the game panel: asks the window for the pause card with the settings. The window listens
/// on its engine (<see cref="Listen"/>); the game knows nothing of how the card is drawn.
/// </summary>
public sealed class GameMenu : Component
{
    // The listeners of one run of the app: the engine holds them.
    private sealed class Listeners
    {
        public Action? requested;
    }

    /// <summary>Calls <paramref name="onRequested"/> when the player asks for the pause card in <paramref name="engine"/>'s game.</summary>
    public static void Listen(Engine engine, Action onRequested) => engine.State<Listeners>().requested += onRequested;

    /// <summary>Stops calling <paramref name="onRequested"/>.</summary>
    public static void StopListening(Engine engine, Action onRequested) => engine.State<Listeners>().requested -= onRequested;

    /// <summary>The button's click.</summary>
    public void Open()
    {
        Log.Info("menu button: pause card asked for");
        OwnEngine.FindState<Listeners>()?.requested?.Invoke();
    }
}
