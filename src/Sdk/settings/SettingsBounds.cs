namespace Orvanto;

/// <summary>
/// The longest text each field of the SDK's settings files may hold, and the largest such file. A publisher's
/// real values sit far below; a file past them is refused at start-up, naming the file and the field, before
/// anything is read whole or shown.
/// </summary>
public static class SettingsBounds
{
    /// <summary>Largest settings file read, in bytes.</summary>
    public const int MaxFileBytes = 256 * 1024;

    public const int MaxKeyLength = 256;
    public const int MaxAdUnitIdLength = 128;
    public const int MaxAppTokenLength = 128;
    public const int MaxLinkLength = 2048;
    public const int MaxGroupLength = 100;
    public const int MaxNameLength = 64;
    public const int MaxCountryCodeLength = 8;
    public const int MaxListLength = 300;

    /// <summary>A problem naming the field when <paramref name="value"/> is longer than <paramref name="max"/> characters; null otherwise.</summary>
    public static (string Field, string Problem)? TooLong(string field, string? value, int max) =>
        value is not null && value.Length > max ? (field, $"{value.Length} characters, more than the {max} this field may hold") : null;
}
