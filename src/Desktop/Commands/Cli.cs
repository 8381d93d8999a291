using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Reflection;
using Popforge.Desktop.Input;
using Popforge.Desktop.Window;

namespace Popforge.Desktop.Commands;

/// <summary>
/// The executable's one command line: the game's options (declared in <see cref="CommandLine"/> by this
/// executable and by the other assemblies) and every sub-command, each with -h/--help, plus --version.
/// "--opt value" and "--opt=value" both work; the options a command shares with the game may stand before or
/// after its name. Exit codes: 0 done, 1 the work failed, 2 bad usage or bad input (the message names the
/// option and the value). Values of options that take a path (FILE, DIR, PATH) are resolved against the
/// working folder before anything else runs.
/// </summary>
public static class Cli
{
    public const string ExecutableName = "popforge";

    /// <summary>Value names of the options whose values are paths.</summary>
    private static readonly string[] PathValueNames = { "FILE", "DIR", "PATH" };

    /// <summary>Parses and runs; <paramref name="play"/> is what the executable does without a sub-command.</summary>
    public static int Run(IReadOnlyList<string> args, Func<ParseResult, int> play)
    {
        var output = Console.Out;
        var error = Console.Error;
        var line = Build(play, out var shared, out var commands);
        var parsed = line.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        var command = parsed.CommandResult.Command;
        string where = command == line ? ExecutableName : ExecutableName + " " + command.Name;
        // -h/--help and --version answer whatever else the line holds; every other parse error stops here.
        bool helpOrVersion = parsed.Action is CommandLineAction { ClearsParseErrors: true };
        if (helpOrVersion) return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        if (parsed.Errors.Count > 0)
        {
            // "--switch=value" leaves the value over as a stray argument; say what it really is.
            foreach (var arg in args)
            {
                int eq = arg.IndexOf('=', StringComparison.Ordinal);
                if (!arg.StartsWith("--", StringComparison.Ordinal) || eq < 0) continue;
                var name = arg[..eq];
                if (command.Options.Concat(line.Options).FirstOrDefault(o => o.Name == name) is { Arity.MaximumNumberOfValues: 0 })
                {
                    error.WriteLine($"{where}: {name} is a switch and takes no value, not '{CliOptions.Shown(arg[(eq + 1)..])}'");
                    error.WriteLine($"  (see {where} --help)");
                    return 2;
                }
            }
            foreach (var e in parsed.Errors) error.WriteLine($"{where}: {e.Message}");
            error.WriteLine($"  (see {where} --help)");
            return 2;
        }
        // An option of the game given before a command that does not read it is a mistake, not something to ignore.
        var uses = command == line ? null : commands.First(c => c.Name == command.Name).SharedOptions;
        CommandLine.ClearValues();
        foreach (var (name, option) in shared)
        {
            if (parsed.GetResult(option) is not OptionResult { Implicit: false } given) continue;
            if (uses is not null && !uses.Contains(name))
            {
                error.WriteLine($"{where}: the option --{name} does not apply to '{command.Name}' (see {where} --help)");
                return 2;
            }
            var declared = CommandLine.Options.First(o => o.Name == name);
            if (!declared.TakesValue)
            {
                CommandLine.Set(name, null);
                continue;
            }
            var value = given.Tokens.Count > 0 ? given.Tokens[^1].Value : "";
            if (Array.IndexOf(PathValueNames, declared.ValueName) >= 0)
            {
                string kind = declared.ValueName == "DIR" ? "folder" : "file";
                if (value.Trim().Length == 0 || value.Contains('\0'))
                {
                    error.WriteLine($"{where}: --{name} '{CliOptions.Shown(value)}': the path is {(value.Contains('\0') ? "not valid (it contains a NUL character)" : "empty")}; name a {kind}");
                    return 2;
                }
                try
                {
                    value = Path.GetFullPath(value);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                {
                    error.WriteLine($"{where}: --{name} '{CliOptions.Shown(value)}' is not a usable path: {e.Message}");
                    return 2;
                }
            }
            CommandLine.Set(name, value);
        }
        try
        {
            return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        }
        catch (FormatException e)
        {
            error.WriteLine($"{where}: {e.Message}");
            return 2;
        }
        catch (ContentException e)
        {
            error.WriteLine($"{where}: {e.Message}");
            return 2;
        }
    }

    /// <summary>The whole command line: the root (the game) with its options and the sub-commands.</summary>
    public static RootCommand Build(Func<ParseResult, int> play, out IReadOnlyDictionary<string, Option> shared, out IReadOnlyList<ICliCommand> commands)
    {
        DesktopOptions.Declare();
        CommandLine.DeclareFrom(GameAssemblies());
        var root = new RootCommand("Popforge: buy, merge and drop weapons into a field of balloons. Without a command it plays the game.")
        {
            HelpName = ExecutableName,
        };
        var options = new Dictionary<string, Option>(StringComparer.Ordinal);
        foreach (var o in CommandLine.Options)
        {
            if (o.Name is "help" or "version") continue;
            Option option = o.TakesValue
                ? new Option<string>("--" + o.Name) { Description = o.Help, HelpName = o.ValueName }
                : new Option<bool>("--" + o.Name) { Description = o.Help, Arity = ArgumentArity.Zero };
            options[o.Name] = option;
            root.Add(option);
        }
        var list = CliCommands.Create();
        foreach (var c in list)
        {
            var command = new Command(c.Name, c.Description);
            foreach (var name in c.SharedOptions)
            {
                if (!options.TryGetValue(name, out var option)) throw new InvalidOperationException($"command '{c.Name}' reads --{name}, which no assembly declares");
                command.Add(option);
            }
            c.Configure(command);
            command.SetAction(c.Run);
            root.Add(command);
        }
        root.SetAction(play);
        foreach (var o in root.Options)
        {
            if (o is HelpOption help && help.Action is HelpAction standard) help.Action = new HelpWithKeys(standard, root);
            if (o is VersionOption version) version.Action = new PrintVersion();
        }
        shared = options;
        commands = list;
        return root;
    }

    /// <summary>The game's version, from the executable's assembly (set in one place for the whole build).</summary>
    public static string Version()
    {
        var assembly = typeof(Cli).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        var text = informational ?? assembly.GetName().Version?.ToString() ?? "0";
        int plus = text.IndexOf('+');
        return plus >= 0 ? text[..plus] : text;
    }

    /// <summary>The game's assemblies (this one, the engine, the SDK, the game, the services), for the options they declare.</summary>
    public static IEnumerable<Assembly> GameAssemblies()
    {
        yield return typeof(Cli).Assembly;
        foreach (var name in new[] { "Popforge.Platform", "Popforge.Services", "Popforge.Sdk", "Popforge.Game" })
        {
            Assembly? a = null;
            try
            {
                a = Assembly.Load(new AssemblyName(name));
            }
            catch (FileNotFoundException)
            {
                // A tool build without that part declares nothing for it.
            }
            if (a is not null) yield return a;
        }
    }

    /// <summary>The standard help, and after the game's own help the keys it reads in the window.</summary>
    private sealed class HelpWithKeys(HelpAction standard, RootCommand root) : SynchronousCommandLineAction
    {
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            standard.Invoke(parseResult);
            if (parseResult.CommandResult.Command != root) return 0;
            var output = parseResult.InvocationConfiguration.Output;
            output.WriteLine("Keys in the window:");
            int width = GameKeys.All.Max(k => k.Key.Length);
            foreach (var (key, what) in GameKeys.All) output.WriteLine("  " + key.PadRight(width + 2) + what);
            output.WriteLine();
            return 0;
        }
    }

    private sealed class PrintVersion : SynchronousCommandLineAction
    {
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine($"{ExecutableName} {Version()}");
            return 0;
        }
    }
}
