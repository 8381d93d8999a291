using System.Reflection;

namespace Popforge.Desktop.Commands;

/// <summary>
/// The testers' options of the local services (--country, --ad-fill-rate, --services FILE, ...), as the
/// services declare them, and their check: the services' settings with these options applied are read once,
/// before the player's data is opened, so a bad one stops the run with exit code 2 naming the option or file.
/// </summary>
public static class ServiceOptions
{
    public static IReadOnlyList<string> Names { get; } = typeof(ServicesConfig).Assembly
        .GetCustomAttributes<CommandLineOptionAttribute>()
        .Select(a => a.Option.Name)
        .ToArray();

    /// <summary>Reads and checks the services' settings of this run. Throws <see cref="ContentException"/> naming what is wrong.</summary>
    public static void Check() => StartupChecks.BeforePlayerData();
}
