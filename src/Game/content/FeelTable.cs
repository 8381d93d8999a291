using System.Reflection;

namespace Popforge.Game;

/// <summary>
/// content/feel.json: every tuning number of the game's look and juice, with its unit in its name
/// (Seconds, Units = world units, Px = pixels of the 1080 × 1920 reference canvas, Scale = a factor).
/// Colours are "#rrggbb" or "#rrggbbaa"; a text field named …Key names a stored setting. Tune here, in the window, without touching code.
/// </summary>
public sealed class FeelTable : IValidated
{
    public const string ResourceName = "feel";

    public required LookFeel look;
    public required PopFeel pop;
    public required HitFeel hit;
    public required FloatingTextFeel floatingText;
    public required CoinFeel coins;
    public required ShakeFeel shake;
    public required HitStopFeel hitStop;
    public required ChestFeel chest;
    public required HolderFeel holder;
    public required WinFeel win;
    public required TierFeel tiers;
    public required BadgeFeel badge;
    public required ButtonFeel button;

    public IEnumerable<(string Field, string Problem)> Validate() =>
        FeelChecks.Section("look", look)
            .Concat(FeelChecks.Section("pop", pop))
            .Concat(FeelChecks.Section("hit", hit))
            .Concat(FeelChecks.Section("floatingText", floatingText))
            .Concat(FeelChecks.Section("coins", coins))
            .Concat(FeelChecks.Section("shake", shake))
            .Concat(FeelChecks.Section("hitStop", hitStop))
            .Concat(FeelChecks.Section("chest", chest))
            .Concat(FeelChecks.Section("holder", holder))
            .Concat(FeelChecks.Section("win", win))
            .Concat(FeelChecks.Section("badge", badge))
            .Concat(FeelChecks.Section("button", button))
            .Concat(TierFeel.Check(tiers))
            .Concat(floatingText is not null && !(floatingText.holdFraction > 0 && floatingText.holdFraction < 1) ? new[] { ("floatingText.holdFraction", $"is {floatingText.holdFraction}; it must lie between 0 and 1") } : Array.Empty<(string, string)>())
            .Concat(coins is not null && coins.perPopMin > coins.perPopMax ? new[] { ("coins.perPopMin", $"is {coins.perPopMin}, above coins.perPopMax ({coins.perPopMax})") } : Array.Empty<(string, string)>());
}

/// <summary>A balloon that pops: squash, white ring, shards in its colour.</summary>
public sealed class PopFeel
{
    public required int shardCount;
    public required float shardSpeedUnitsPerSecond;
    public required float shardSizeUnits;
    public required float shardLifeSeconds;
    public required float shardGravityScale;
    public required float shardDragPerSecond;

    /// <summary>The flash ring: its life, its size from start to end (× the balloon's radius), opacity and ring width (× its radius).</summary>
    public required float ringSeconds;
    public required float ringStartScale;
    public required float ringEndScale;
    public required float ringOpacity;
    public required float ringWidthScale;
    /// <summary>A boss's second ring grows this much wider than the first.</summary>
    public required float bossRingScale;

    /// <summary>The squash left where the balloon was: its life, its width and height (× the balloon's) and opacity.</summary>
    public required float squashSeconds;
    public required float squashWidthScale;
    public required float squashHeightScale;
    public required float squashOpacity;

    /// <summary>Rings and squashes alive at once; the oldest is reused beyond it.</summary>
    public required int poolSize;

    /// <summary>Most hit and pop particles alive at once; a burst beyond it is skipped.</summary>
    public required int liveParticleCap;
}

/// <summary>A balloon that survives a hit flashes white.</summary>
public sealed class HitFeel
{
    public required float flashSeconds;
    public required float flashOpacity;
    public required float flashGrowScale;
    public required int poolSize;
}

/// <summary>The "+N" that rises from a paying pop.</summary>
public sealed class FloatingTextFeel
{
    public required float risePx;
    public required float seconds;
    public required float sizePx;
    public required float sizePerDigitPx;
    public required float maxSizePx;
    /// <summary>Size of a big moment's amount (a boss).</summary>
    public required float bigSizePx;
    public required float outlinePx;
    public required string color;
    public required string coinColor;
    public required int poolSize;
    /// <summary>Share of its life it rises and slows (0..1); over the rest it speeds away and goes.</summary>
    public required float holdFraction;
}

/// <summary>Coins that fly from a paying moment into the coin label.</summary>
public sealed class CoinFeel
{
    public required float flightSeconds;
    /// <summary>The coins of one burst set off spread over this time.</summary>
    public required float flightSpreadSeconds;
    public required int perPopMin;
    public required int perPopMax;
    /// <summary>One flying coin per this many coins paid (within perPopMin..perPopMax).</summary>
    public required int coinsPerSprite;
    public required float sizePx;
    /// <summary>How far the flight bows sideways.</summary>
    public required float arcPx;
    public required float labelPunchScale;
    public required float labelPunchSeconds;
    public required int poolSize;
}

/// <summary>The camera shake of the big moments (the world only, never the UI), switchable off by a stored setting.</summary>
public sealed class ShakeFeel
{
    public required float bossPopUnits;
    public required float chestOpenUnits;
    public required float decaySeconds;
    public required float frequencyHz;
    /// <summary>Stored integer setting: 0 turns the shake off, anything else (or no value) leaves it on.</summary>
    public required string settingKey;
}

