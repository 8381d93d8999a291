using Orvanto.Internal;

namespace Orvanto;

public sealed partial class OrvantoIntegration
{
    // ------------------------------------------------------------------ remote configuration

    /// <summary>
    /// The remote value of <paramref name="key"/> as text, or null while remote configuration has not arrived or
    /// holds no such key. Games tune themselves with it (ad pacing, switches) and keep their own defaults.
    /// </summary>
    public static string? GetRemoteConfigText(string key)
    {
        string? text = null;
        Guarded(nameof(GetRemoteConfigText), () =>
        {
            var client = OrvantoLauncher.Instance?.FirebaseRConfigInit.RemoteConfig;
            if (client is null) return;
            var value = client.GetValue(key);
            if (value.Source != RemoteConfigValueSource.Static) text = value.StringValue;
        });
        return text;
    }

    /// <summary>The remote whole number for <paramref name="key"/>, or <paramref name="fallback"/> when there is none or it is not a number.</summary>
    public static long GetRemoteConfigLong(string key, long fallback)
    {
        var text = GetRemoteConfigText(key);
        return text is not null && long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : fallback;
    }

    /// <summary>The remote number for <paramref name="key"/>, or <paramref name="fallback"/> when there is none or it is not a finite number.</summary>
    public static double GetRemoteConfigDouble(string key, double fallback)
    {
        var text = GetRemoteConfigText(key);
        return text is not null && double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : fallback;
    }

    /// <summary>The remote switch for <paramref name="key"/> ("true"/"false", "1"/"0"), or <paramref name="fallback"/>.</summary>
    public static bool GetRemoteConfigBool(string key, bool fallback) => GetRemoteConfigText(key)?.Trim().ToLowerInvariant() switch
    {
        "true" or "1" => true,
        "false" or "0" => false,
        _ => fallback,
    };
}
