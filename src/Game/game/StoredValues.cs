using System.Globalization;

namespace Popforge.Game;

/// <summary>
/// Reads the game's stored numbers with the range each may take. A value outside it (a hand-edited file, a
/// file from a build with more levels) is replaced by the nearest value inside, stored back so it is fixed for
/// good, and reported once with a warning naming the key. Each reads and fixes the stored settings it is given:
/// a component's own (<see cref="Component.Prefs"/>), or those of the engine the caller works for.
/// </summary>
public static class StoredValues
{
    /// <summary>The stored value of <paramref name="key"/> (the default when absent), kept within min..max.</summary>
    public static int ReadInt(PrefsStore prefs, string key, int defaultValue, int min, int max) => Check(prefs, key, prefs.GetInt(key, defaultValue), min, max);

    /// <summary>Keeps a value already read from <paramref name="key"/> within min..max, fixing the stored one if it was outside.</summary>
    public static int Check(PrefsStore prefs, string key, int value, int min, int max)
    {
        if (max < min) max = min;
        if (value >= min && value <= max) return value;
        int sound = Math.Clamp(value, min, max);
        Log.Warning($"stored value \"{key}\" was {value}, outside {min} to {max}; {sound} is used and stored instead");
        if (prefs.HasKey(key)) prefs.SetInt(key, sound);
        return sound;
    }

    /// <summary>The stored number of <paramref name="key"/> (the default when absent), kept within min..max.</summary>
    public static float ReadFloat(PrefsStore prefs, string key, float defaultValue, float min, float max) => Check(prefs, key, prefs.GetFloat(key, defaultValue), defaultValue, min, max);

    /// <summary>
    /// Keeps a number already read from <paramref name="key"/> within min..max, fixing the stored one if it was
    /// outside; one that is not a number at all is replaced by <paramref name="defaultValue"/>.
    /// </summary>
    public static float Check(PrefsStore prefs, string key, float value, float defaultValue, float min, float max)
    {
        if (max < min) max = min;
        if (value >= min && value <= max) return value;
        float sound = float.IsNaN(value) ? Math.Clamp(defaultValue, min, max) : Math.Clamp(value, min, max);
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"stored value \"{key}\" was {value}, outside {min} to {max}; {sound} is used and stored instead"));
        if (prefs.HasKey(key)) prefs.SetFloat(key, sound);
        return sound;
    }
}
