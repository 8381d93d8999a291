using System.Runtime.CompilerServices;

namespace Popforge.Platform;

/// <summary>
/// The sound output of each engine. A host (the window, a test) plugs in its output for its own engine; an
/// engine with none plugged in uses <see cref="NullAudio"/>.
/// </summary>
public static class Audio
{
    private static readonly ConditionalWeakTable<Engine, IAudioOutput> outputs = new();

    /// <summary>The output of <see cref="Engine.Current"/>.</summary>
    public static IAudioOutput Output => For(Engine.Current);

    public static IAudioOutput For(Engine engine)
    {
        lock (outputs) return outputs.TryGetValue(engine, out var o) ? o : NullAudio.Instance;
    }

    /// <summary>Plugs <paramref name="output"/> into <paramref name="engine"/>; null goes back to silence.</summary>
    public static void Use(Engine engine, IAudioOutput? output)
    {
        lock (outputs)
        {
            outputs.Remove(engine);
            if (output is not null) outputs.Add(engine, output);
        }
    }
}
