namespace Popforge.Platform.Services.Attribution;

/// <summary>
/// The revenue of one paid ad impression as the attribution client takes it: who measured it (the source),
/// the amount and its currency, the network, unit and placement, and callback parameters in order.
/// </summary>
public sealed class AttributionAdRevenue
{
    private readonly List<KeyValuePair<string, string>> callbackParameters = new();

    public AttributionAdRevenue(string source) => Source = source;

    public string Source { get; }

    public double Revenue { get; private set; }

    public string Currency { get; private set; } = "";

    public string? AdRevenueNetwork { get; set; }

    public string? AdRevenueUnit { get; set; }

    public string? AdRevenuePlacement { get; set; }

    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => callbackParameters;

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }

    public void AddCallbackParameter(string key, string value) => callbackParameters.Add(new(key, value));
}
