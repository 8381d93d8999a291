namespace Popforge.Platform.Hosting;

/// <summary>
/// The engine the running host runs on this thread (<see cref="GameHost"/>, <see cref="HeadlessHost"/>), or the
/// one a scene builder entered for a scope (<see cref="Engine.Enter"/>). Platform's static entry points
/// (<see cref="Time"/>, <see cref="Scene"/>, <see cref="Prefs"/>, <see cref="Camera.Main"/>,
/// <see cref="GameTask.Delay(int)"/>, <see cref="Haptics.Play"/>, …), the SDK's static surface and the game's
/// static singletons find their engine here: this is the one place that reads <see cref="Engine.Current"/>.
/// A component uses its own members instead (<see cref="Component.Time"/>, <see cref="Component.Prefs"/>, …),
/// and other code takes the engine it works for as a parameter.
/// </summary>
public static class RunningHost
{
    /// <summary>The running engine of this thread, or null when no host runs one here.</summary>
    public static Engine? Find() => Engine.HasCurrent ? Engine.Current : null;

    /// <summary>The running engine of this thread, for the static entry point <paramref name="entry"/>.</summary>
    /// <exception cref="InvalidOperationException">no host runs an engine on this thread; the message names the entry.</exception>
    public static Engine EngineFor(string entry) => Find() ?? throw NoGame(entry);

    /// <summary>The error of <paramref name="entry"/> used where no host runs an engine.</summary>
    internal static InvalidOperationException NoGame(string entry) => new(
        $"{entry} was used with no game running on this thread: a static entry point answers for the engine a host runs " +
        "(GameHost, HeadlessHost) or a scene builder entered; a component uses its own members (Time, Scene, Prefs, Input …), " +
        "other code takes its engine as a parameter");
}
