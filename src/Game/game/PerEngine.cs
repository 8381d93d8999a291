namespace Popforge.Game;

/// <summary>
/// A value that lives as long as one run of the app, which is one engine: a new engine starts it afresh, so
/// the game's shared statics never leak from one run into the next. The engine holds the value.
/// </summary>
internal sealed class PerEngine<T> where T : class, new()
{
    private readonly T detached = new();

    public T Value => Engine.HasCurrent ? Engine.Current.State<T>() : detached;
}
