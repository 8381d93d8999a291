namespace Popforge.Platform.Services.Haptics;

/// <summary>
/// The haptics device of the running engine. A host (the window or a test) installs its device on its engine
/// without touching other engines; an engine with none installed uses <see cref="NullHaptics"/> (no vibration).
/// </summary>
public static class Haptics
{
    /// <summary>The device of the engine the running host runs (<see cref="RunningHost"/>); setting null goes back to no vibration.</summary>
    public static IHaptics Device
    {
        get => For(RunningHost.EngineFor("Haptics.Device"));
        set => Use(RunningHost.EngineFor("Haptics.Device"), value);
    }

    public static IHaptics For(Engine engine) => engine.Clients.TryGet<IHaptics>() ?? NullHaptics.Instance;

    public static void Use(Engine engine, IHaptics? device) => engine.Clients.Set(device);

    /// <summary>Plays one preset on the current engine's device.</summary>
    public static void Play(int preset) => Device.Play(preset);
}
