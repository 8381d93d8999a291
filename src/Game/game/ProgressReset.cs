namespace Popforge.Game;

/// <summary>
/// "Reset progress" from the settings screen: forgets every stored value of the player's progress (levels,
/// coins, weapons, shop, tutorial) and loads the game again, so it starts at level 1 with the tutorial. The
/// player's settings and the SDK's values (its user identifier lives in its own file; the one-time "Init"
/// mark and the values it migrates stay in the stored settings) are kept.
/// </summary>
public static class ProgressReset
{
    /// <summary>Stored integers that are settings or the SDK's, not progress.</summary>
    public static readonly string[] KeptInts =
    {
        SoundSettings.MutedKey, PlayerSettings.HapticSoundKey, PlayerSettings.HapticShakeKey,
        PlayerSettings.WindowWidthKey, PlayerSettings.WindowHeightKey, PlayerSettings.WindowXKey, PlayerSettings.WindowYKey,
        PlayerSettings.FullScreenKey,
        "InitSended", "cStatus", "levelCount", "interCount", "rewardCount",
    };

    public static readonly string[] KeptFloats = { SoundSettings.EffectsVolumeKey, SoundSettings.MusicVolumeKey };

    public static readonly string[] KeptStrings = { PlayerSettings.LanguageKey, "UUID" };

    /// <summary>Clears the progress and loads the first scene again. Call between frames.</summary>
    public static void Run(Engine engine)
    {
        using var entered = engine.Enter();
        var prefs = engine.Prefs;
        var ints = KeptInts.Where(prefs.HasKey).Select(k => (k, prefs.GetInt(k))).ToList();
        var floats = KeptFloats.Where(prefs.HasKey).Select(k => (k, prefs.GetFloat(k))).ToList();
        var strings = KeptStrings.Where(prefs.HasKey).Select(k => (k, prefs.GetString(k))).ToList();
        prefs.DeleteAll();
        foreach (var (k, v) in ints) prefs.SetInt(k, v);
        foreach (var (k, v) in floats) prefs.SetFloat(k, v);
        foreach (var (k, v) in strings) prefs.SetString(k, v);
        Tutorial.ForgetRun(engine);
        Log.Info("progress reset: a fresh level 1 with the tutorial");
        engine.LoadFirstScene();
    }
}
