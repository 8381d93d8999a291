using System.Text.Json.Serialization;

namespace Popforge.Services.Config;

/// <summary>
/// How the local ad simulator behaves: the country it reports (which drives the consent decision), how often
/// and how fast ads load, how long test ads run and what they pay. Every field is required in services.json.
/// </summary>
[JsonUnmappedMemberHandling(JsonUnmappedMemberHandling.Disallow)]
public sealed class AdSimulatorOptions : IValidated
{
    /// <summary>Two-letter country code of the device, upper case ("US" by default); "" rehearses an unknown country.</summary>
    [JsonRequired] public string CountryCode { get; set; } = "US";

    /// <summary>Share of load requests that get an ad, 0..1 (1 by default: every load fills).</summary>
    [JsonRequired] public double FillRate { get; set; } = 1.0;

    /// <summary>Real seconds from the start call to the configuration (0.25 by default; always at least one frame).</summary>
    [JsonRequired] public double InitDelaySeconds { get; set; } = 0.25;

    /// <summary>Real seconds a load takes before it answers, filled or not (1 by default).</summary>
    [JsonRequired] public double LoadDelaySeconds { get; set; } = 1.0;

    /// <summary>Real seconds a test interstitial runs before its close button works (3 by default).</summary>
    [JsonRequired] public double InterstitialCloseAfterSeconds { get; set; } = 3.0;

    /// <summary>Real seconds a test rewarded ad runs until it grants its reward (5 by default).</summary>
    [JsonRequired] public double RewardedLengthSeconds { get; set; } = 5.0;

    /// <summary>The network name the simulated ads carry ("LocalTestNetwork" by default).</summary>
    [JsonRequired] public string NetworkName { get; set; } = "LocalTestNetwork";

    /// <summary>Revenue of one interstitial impression in USD (0.012 by default).</summary>
    [JsonRequired] public double InterstitialRevenueUsd { get; set; } = 0.012;

    /// <summary>Revenue of one rewarded impression in USD (0.025 by default).</summary>
    [JsonRequired] public double RewardedRevenueUsd { get; set; } = 0.025;

    /// <summary>Revenue of one banner impression in USD (0.0008 by default).</summary>
    [JsonRequired] public double BannerRevenueUsd { get; set; } = 0.0008;

    /// <summary>Revenue of one MREC impression in USD (0.0015 by default).</summary>
    [JsonRequired] public double MrecRevenueUsd { get; set; } = 0.0015;

    /// <summary>Reward label and amount of the simulated rewarded ads ("coins", 1 by default).</summary>
    [JsonRequired] public string RewardLabel { get; set; } = "coins";

    [JsonRequired] public int RewardAmount { get; set; } = 1;

    /// <summary>Seed of the fill decisions, so a run with a fill rate below 1 repeats (1 by default).</summary>
    [JsonRequired] public int Seed { get; set; } = 1;

    /// <summary>Longest network name and reward label.</summary>
    public const int MaxNameLength = 64;

    public AdSimulatorOptions Clone() => (AdSimulatorOptions)MemberwiseClone();

    public IEnumerable<(string Field, string Problem)> Validate()
    {
        if (CountryCode is null || !IsCountryCode(CountryCode)) yield return (nameof(CountryCode), $"'{CountryCode}' is not a country code: use two upper-case letters such as \"DE\", or \"\" for an unknown country");
        if (!(FillRate >= 0 && FillRate <= 1)) yield return (nameof(FillRate), $"the fill rate is a share from 0 to 1, not {FillRate}");
        foreach (var (name, value) in new[]
        {
            (nameof(InitDelaySeconds), InitDelaySeconds), (nameof(LoadDelaySeconds), LoadDelaySeconds),
            (nameof(InterstitialCloseAfterSeconds), InterstitialCloseAfterSeconds), (nameof(RewardedLengthSeconds), RewardedLengthSeconds),
        })
        {
            if (!(value >= 0 && value <= 3600)) yield return (name, $"a time in seconds from 0 to 3600, not {value}");
        }
        if (string.IsNullOrWhiteSpace(NetworkName)) yield return (nameof(NetworkName), "name the network the test ads come from");
        else if (NetworkName.Length > MaxNameLength) yield return (nameof(NetworkName), $"{NetworkName.Length} characters, more than the {MaxNameLength} a name may hold");
        foreach (var (name, value) in new[]
        {
            (nameof(InterstitialRevenueUsd), InterstitialRevenueUsd), (nameof(RewardedRevenueUsd), RewardedRevenueUsd),
            (nameof(BannerRevenueUsd), BannerRevenueUsd), (nameof(MrecRevenueUsd), MrecRevenueUsd),
        })
        {
            if (!(value >= 0 && value < 1000)) yield return (name, $"revenue in USD from 0 up to 1000, not {value}");
        }
        if (string.IsNullOrWhiteSpace(RewardLabel)) yield return (nameof(RewardLabel), "name the reward (e.g. \"coins\")");
        else if (RewardLabel.Length > MaxNameLength) yield return (nameof(RewardLabel), $"{RewardLabel.Length} characters, more than the {MaxNameLength} a name may hold");
        if (RewardAmount < 0) yield return (nameof(RewardAmount), $"the reward amount is 0 or more, not {RewardAmount}");
    }

    /// <summary>"" or two upper-case ASCII letters.</summary>
    public static bool IsCountryCode(string code) => code.Length == 0 || (code.Length == 2 && char.IsAsciiLetterUpper(code[0]) && char.IsAsciiLetterUpper(code[1]));
}
