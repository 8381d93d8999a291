using System.CommandLine;

namespace Popforge.Desktop.Commands;

/// <summary>
/// A sub-command of the executable (`popforge NAME args…`). Every non-abstract implementation in this
/// assembly is found when the command line is built; add a file to add a command. A new instance is made for
/// every command line, so an implementation may keep its own options in fields.
/// </summary>
public interface ICliCommand
{
    /// <summary>The word that selects the command, e.g. "generate".</summary>
    string Name { get; }

    /// <summary>One line for --help.</summary>
    string Description { get; }

    /// <summary>
    /// The executable's options (names without "--", e.g. "data-dir") that this command reads too; they may stand
    /// before or after the command's name and are read through <see cref="Popforge.Platform.App.CommandLine"/>.
    /// </summary>
    IReadOnlyCollection<string> SharedOptions { get; }

    /// <summary>Adds the command's own arguments and options.</summary>
    void Configure(Command command);

    /// <summary>Runs the command; answers the exit code (0 done, 1 the work failed, 2 bad usage or input).</summary>
    int Run(ParseResult result);
}

public static class CliCommands
{
    private static readonly Type[] types = typeof(ICliCommand).Assembly.GetTypes()
        .Where(t => typeof(ICliCommand).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
        .ToArray();

    /// <summary>A fresh instance of every command, by name.</summary>
    public static IReadOnlyList<ICliCommand> Create() => types
        .Select(t => (ICliCommand)Activator.CreateInstance(t)!)
        .OrderBy(c => c.Name, StringComparer.Ordinal)
        .ToList();

    public static IEnumerable<string> Names => Create().Select(c => c.Name);
}
