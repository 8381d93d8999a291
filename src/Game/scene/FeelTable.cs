using System.Reflection;
using Popforge.Platform;

namespace Popforge.Game;

/// <summary>
/// content/feel.json: every tuning number of the game's look and juice, with its unit in its name
/// (Seconds, Units = world units, Px = pixels of the 1080 × 1920 reference canvas, Scale = a factor).
/// Colours are "#rrggbb" or "#rrggbbaa". Tune here, in the window, without touching code.
/// </summary>
public sealed class FeelTable : IValidated
{
    public const string ResourceName = "feel";

    public required LookFeel look;

    public IEnumerable<(string Field, string Problem)> Validate() => FeelChecks.Section("look", look);
}

/// <summary>The palette and the shapes of the field's furniture.</summary>
public sealed class LookFeel
{
    /// <summary>Sky at the top of the picture and at its bottom.</summary>
    public required string skyTop;
    public required string skyBottom;

    /// <summary>How much the corners darken (0 none, 1 black) and from which distance from the centre (0..1 of the half diagonal).</summary>
    public required float vignetteStrength;
    public required float vignetteStartRadius;

    public required string cloudColor;
    public required float cloudOpacity;

    /// <summary>Fraction of the camera's travel the far and near cloud layers follow (0 fixed to the sky, 1 to the field).</summary>
    public required float farCloudParallax;
    public required float nearCloudParallax;

    /// <summary>How far behind the camera's focus the sky is drawn.</summary>
    public required float backdropDistanceUnits;

    public required string wallColor;
    public required string wallBevelColor;
    public required string wallHighlightColor;
    public required float wallHighlightWidthUnits;

    public required string holderBaseColor;
    public required string holderTopColor;
    public required string holderRimColor;

    /// <summary>The key light's gloss on balloons: highlight brightness (0..1) and tightness (exponent), rim brightness and thinness (exponent).</summary>
    public required float balloonSpecular;
    public required float balloonShininess;
    public required float balloonRim;
    public required float balloonRimPower;

    /// <summary>Spikes around a boss balloon.</summary>
    public required int bossSpikeCount;
}

/// <summary>The checks every section shares: finite, non-negative numbers and colours that parse.</summary>
internal static class FeelChecks
{
    public static IEnumerable<(string Field, string Problem)> Section(string name, object? section)
    {
        if (section is null)
        {
            yield return (name, "is missing");
            yield break;
        }
        foreach (var f in section.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var v = f.GetValue(section);
            string at = name + "." + f.Name;
            switch (v)
            {
                case float x when !float.IsFinite(x) || x < 0:
                    yield return (at, $"is {x}; it must be a finite number of at least 0");
                    break;
                case int i when i < 0:
                    yield return (at, $"is {i}; it must be at least 0");
                    break;
                case string s when !IsColor(s):
                    yield return (at, $"'{s}' is not a colour (#rrggbb or #rrggbbaa)");
                    break;
                case null when f.FieldType == typeof(string):
                    yield return (at, "is missing");
                    break;
            }
        }
    }

    private static bool IsColor(string s)
    {
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        for (int i = 1; i < s.Length; i++)
        {
            if (!Uri.IsHexDigit(s[i])) return false;
        }
        return true;
    }
}
