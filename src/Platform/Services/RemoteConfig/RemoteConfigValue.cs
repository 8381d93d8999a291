using System.Globalization;

namespace Popforge.Platform.Services.RemoteConfig;

/// <summary>
/// One remote-configuration value as text, read as a string, a 64-bit integer, a double or a bool. A value
/// that does not read as the asked type answers 0 / false, as hosted clients do.
/// </summary>
public readonly record struct RemoteConfigValue(string Text, RemoteConfigValueSource Source)
{
    public string StringValue => Text;

    public long LongValue
    {
        get
        {
            if (long.TryParse(Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
            return double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && Math.Abs(d) < 9.2e18 ? (long)d : 0;
        }
    }

    public double DoubleValue => double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0;

    public bool BooleanValue => Text is "true" or "1" || string.Equals(Text, "true", StringComparison.OrdinalIgnoreCase);
}
