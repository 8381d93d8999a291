namespace Popforge.Platform.Core;

/// <summary>While alive, its engine is the running one of the thread (see <see cref="Engine.Enter"/>).</summary>
public readonly struct EngineScope : IDisposable
{
    private readonly Engine engine;
    private readonly Engine? previous;

    internal EngineScope(Engine engine, Engine? previous)
    {
        this.engine = engine;
        this.previous = previous;
    }

    /// <summary>The engine that ran before runs again (if this one is still the running one).</summary>
    public void Dispose() => engine?.Leave(previous);
}
