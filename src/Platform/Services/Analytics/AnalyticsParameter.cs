/*
 * Holds one event parameter as a name, a kind and three value slots, of which only the one the
 * kind selects is meaningful. The Of overloads set kind and slot together, and ValueText switches
 * on the kind to format that slot.
 */
using System.Globalization;

namespace Popforge.Platform.Services.Analytics;

/// <summary>One typed event parameter: a string, a 64-bit integer or a 64-bit float.</summary>
public readonly record struct AnalyticsParameter
{
    private AnalyticsParameter(string name, AnalyticsParameterKind kind, string? text, long integer, double floating)
    {
        Name = name;
        Kind = kind;
        StringValue = text;
        IntegerValue = integer;
        FloatValue = floating;
    }

    public string Name { get; }

    public AnalyticsParameterKind Kind { get; }

    /// <summary>
    /// Null for numeric kinds and in a default struct, whose kind is String; ValueText then gives
    /// empty text.
    /// </summary>
    public string? StringValue { get; }

    public long IntegerValue { get; }

    public double FloatValue { get; }

    public static AnalyticsParameter Of(string name, string value) => new(name, AnalyticsParameterKind.String, value, 0, 0);

    /// <summary>
    /// An int argument binds here, not to double: 3 gives Integer, 3.0 gives Float.
    /// </summary>
    public static AnalyticsParameter Of(string name, long value) => new(name, AnalyticsParameterKind.Integer, null, value, 0);

    public static AnalyticsParameter Of(string name, double value) => new(name, AnalyticsParameterKind.Float, null, 0, value);

    /// <summary>The value as text: strings as they are, numbers in invariant decimal.</summary>
    public string ValueText => Kind switch
    {
        AnalyticsParameterKind.String => StringValue ?? "",
        AnalyticsParameterKind.Integer => IntegerValue.ToString(CultureInfo.InvariantCulture),
        _ => FloatValue.ToString("R", CultureInfo.InvariantCulture),
    };

    public override string ToString() => $"{Name}={ValueText}";
}
