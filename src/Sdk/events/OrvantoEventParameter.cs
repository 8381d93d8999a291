using System.Globalization;

namespace Orvanto.Internal.Events;

/// <summary>One typed event parameter: a string, a 64-bit integer or a 64-bit float.</summary>
internal sealed class OrvantoEventParameter
{
    public enum ValueType
    {
        str = 0,
        lng = 1,
        doubl = 2,
        none = 3,
    }

    public ValueType valueType;
    private readonly string m_paramName;
    private readonly object? m_paramValue;

    public OrvantoEventParameter(string paramName, string paramValue)
    {
        m_paramName = paramName;
        m_paramValue = paramValue;
        valueType = ValueType.str;
    }

    public OrvantoEventParameter(string paramName, long paramValue)
    {
        m_paramName = paramName;
        m_paramValue = paramValue;
        valueType = ValueType.lng;
    }

    public OrvantoEventParameter(string paramName, double paramValue)
    {
        m_paramName = paramName;
        m_paramValue = paramValue;
        valueType = ValueType.doubl;
    }

    public string ParamName => m_paramName;

    /// <summary>The value: a string, a long or a double, as the parameter's type says.</summary>
    public object? ParamValue => m_paramValue;

    /// <summary>The value as text, numbers in invariant decimal.</summary>
    public string ValueText => m_paramValue switch
    {
        null => "",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => m_paramValue.ToString() ?? "",
    };

    /// <summary>The analytics client's parameter of the same name and kind; null for <see cref="ValueType.none"/>.</summary>
    public AnalyticsParameter? ConvertToFirebaseParameter() => valueType switch
    {
        ValueType.str => AnalyticsParameter.Of(m_paramName, (string?)m_paramValue ?? ""),
        ValueType.lng => AnalyticsParameter.Of(m_paramName, (long)m_paramValue!),
        ValueType.doubl => AnalyticsParameter.Of(m_paramName, (double)m_paramValue!),
        _ => null,
    };
}
