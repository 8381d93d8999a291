/*
 * Turns the words typed after a console command's name into a call with typed values. FromMethod
 * and both Of overloads go through the public constructor, which checks the name and the argument
 * types, so Run meets only types that TryParse knows. DebugConsole.Submit calls Run, which checks
 * the count, parses each word by the type at its position and hands the values to the stored
 * delegate. Typing mistakes come back as text, while an exception from the command itself passes
 * through Run to the caller.
 */
using System.Globalization;
using System.Reflection;

namespace Popforge.Platform.DevTools;

/// <summary>
/// One command of the debug console: its name, description, argument types and their help texts, and the
/// call it makes. Typed arguments are parsed with the invariant culture; a wrong count or an unparsable value
/// answers an error text naming the argument instead of calling.
/// </summary>
public sealed class DebugConsoleCommand
{
    /// <summary>
    /// Gets the boxed values in argument order, each of the exact type listed in ArgumentTypes.
    /// </summary>
    private readonly Action<object?[]> invoke;

    public DebugConsoleCommand(string name, string description, IReadOnlyList<Type> argumentTypes, IReadOnlyList<string> argumentHelp, Action<object?[]> invoke)
    {
        // The console cuts its line at blanks and looks up the first word, so "Level Up" typed
        // without quotes would be looked up as "Level".
        if (string.IsNullOrWhiteSpace(name) || name.Any(char.IsWhiteSpace))
        {
            throw new ArgumentException($"a console command name is one word without blanks, not '{name}'", nameof(name));
        }
        foreach (var t in argumentTypes)
        {
            // TryParse hands any type it does not know through as text, so without this check such
            // a command would fail only when called.
            if (!IsSupported(t)) throw new ArgumentException($"console command '{name}': arguments of type {t.Name} are not supported; use int, long, float, double, bool or string", nameof(argumentTypes));
        }
        Name = name;
        Description = description ?? "";
        // A copy, so later changes to the caller's list cannot undo the check above.
        ArgumentTypes = argumentTypes.ToArray();
        ArgumentHelp = argumentHelp.ToArray();
        this.invoke = invoke;
    }

    public string Name { get; }

    public string Description { get; }

    public IReadOnlyList<Type> ArgumentTypes { get; }

    /// <summary>
    /// The count may differ from ArgumentTypes: a single int can have three texts, one per value.
    /// </summary>
    public IReadOnlyList<string> ArgumentHelp { get; }

    /// <summary>A command for a static method; its parameters are the command's arguments.</summary>
    public static DebugConsoleCommand FromMethod(string name, string description, MethodInfo method, IReadOnlyList<string> argumentHelp)
    {
        if (!method.IsStatic) throw new ArgumentException($"console command '{name}': {method.DeclaringType?.Name}.{method.Name} must be static", nameof(method));
        // Default values are not looked at, so an optional parameter must be typed too.
        var types = method.GetParameters().Select(p => p.ParameterType).ToArray();
        return new DebugConsoleCommand(name, description, types, argumentHelp, args =>
        {
            try
            {
                method.Invoke(null, args);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reflection wraps what the method throws; rethrowing the inner exception this way
                // keeps its own stack trace for the log.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        });
    }

    public static DebugConsoleCommand Of(string name, string description, Action action) =>
        new(name, description, Array.Empty<Type>(), Array.Empty<string>(), _ => action());

    /// <summary>
    /// The cast unboxes, which needs the exact type: for long, TryParse boxes a long, not an int.
    /// </summary>
    public static DebugConsoleCommand Of<T>(string name, string description, Action<T> action, params string[] argumentHelp) =>
        new(name, description, new[] { typeof(T) }, argumentHelp, args => action((T)args[0]!));

    /// <summary>The help line: "Debug.LogLevel int: Switch log level  [0 = Supress | 1 = Debug | 2 =  Verbose]".</summary>
    public string HelpLine
    {
        get
        {
            var args = ArgumentTypes.Count == 0 ? "" : " " + string.Join(" ", ArgumentTypes.Select(TypeWord));
            var help = ArgumentHelp.Count == 0 ? "" : "  [" + string.Join(" | ", ArgumentHelp) + "]";
            return $"{Name}{args}: {Description}{help}";
        }
    }

    /// <summary>Parses the typed arguments and calls; null when it ran, else what was wrong (nothing was called).</summary>
    public string? Run(IReadOnlyList<string> typed)
    {
        if (typed.Count != ArgumentTypes.Count)
        {
            var help = ArgumentHelp.Count == 0 ? "" : " (" + string.Join(", ", ArgumentHelp) + ")";
            return ArgumentTypes.Count == 0
                ? $"{Name} takes no arguments, {typed.Count} given"
                : $"{Name} takes {ArgumentTypes.Count} argument{(ArgumentTypes.Count == 1 ? "" : "s")} ({string.Join(", ", ArgumentTypes.Select(TypeWord))}), {typed.Count} given{help}";
        }
        // Every word is parsed before the call, so a bad second argument means the command does
        // not run at all.
        var values = new object?[typed.Count];
        for (int i = 0; i < typed.Count; i++)
        {
            if (!TryParse(typed[i], ArgumentTypes[i], out values[i]))
            {
                // One help text per argument names that argument's; otherwise the texts all describe the values.
                var help = ArgumentHelp.Count == ArgumentTypes.Count ? $" ({ArgumentHelp[i]})"
                    : ArgumentHelp.Count > 0 ? $" ({string.Join(", ", ArgumentHelp)})" : "";
                return $"{Name}: argument {i + 1} '{typed[i]}' is not {Article(ArgumentTypes[i])}{help}";
            }
        }
        invoke(values);
        return null;
    }

    /// <summary>
    /// Keep in step with TryParse, TypeWord and Article, whose last branch treats whatever is left
    /// as text.
    /// </summary>
    private static bool IsSupported(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(bool) || t == typeof(string);

    private static bool TryParse(string text, Type type, out object? value)
    {
        // "1.5" reads the same under every system language, and "1,5" is refused. 3000000000
        // overflows int but fits long; NaN and infinity are refused; bool takes "TRUE" but not
        // "1".
        var inv = CultureInfo.InvariantCulture;
        bool ok;
        if (type == typeof(int)) { ok = int.TryParse(text, NumberStyles.Integer, inv, out var v); value = v; }
        else if (type == typeof(long)) { ok = long.TryParse(text, NumberStyles.Integer, inv, out var v); value = v; }
        else if (type == typeof(float)) { ok = float.TryParse(text, NumberStyles.Float, inv, out var v) && float.IsFinite(v); value = v; }
        else if (type == typeof(double)) { ok = double.TryParse(text, NumberStyles.Float, inv, out var v) && double.IsFinite(v); value = v; }
        else if (type == typeof(bool)) { ok = bool.TryParse(text, out var v); value = v; }
        else { ok = true; value = text; }
        return ok;
    }

    private static string TypeWord(Type t) =>
        t == typeof(int) || t == typeof(long) ? "int" : t == typeof(float) || t == typeof(double) ? "number" : t == typeof(bool) ? "bool" : "text";

    private static string Article(Type t) =>
        t == typeof(int) || t == typeof(long) ? "a whole number" : t == typeof(float) || t == typeof(double) ? "a number" : t == typeof(bool) ? "true or false" : "text";
}
