using System.Globalization;
using System.Reflection;

namespace Popforge.Platform.App;

/// <summary>
/// The options of the executable: which exist (declared here by code or by <see cref="CommandLineOptionAttribute"/>
/// on an assembly) and the values they were given. Names are written without the leading "--". The executable
/// parses its arguments with <see cref="Parse"/>; any code then reads values with <see cref="Get"/>.
/// </summary>
public static class CommandLine
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, CommandLineOption> declared = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string?> values = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> scanned = new();

    /// <summary>Every declared option, by name.</summary>
    public static IReadOnlyList<CommandLineOption> Options
    {
        get
        {
            lock (gate) return declared.Values.OrderBy(o => o.Name, StringComparer.Ordinal).ToList();
        }
    }

    /// <summary>Declares an option; declaring the same option again is fine, a different meaning for a taken name is not.</summary>
    public static void Declare(string name, string? valueName, string help)
    {
        var option = new CommandLineOption(Normalize(name), valueName, help);
        lock (gate)
        {
            if (declared.TryGetValue(option.Name, out var existing))
            {
                if (existing.TakesValue != option.TakesValue)
                {
                    throw new InvalidOperationException($"option --{option.Name} is declared twice, once with a value and once without");
                }
                return;
            }
            declared[option.Name] = option;
        }
    }

    /// <summary>Declares the options named by <see cref="CommandLineOptionAttribute"/> on each assembly (once per assembly).</summary>
    public static void DeclareFrom(IEnumerable<Assembly> assemblies)
    {
        foreach (var a in assemblies)
        {
            lock (gate)
            {
                if (!scanned.Add(a)) continue;
            }
            foreach (var attr in a.GetCustomAttributes<CommandLineOptionAttribute>())
            {
                Declare(attr.Option.Name, attr.Option.ValueName, attr.Option.Help);
            }
        }
    }

    public static bool IsDeclared(string name)
    {
        lock (gate) return declared.ContainsKey(Normalize(name));
    }

    /// <summary>Whether the option was given (a switch or an option with a value).</summary>
    public static bool Has(string name)
    {
        lock (gate) return values.ContainsKey(Normalize(name));
    }

    /// <summary>The value given to the option; null when it was not given (or is a switch).</summary>
    public static string? Get(string name)
    {
        lock (gate) return values.TryGetValue(Normalize(name), out var v) ? v : null;
    }

    /// <summary>The option's value as an integer; <paramref name="fallback"/> when it was not given. A value that is not an integer throws, naming the option.</summary>
    public static int GetInt(string name, int fallback)
    {
        var v = Get(name);
        if (v is null) return fallback;
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
        {
            throw new FormatException($"--{Normalize(name)} takes a whole number, not '{v}'");
        }
        return n;
    }

    /// <summary>Sets an option's value as if it had been given (tests, tools); null gives it as a switch.</summary>
    public static void Set(string name, string? value)
    {
        lock (gate) values[Normalize(name)] = value;
    }

    /// <summary>Forgets every given value (the declarations stay).</summary>
    public static void ClearValues()
    {
        lock (gate) values.Clear();
    }

    /// <summary>
    /// Reads "--name value", "--name=value" and "--switch" arguments into the values. Answers null on success,
    /// else a message naming the first argument that is not a declared option or lacks its value; nothing is
    /// kept from a failed parse.
    /// </summary>
    public static string? Parse(IReadOnlyList<string> args)
    {
        var parsed = new Dictionary<string, string?>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                return $"unexpected argument '{arg}' (options start with --; see --help)";
            }
            var body = arg[2..];
            string? inline = null;
            int eq = body.IndexOf('=');
            if (eq >= 0)
            {
                inline = body[(eq + 1)..];
                body = body[..eq];
            }
            CommandLineOption? option;
            lock (gate) declared.TryGetValue(body, out option);
            if (option is null) return $"unknown option '--{body}' (see --help for the options)";
            if (!option.TakesValue)
            {
                if (inline is not null) return $"option --{body} takes no value";
                parsed[body] = null;
                continue;
            }
            if (inline is null)
            {
                if (i + 1 >= args.Count) return $"option --{body} needs a value: {option.Usage}";
                inline = args[++i];
            }
            parsed[body] = inline;
        }
        lock (gate)
        {
            foreach (var (k, v) in parsed) values[k] = v;
        }
        return null;
    }

    private static string Normalize(string name)
    {
        var n = name.StartsWith("--", StringComparison.Ordinal) ? name[2..] : name;
        if (n.Length == 0 || n.Any(ch => char.IsWhiteSpace(ch) || ch == '=')) throw new ArgumentException($"'{name}' is not an option name");
        return n;
    }
}
