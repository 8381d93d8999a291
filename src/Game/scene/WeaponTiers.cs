namespace Popforge.Game;

/// <summary>The material tier of each weapon level, from content/feel.json: its colour for the badge, the sparkles and the glow.</summary>
public static class WeaponTiers
{
    /// <summary>The tier colour of weapon level <paramref name="level"/> (1 = first); levels past the table take its last tier.</summary>
    public static Color ColorOf(int level) => Color.FromHex(Feel.Table.tiers.colors[TierOf(level)]);

    /// <summary>Opacity of the halo behind a weapon of level <paramref name="level"/> (0: none).</summary>
    public static float GlowOf(int level) => Feel.Table.tiers.glowOpacity[TierOf(level)];

    public static int TierOf(int level)
    {
        var tiers = Feel.Table.tiers;
        var levels = tiers.levelTier;
        int i = Math.Clamp(level - 1, 0, levels.Length - 1);
        return Math.Clamp(levels[i], 0, tiers.colors.Length - 1);
    }

    /// <summary>How long a weapon of level <paramref name="level"/> of <paramref name="levels"/> is shown in its holder.</summary>
    public static float HolderLength(int level, int levels)
    {
        var h = Feel.Table.holder;
        float t = levels <= 1 ? 1f : (level - 1) / (float)(levels - 1);
        return h.holderMinLengthUnits + (h.holderMaxLengthUnits - h.holderMinLengthUnits) * Math.Clamp(t, 0f, 1f);
    }
}
