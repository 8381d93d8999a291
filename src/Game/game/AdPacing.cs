using System.Globalization;

namespace Popforge.Game;

/// <summary>
/// How often the game shows ads, under the remote-configuration keys of the same names: an interstitial at most
/// every <see cref="interstitial_every_levels"/> finished levels and <see cref="interstitial_min_seconds"/>
/// seconds of play, and whether the banner shows under the game panel. The values here are the game's defaults,
/// read from content/remote_config.json; remote configuration overrides each one when it holds the key.
/// </summary>
public sealed class AdPacing : IValidated
{
    public const string DefaultsFile = "remote_config";

    /// <summary>Finished levels between two interstitials (at least 1).</summary>
    public int interstitial_every_levels = 2;

    /// <summary>Seconds of play, real time, between two interstitials and before the first.</summary>
    public double interstitial_min_seconds = 60;

    /// <summary>Whether the banner shows under the game panel.</summary>
    public bool banner_enabled;

    public static AdPacing LoadDefaults() => Resources.LoadJson<AdPacing>(DefaultsFile);

    public IEnumerable<(string Field, string Problem)> Validate()
    {
        if (interstitial_every_levels < 1)
        {
            yield return (nameof(interstitial_every_levels), $"levels between interstitials is a whole number of at least 1, not {interstitial_every_levels}");
        }
        if (!double.IsFinite(interstitial_min_seconds) || interstitial_min_seconds < 0)
        {
            yield return (nameof(interstitial_min_seconds), $"seconds between interstitials is a number of at least 0, not {interstitial_min_seconds.ToString(CultureInfo.InvariantCulture)}");
        }
    }
}
