using System.Runtime.CompilerServices;

namespace Popforge.Platform;

/// <summary>
/// The haptics device of the running engine. Each engine has its own device slot, so a host (the window or a
/// test) plugs in its device without touching other engines; an engine with none plugged in uses
/// <see cref="NullHaptics"/>.
/// </summary>
public static class Haptics
{
    private static readonly ConditionalWeakTable<Engine, IHaptics> devices = new();

    /// <summary>The device of <see cref="Engine.Current"/>; setting null goes back to no vibration.</summary>
    public static IHaptics Device
    {
        get => For(Engine.Current);
        set => Use(Engine.Current, value);
    }

    public static IHaptics For(Engine engine) => devices.TryGetValue(engine, out var d) ? d : NullHaptics.Instance;

    public static void Use(Engine engine, IHaptics? device)
    {
        devices.Remove(engine);
        if (device is not null) devices.Add(engine, device);
    }

    /// <summary>Plays one preset on the current engine's device.</summary>
    public static void Play(int preset) => Device.Play(preset);
}
