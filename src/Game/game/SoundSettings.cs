namespace Popforge.Game;

/// <summary>
/// The player's sound settings, kept in the stored settings and applied at once: "EffectsVolume" (float,
/// 0..1, default 1) scales every effect, "MusicVolume" (float, 0..1, default 1) scales the music, and
/// "SoundMuted" (integer, 1 = muted, default 0) silences both while keeping the two volumes. A stored volume
/// out of range is read as the nearest allowed one, one that is not a number as the default; either is stored
/// back and reported once with a warning naming the key (see <see cref="StoredValues"/>). The properties are for
/// code with no engine of its own (the window's settings screen and haptics) and answer for the running engine;
/// a component reads its own engine's settings with the <c>…Of</c> forms.
/// </summary>
public static class SoundSettings
{
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string MutedKey = "SoundMuted";

    public static float EffectsVolume
    {
        get => EffectsVolumeOf(Running);
        set => Running.SetFloat(EffectsVolumeKey, Clamp(value));
    }

    public static float MusicVolume
    {
        get => MusicVolumeOf(Running);
        set => Running.SetFloat(MusicVolumeKey, Clamp(value));
    }

    public static bool Muted
    {
        get => MutedOf(Running);
        set => Running.SetInt(MutedKey, value ? 1 : 0);
    }

    /// <summary>The effects volume stored in <paramref name="prefs"/>, 0..1.</summary>
    public static float EffectsVolumeOf(PrefsStore prefs) => Read(prefs, EffectsVolumeKey);

    /// <summary>The music volume stored in <paramref name="prefs"/>, 0..1.</summary>
    public static float MusicVolumeOf(PrefsStore prefs) => Read(prefs, MusicVolumeKey);

    /// <summary>Whether <paramref name="prefs"/> says the sound is muted.</summary>
    public static bool MutedOf(PrefsStore prefs) => prefs.GetInt(MutedKey, 0) != 0;

    private static PrefsStore Running => RunningEngine.Get(nameof(SoundSettings)).Prefs;

    private static float Read(PrefsStore prefs, string key) => StoredValues.ReadFloat(prefs, key, 1f, 0f, 1f);

    private static float Clamp(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
}
