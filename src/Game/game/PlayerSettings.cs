namespace Popforge.Game;

/// <summary>
/// The player's choices besides sound (see <see cref="SoundSettings"/>), kept in the stored settings and applied at
/// once: haptic sound and shake ("HapticSound", "HapticShake": 1 on, 0 off, default on), the window's size,
/// position and full screen ("WindowWidth", "WindowHeight", "WindowX", "WindowY" in pixels, "WindowFullScreen"
/// 1/0) and the language of the texts ("Language", default "en").
/// </summary>
public static class PlayerSettings
{
    public const string HapticSoundKey = "HapticSound";
    public const string HapticShakeKey = "HapticShake";
    public const string WindowWidthKey = "WindowWidth";
    public const string WindowHeightKey = "WindowHeight";
    public const string WindowXKey = "WindowX";
    public const string WindowYKey = "WindowY";
    public const string FullScreenKey = "WindowFullScreen";
    public const string LanguageKey = "Language";

    public static bool HapticSound
    {
        get => Prefs.GetInt(HapticSoundKey, 1) != 0;
        set => Prefs.SetInt(HapticSoundKey, value ? 1 : 0);
    }

    public static bool HapticShake
    {
        get => Prefs.GetInt(HapticShakeKey, 1) != 0;
        set => Prefs.SetInt(HapticShakeKey, value ? 1 : 0);
    }

    public static bool FullScreen
    {
        get => Prefs.GetInt(FullScreenKey, 0) != 0;
        set => Prefs.SetInt(FullScreenKey, value ? 1 : 0);
    }

    /// <summary>The smallest and largest window side that is remembered, pixels.</summary>
    public const int MinWindowSide = 64, MaxWindowSide = 16384;

    /// <summary>
    /// The stored window rectangle, or null when none was stored. A stored side outside
    /// <see cref="MinWindowSide"/>..<see cref="MaxWindowSide"/> is replaced by the nearest one inside, stored back
    /// and reported once with a warning naming the key (see <see cref="StoredValues"/>).
    /// </summary>
    public static (int X, int Y, int Width, int Height)? Window
    {
        get
        {
            if (!Prefs.HasKey(WindowWidthKey) || !Prefs.HasKey(WindowHeightKey)) return null;
            int w = StoredValues.ReadInt(WindowWidthKey, 0, MinWindowSide, MaxWindowSide);
            int h = StoredValues.ReadInt(WindowHeightKey, 0, MinWindowSide, MaxWindowSide);
            return (Prefs.GetInt(WindowXKey, int.MinValue), Prefs.GetInt(WindowYKey, int.MinValue), w, h);
        }
    }

    public static void StoreWindow(int x, int y, int width, int height)
    {
        if (Prefs.GetInt(WindowXKey, int.MinValue) != x) Prefs.SetInt(WindowXKey, x);
        if (Prefs.GetInt(WindowYKey, int.MinValue) != y) Prefs.SetInt(WindowYKey, y);
        if (Prefs.GetInt(WindowWidthKey) != width) Prefs.SetInt(WindowWidthKey, width);
        if (Prefs.GetInt(WindowHeightKey) != height) Prefs.SetInt(WindowHeightKey, height);
    }

    /// <summary>Reads the texts in the stored language; a stored name that is no language name falls back to English.</summary>
    public static void ApplyLanguage()
    {
        try
        {
            Texts.Language = Language;
        }
        catch (ArgumentException e)
        {
            Log.Warning($"the stored language is not usable ({e.Message}): English is shown");
            Texts.Language = Texts.DefaultLanguage;
        }
    }

    public static string Language
    {
        get => Prefs.GetString(LanguageKey, Texts.DefaultLanguage);
        set => Prefs.SetString(LanguageKey, value);
    }
}
