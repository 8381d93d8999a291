using System.Reflection;

namespace Popforge.Platform.Core;

/// <summary>
/// Finds hook methods a component type defines without declaring the interface the system looks for (say an
/// <c>OnTriggerEnter(Collider2D)</c> on a component that is no <c>ITriggerHandler</c>): such a method is never
/// called. The hooks are those the engine's systems name (<see cref="IEngineSystem.Hooks"/>). The engine warns once
/// per type when it first schedules one; a test sweeps the shipped components.
/// </summary>
public static class HookCheck
{
    private static readonly HashSet<Type> warned = new();

    /// <summary>
    /// "Type.Method is never called: … does not declare IInterface" for every method of <paramref name="componentType"/>
    /// named like a method of one of <paramref name="hooks"/> whose interface the type does not declare.
    /// </summary>
    public static List<string> Misdeclared(Type componentType, IReadOnlyList<Type> hooks)
    {
        var found = new List<string>();
        if (!typeof(Component).IsAssignableFrom(componentType)) return found;
        // Method name → the interface that would have it called, for the hooks this type does not declare.
        Dictionary<string, Type>? missing = null;
        foreach (var hook in hooks)
        {
            if (hook.IsAssignableFrom(componentType)) continue;
            foreach (var m in hook.GetMethods()) (missing ??= new())[m.Name] = hook;
        }
        if (missing is null) return found;
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var reported = new HashSet<string>();
        for (var t = componentType; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(declared))
            {
                if (!missing.TryGetValue(m.Name, out var hook) || !reported.Add(m.Name)) continue;
                found.Add($"{t.FullName}.{m.Name} is never called: {componentType.Name} does not declare {hook.Name}");
            }
        }
        return found;
    }

    /// <summary>Logs a warning for each never-called hook method of <paramref name="componentType"/>, once per type.</summary>
    internal static void WarnOnce(Type componentType, IReadOnlyList<Type> hooks)
    {
        lock (warned)
        {
            if (!warned.Add(componentType)) return;
        }
        foreach (var line in Misdeclared(componentType, hooks)) Log.Warning(line);
    }
}
