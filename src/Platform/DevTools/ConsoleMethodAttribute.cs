namespace Popforge.Platform.DevTools;

/// <summary>
/// Marks a static method as a command of the in-game debug console: typed by <see cref="Command"/>, listed with
/// its <see cref="Description"/> and one help text per argument. Arguments are whole numbers, numbers, true/false
/// or text, parsed from what the tester types.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ConsoleMethodAttribute : Attribute
{
    public ConsoleMethodAttribute(string command, string description, params string[] argumentHelp)
    {
        Command = command;
        Description = description;
        ArgumentHelp = argumentHelp;
    }

    public string Command { get; }

    public string Description { get; }

    /// <summary>One text per argument, in order, e.g. "0 = off".</summary>
    public string[] ArgumentHelp { get; }
}
