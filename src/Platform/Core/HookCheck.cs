using System.Reflection;

namespace Popforge.Platform.Core;

/// <summary>
/// Finds hook methods a component type defines without declaring the interface its system looks for (say an
/// <c>OnTriggerEnter(Collider2D)</c> on a component that is no <c>ITriggerHandler</c>): such a method is never
/// called. The engine warns once per type when it first schedules one; a test sweeps the shipped assemblies.
/// The hooks are the methods of the <see cref="IComponentHook"/> interfaces of the engine's assembly.
/// </summary>
public static class HookCheck
{
    private static readonly Lazy<(Type Interface, string Method)[]> hooks = new(FindHooks);

    private static readonly HashSet<Type> warned = new();

    /// <summary>"Type.Method needs IInterface" for every hook method of <paramref name="componentType"/> that is never called.</summary>
    public static List<string> Misdeclared(Type componentType)
    {
        var found = new List<string>();
        if (!typeof(Component).IsAssignableFrom(componentType)) return found;
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (iface, method) in hooks.Value)
        {
            if (iface.IsAssignableFrom(componentType)) continue;
            for (var t = componentType; t is not null && t != typeof(Component); t = t.BaseType)
            {
                if (!t.GetMethods(all | BindingFlags.DeclaredOnly).Any(m => m.Name == method)) continue;
                found.Add($"{t.FullName}.{method} is never called: {componentType.Name} does not declare {iface.Name}");
                break;
            }
        }
        return found;
    }

    /// <summary>Logs a warning for each never-called hook method of <paramref name="componentType"/>, once per type.</summary>
    internal static void WarnOnce(Type componentType)
    {
        lock (warned)
        {
            if (!warned.Add(componentType)) return;
        }
        foreach (var line in Misdeclared(componentType)) Log.Warning(line);
    }

    private static (Type, string)[] FindHooks()
        => typeof(IComponentHook).Assembly.GetTypes()
            .Where(t => t.IsInterface && t != typeof(IComponentHook) && typeof(IComponentHook).IsAssignableFrom(t))
            .SelectMany(i => i.GetMethods().Select(m => (i, m.Name)))
            .OrderBy(h => h.Name, StringComparer.Ordinal)
            .ToArray();
}
