namespace Popforge.Platform.Services.Haptics;

/// <summary>
/// The haptics device of each engine. A host (the window or a test) installs its device on its engine
/// without touching other engines; an engine with none installed uses <see cref="NullHaptics"/> (no vibration).
/// </summary>
public static class Haptics
{
    public static IHaptics For(Engine engine) => engine.Clients.TryGet<IHaptics>() ?? NullHaptics.Instance;

    public static void Use(Engine engine, IHaptics? device) => engine.Clients.Set(device);

    /// <summary>Plays one preset on the device of the engine the running host runs (<see cref="RunningHost"/>).</summary>
    public static void Play(int preset) => For(RunningHost.EngineFor("Haptics.Play")).Play(preset);
}
