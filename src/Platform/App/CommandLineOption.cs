namespace Popforge.Platform.App;

/// <summary>
/// An option of the executable: "--name VALUE" when <see cref="ValueName"/> is set, else a "--name" switch.
/// </summary>
public sealed record CommandLineOption(string Name, string? ValueName, string Help)
{
    public bool TakesValue => ValueName is not null;

    /// <summary>The option as --help shows it, e.g. "--country CODE".</summary>
    public string Usage => TakesValue ? $"--{Name} {ValueName}" : $"--{Name}";
}
