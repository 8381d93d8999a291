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

    // The window and its settings screen have no engine of their own: these answer for the running one.
    private static PrefsStore Running => RunningEngine.Get(nameof(PlayerSettings)).Prefs;

    public static bool HapticSound
    {
        get => Running.GetInt(HapticSoundKey, 1) != 0;
        set => Running.SetInt(HapticSoundKey, value ? 1 : 0);
    }

    public static bool HapticShake
    {
        get => Running.GetInt(HapticShakeKey, 1) != 0;
        set => Running.SetInt(HapticShakeKey, value ? 1 : 0);
    }

    public static bool FullScreen
    {
        get => Running.GetInt(FullScreenKey, 0) != 0;
        set => Running.SetInt(FullScreenKey, value ? 1 : 0);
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
            if (!Running.HasKey(WindowWidthKey) || !Running.HasKey(WindowHeightKey)) return null;
            int w = StoredValues.ReadInt(Running, WindowWidthKey, 0, MinWindowSide, MaxWindowSide);
            int h = StoredValues.ReadInt(Running, WindowHeightKey, 0, MinWindowSide, MaxWindowSide);
            return (Running.GetInt(WindowXKey, int.MinValue), Running.GetInt(WindowYKey, int.MinValue), w, h);
        }
    }

    public static void StoreWindow(int x, int y, int width, int height)
    {
        if (Running.GetInt(WindowXKey, int.MinValue) != x) Running.SetInt(WindowXKey, x);
        if (Running.GetInt(WindowYKey, int.MinValue) != y) Running.SetInt(WindowYKey, y);
        if (Running.GetInt(WindowWidthKey) != width) Running.SetInt(WindowWidthKey, width);
        if (Running.GetInt(WindowHeightKey) != height) Running.SetInt(WindowHeightKey, height);
    }

    /// <summary>
    /// Reads the texts in the language stored in <paramref name="prefs"/>; a stored name that is no language name
    /// falls back to English.
    /// </summary>
    public static void ApplyLanguage(PrefsStore prefs)
    {
        try
        {
            Texts.Language = prefs.GetString(LanguageKey, Texts.DefaultLanguage);
        }
        catch (ArgumentException e)
        {
            Log.Warning($"the stored language is not usable ({e.Message}): English is shown");
            Texts.Language = Texts.DefaultLanguage;
        }
    }

    public static string Language
    {
        get => Running.GetString(LanguageKey, Texts.DefaultLanguage);
        set => Running.SetString(LanguageKey, value);
    }
}
