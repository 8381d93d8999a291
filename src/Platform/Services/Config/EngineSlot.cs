using System.Runtime.CompilerServices;

namespace Popforge.Platform.Services;

/// <summary>
/// One client per engine: the one a host or test plugged in, else a local stand-in made on first use for that
/// engine. Engines that are gone take their clients with them.
/// </summary>
internal sealed class EngineSlot<T> where T : class
{
    private readonly ConditionalWeakTable<Engine, T> clients = new();
    private readonly Func<Engine, T> makeLocal;

    public EngineSlot(Func<Engine, T> makeLocal) => this.makeLocal = makeLocal;

    public T For(Engine engine)
    {
        lock (clients) return clients.GetValue(engine, e => makeLocal(e));
    }

    public void Use(Engine engine, T? client)
    {
        lock (clients)
        {
            clients.Remove(engine);
            if (client is not null) clients.Add(engine, client);
        }
    }
}
