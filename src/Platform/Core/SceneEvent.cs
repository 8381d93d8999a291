using System.Reflection;

namespace Popforge.Platform.Core;

/// <summary>One call of a scene event: a public method of a component, with an optional constant argument.</summary>
[CopyByValue]
public sealed class SceneEventCall
{
    public SceneEventCall(Component target, string method, object? argument = null)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    public Component Target { get; internal set; }

    public string Method { get; }

    public object? Argument { get; }
}

/// <summary>
/// An ordered list of callbacks wired by scene data (component and method name, copied and re-pointed with
/// their objects), followed by listeners added by code.
/// </summary>
public sealed class SceneEvent
{
    private static readonly Dictionary<(Type, string), MethodInfo> methods = new();
    private readonly List<SceneEventCall> calls = new();
    private readonly List<Action> listeners = new();

    public IReadOnlyList<SceneEventCall> Calls => calls;

    /// <summary>Wires a public method of <paramref name="target"/>; checks at once that it exists.</summary>
    public SceneEvent Add(Component target, string method, object? argument = null)
    {
        Resolve(target.GetType(), method, argument);
        calls.Add(new SceneEventCall(target, method, argument));
        return this;
    }

    public void AddListener(Action action) => listeners.Add(action);

    public void RemoveListener(Action action) => listeners.Remove(action);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        foreach (var call in calls.ToArray())
        {
            if (!call.Target.Exists) continue;
            var m = Resolve(call.Target.GetType(), call.Method, call.Argument);
            var args = m.GetParameters().Length == 0 ? null : new[] { call.Argument };
            try
            {
                m.Invoke(call.Target, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerException);
            }
        }
        foreach (var l in listeners.ToArray()) l();
    }

    internal SceneEvent CopyFor(CopyMap map)
    {
        var copy = new SceneEvent();
        foreach (var c in calls) copy.calls.Add(new SceneEventCall(map.Map(c.Target), c.Method, c.Argument));
        return copy;
    }

    private static MethodInfo Resolve(Type type, string name, object? argument)
    {
        lock (methods)
        {
            if (methods.TryGetValue((type, name), out var m)) return m;
            int arity = argument is null ? 0 : 1;
            m = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
                .FirstOrDefault(x => x.Name == name && x.GetParameters().Length == arity)
                ?? throw new ArgumentException($"{type.Name} has no public method {name} taking {arity} argument(s)");
            methods[(type, name)] = m;
            return m;
        }
    }
}
