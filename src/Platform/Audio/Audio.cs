namespace Popforge.Platform.Audio;

/// <summary>
/// The sound output of each engine. A host (the window, a test) plugs in its output for its own engine; an
/// engine with none plugged in uses <see cref="NullAudio"/>.
/// </summary>
public static class Audio
{
    /// <summary>The output of the engine the running host runs (<see cref="RunningHost"/>).</summary>
    public static IAudioOutput Output => For(RunningHost.EngineFor("Audio.Output"));

    public static IAudioOutput For(Engine engine) => engine.Clients.TryGet<IAudioOutput>() ?? NullAudio.Instance;

    /// <summary>Plugs <paramref name="output"/> into <paramref name="engine"/>; null goes back to silence.</summary>
    public static void Use(Engine engine, IAudioOutput? output) => engine.Clients.Set(output);
}