/// <summary>The game clock stands still for a moment on the big moments.</summary>
public sealed class HitStopFeel
{
    public required float bossPopSeconds;
    public required float chestOpenSeconds;
}

/// <summary>A chest that opens: its lid swings up with an overshoot, a glow and coins fly out.</summary>
public sealed class ChestFeel
{
    public required float lidOpenSeconds;
    public required float lidOpenDegrees;
    public required float lidOvershoot;
    public required string glowColor;
    public required float glowSeconds;
    public required int coinSprites;
}

/// <summary>Weapons arriving in and merging on their holders, and the holders that light up while dragging.</summary>
public sealed class HolderFeel
{
    public required float dropHeightUnits;
    public required float dropSeconds;
    public required float dropOvershoot;
    public required float mergePopSeconds;
    public required float mergePopOvershoot;
    public required float mergeFlashSeconds;
    /// <summary>The merge flash grows to this × the holder plate.</summary>
    public required float mergeFlashScale;
    public required int mergeSparkleCount;
    public required float glowPulseHz;
    public required string glowColor;
    /// <summary>The glow's weakest mix into the plate's colour during a pulse (0..1; the strongest is 1).</summary>
    public required float glowMinMix;
    public required float outlineWidthPx;
    public required string outlineColor;
    /// <summary>A weapon in a holder is shown this long at level 1, growing to the max at the top level, so it fits its slot.</summary>
    public required float holderMinLengthUnits;
    public required float holderMaxLengthUnits;
    /// <summary>The glow behind a carried weapon: its radius and opacity (in the outline colour).</summary>
    public required float carryGlowRadiusUnits;
    public required float carryGlowOpacity;
}

/// <summary>The material tiers of the weapons: iron, bronze, steel, silver, gold, gems, legendary.</summary>
public sealed class TierFeel
{
    public required string[] names;
    /// <summary>Badge, sparkle and glow colour per tier.</summary>
    public required string[] colors;
    /// <summary>Opacity of the halo behind a weapon of the tier (0: none).</summary>
    public required float[] glowOpacity;
    /// <summary>The tier of each weapon level, level 1 first.</summary>
    public required int[] levelTier;

    internal static IEnumerable<(string Field, string Problem)> Check(TierFeel? t)
    {
        if (t is null)
        {
            yield return ("tiers", "is missing");
            yield break;
        }
        if (t.names is null || t.names.Length == 0) yield return ("tiers.names", "needs at least one tier");
        if (t.colors is null || t.names is null || t.colors.Length != t.names.Length) yield return ("tiers.colors", "needs one colour per tier name");
        else
        {
            for (int i = 0; i < t.colors.Length; i++)
            {
                foreach (var p in FeelChecks.Color($"tiers.colors[{i}]", t.colors[i])) yield return p;
            }
        }
        if (t.glowOpacity is null || t.names is null || t.glowOpacity.Length != t.names.Length) yield return ("tiers.glowOpacity", "needs one opacity per tier name");
        else
        {
            for (int i = 0; i < t.glowOpacity.Length; i++)
            {
                if (!(t.glowOpacity[i] >= 0 && t.glowOpacity[i] <= 1)) yield return ($"tiers.glowOpacity[{i}]", $"is {t.glowOpacity[i]}; it must lie in 0..1");
            }
        }
        if (t.levelTier is null || t.levelTier.Length == 0) yield return ("tiers.levelTier", "needs the tier of at least one level");
        else
        {
            for (int i = 0; i < t.levelTier.Length; i++)
            {
                if (t.levelTier[i] < 0 || t.names is null || t.levelTier[i] >= t.names.Length) yield return ($"tiers.levelTier[{i}]", $"is {t.levelTier[i]}; it must name a tier, 0..{(t.names?.Length ?? 0) - 1}");
            }
        }
    }
}

/// <summary>Raised buttons and shadowed panels.</summary>
public sealed class ButtonFeel
{
    /// <summary>Scale of a held button; it springs back over releaseSeconds with the overshoot.</summary>
    public required float pressScale;
    public required float releaseSeconds;
    public required float releaseOvershoot;
    /// <summary>Height of a button's darker bottom edge, and how dark it is (a factor on the face's colour).</summary>
    public required float edgePx;
    public required float edgeShade;
    public required float panelShadowPx;
    public required float panelShadowOpacity;
}

/// <summary>The level badge on each holder.</summary>
public sealed class BadgeFeel
{
    public required float sizePx;
    public required float fontPx;
    /// <summary>Where the badge sits from the holder's centre.</summary>
    public required float offsetXUnits;
    public required float offsetDownUnits;
    public required float popSeconds;
    public required float popOvershoot;
}

/// <summary>The win screen: the panel pops in, the reward counts up.</summary>
public sealed class WinFeel
{
    public required float countSeconds;
    public required float panelPopSeconds;
    public required float panelOvershoot;
    public required float countStartDelaySeconds;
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
                case string s when f.Name.EndsWith("Key", StringComparison.Ordinal):
                    if (s.Trim().Length == 0) yield return (at, "is empty; it names a stored setting");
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

    public static IEnumerable<(string Field, string Problem)> Color(string at, string? s)
    {
        if (s is null || !IsColor(s)) yield return (at, $"'{s}' is not a colour (#rrggbb or #rrggbbaa)");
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
