namespace Popforge.Game;

/// <summary>
/// Where the game's static entry points find the engine they answer for. The single instances
/// (<c>GameManager.Instance</c>, <c>Bank.Instance</c>, …), the holders' shared drag state, the feel table of the
/// scene and the like are static reads that game code, the tools and the tests call from anywhere; their values
/// live on an engine (<see cref="Engine.State{T}"/>), one set per run of the app. A static read answers for the
/// running engine of this thread (<see cref="RunningHost"/>): the one its host runs, or the one a scene builder
/// entered. This is the one place in the game that asks for it; a component reaches its own engine through its object
/// (<see cref="Component.OwnEngine"/>).
/// </summary>
internal static class RunningEngine
{
    /// <summary>The running engine of this thread, or null when none runs (a template built on its own).</summary>
    public static Engine? Find() => RunningHost.Find();

    /// <summary>The running engine of this thread, for a static entry that cannot work without one (a console command).</summary>
    /// <exception cref="InvalidOperationException">no engine runs on this thread; the message names <paramref name="entry"/>.</exception>
    public static Engine Get(string entry) => RunningHost.EngineFor(entry);

    /// <summary>
    /// The running engine's state of <typeparamref name="T"/>, made on first use. With no engine running, a copy
    /// of this thread's own answers, so a part built on its own never shares state with anything else.
    /// </summary>
    public static T State<T>() where T : class, new() => Find()?.State<T>() ?? Detached<T>.Value;

    /// <summary>The single instance of <typeparamref name="T"/> registered in the running engine, or null.</summary>
    public static T? Instance<T>() where T : class => Find()?.FindState<Only<T>>()?.Value;

    private static class Detached<T> where T : class, new()
    {
        [ThreadStatic]
        private static T? value;

        public static T Value => value ??= new T();
    }
}

/// <summary>
/// The slot of one of the game's single instances in an engine: the component sets itself when it is created,
/// and the static <c>Instance</c> reads the running engine's slot.
/// </summary>
internal sealed class Only<T> where T : class
{
    public T? Value;

    /// <summary>Makes <paramref name="value"/> the single instance of its engine.</summary>
    public static void Set(Engine engine, T value) => engine.State<Only<T>>().Value = value;

    /// <summary>Empties the slot if <paramref name="value"/> is still the one in it.</summary>
    public static void Clear(Engine engine, T value)
    {
        if (engine.FindState<Only<T>>() is { } slot && ReferenceEquals(slot.Value, value)) slot.Value = null;
    }
}
