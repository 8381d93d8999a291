namespace Popforge.Platform.Services;

/// <summary>
/// The outside-service clients of one engine (analytics, ads, attribution, remote configuration, social,
/// audience network, haptics), one per interface. The host installs them — the executable and the test worlds
/// install the local stand-ins — either as a client or as a factory that makes it on first use. An engine has
/// no client of its own: asking for one that nobody installed is an error that says so.
/// </summary>
public sealed class ServiceClients
{
    private readonly Dictionary<Type, object> clients = new();
    private readonly Dictionary<Type, Func<object>> factories = new();
    private readonly object gate = new();

    /// <summary>The installed client of <typeparamref name="T"/> (made now if a factory was installed).</summary>
    /// <exception cref="InvalidOperationException">no client of <typeparamref name="T"/> is installed.</exception>
    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException(
            $"no {typeof(T).Name} is installed on this engine: the host installs the service clients before the scene uses them (the local stand-ins: LocalServices.Install)");

    /// <summary>The installed client of <typeparamref name="T"/>, or null when none is.</summary>
    public T? TryGet<T>() where T : class
    {
        lock (gate)
        {
            if (clients.TryGetValue(typeof(T), out var c)) return (T)c;
            if (!factories.Remove(typeof(T), out var make)) return null;
            var made = (T)make();
            clients[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>Installs <paramref name="client"/>; null removes the installed one.</summary>
    public void Set<T>(T? client) where T : class
    {
        lock (gate)
        {
            factories.Remove(typeof(T));
            if (client is null) clients.Remove(typeof(T));
            else clients[typeof(T)] = client;
        }
    }

    /// <summary>Installs a client made by <paramref name="make"/> when it is first asked for.</summary>
    public void SetFactory<T>(Func<T> make) where T : class
    {
        ArgumentNullException.ThrowIfNull(make);
        lock (gate)
        {
            clients.Remove(typeof(T));
            factories[typeof(T)] = make;
        }
    }
}
