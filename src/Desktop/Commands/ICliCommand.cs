namespace Popforge.Desktop.Commands;

/// <summary>
/// A sub-command of the executable (`popforge NAME args…`). Every non-abstract implementation in this
/// assembly is found at start-up; add a file to add a command.
/// </summary>
public interface ICliCommand
{
    /// <summary>The word that selects the command, e.g. "generate".</summary>
    string Name { get; }

    /// <summary>One line for --help, e.g. "generate LEVEL   place a level's balloons from its generation numbers".</summary>
    string Usage { get; }

    /// <summary>Runs the command with the arguments after its name; answers the exit code (0 ok, 2 bad input).</summary>
    int Run(string[] args);
}

public static class CliCommands
{
    public static IReadOnlyList<ICliCommand> All { get; } = typeof(ICliCommand).Assembly.GetTypes()
        .Where(t => typeof(ICliCommand).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
        .Select(t => (ICliCommand)Activator.CreateInstance(t)!)
        .OrderBy(c => c.Name, StringComparer.Ordinal)
        .ToList();

    public static ICliCommand? Find(string name) => All.FirstOrDefault(c => c.Name == name);
}
