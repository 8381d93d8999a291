namespace Popforge.Game;

/// <summary>
/// The player's sound settings, kept in the stored settings and applied at once: "EffectsVolume" (float,
/// 0..1, default 1) scales every effect, "MusicVolume" (float, 0..1, default 1) scales the music, and
/// "SoundMuted" (integer, 1 = muted, default 0) silences both while keeping the two volumes. A stored volume
/// out of range is read as the nearest allowed one, one that is not a number as the default; either is stored
/// back and reported once with a warning naming the key (see <see cref="StoredValues"/>).
/// </summary>
public static class SoundSettings
{
    public const string EffectsVolumeKey = "EffectsVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string MutedKey = "SoundMuted";

    public static float EffectsVolume
    {
        get => Read(EffectsVolumeKey);
        set => Prefs.SetFloat(EffectsVolumeKey, Clamp(value));
    }

    public static float MusicVolume
    {
        get => Read(MusicVolumeKey);
        set => Prefs.SetFloat(MusicVolumeKey, Clamp(value));
    }

    public static bool Muted
    {
        get => Prefs.GetInt(MutedKey, 0) != 0;
        set => Prefs.SetInt(MutedKey, value ? 1 : 0);
    }

    private static float Read(string key) => StoredValues.ReadFloat(key, 1f, 0f, 1f);

    private static float Clamp(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
}
