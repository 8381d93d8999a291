namespace Popforge.Platform.App;

/// <summary>
/// Declares an option of the executable from any assembly of the game, e.g.
/// <c>[assembly: CommandLineOption("country", "CODE", "two-letter country code of the device")]</c>; the
/// executable accepts it, lists it in --help and keeps its value in <see cref="CommandLine"/>.
/// Leave <c>valueName</c> null for a switch without a value.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly, AllowMultiple = true)]
public sealed class CommandLineOptionAttribute : Attribute
{
    public CommandLineOptionAttribute(string name, string? valueName, string help)
    {
        Option = new CommandLineOption(name, valueName, help);
    }

    public CommandLineOption Option { get; }
}
