namespace Popforge.Game;

/// <summary>
/// The game's sounds, one call per moment of play, played through the running scene's
/// <see cref="SoundBoard"/> (nothing when there is none). The names are those of content/sounds.json.
/// </summary>
public static class GameSounds
{
    public const string PopRubber = "popRubber";
    public const string PopIce = "popIce";
    public const string PopMetal = "popMetal";
    public const string PopRock = "popRock";
    public const string PopCoin = "popCoin";
    public const string PopBoss = "popBoss";
    public const string HitName = "hit";
    public const string MergeName = "merge";
    public const string BuyName = "buy";
    public const string CoinName = "coin";
    public const string ChestName = "chest";
    public const string WinName = "win";
    public const string ClickName = "click";
    public const string ErrorName = "error";

    /// <summary>The name the music loop is known by in the sound output.</summary>
    public const string MusicName = "music";

    /// <summary>Every effect the game plays.</summary>
    public static readonly string[] Names =
    {
        PopRubber, PopIce, PopMetal, PopRock, PopCoin, PopBoss, HitName, MergeName, BuyName, CoinName, ChestName, WinName, ClickName, ErrorName,
    };

    /// <summary>The pop of a balloon of <paramref name="type"/>.</summary>
    public static string PopOf(BalloonType type) => type switch
    {
        BalloonType.Ice => PopIce,
        BalloonType.Metal => PopMetal,
        BalloonType.Rock => PopRock,
        BalloonType.Coin => PopCoin,
        BalloonType.Boss => PopBoss,
        _ => PopRubber,
    };

    /// <summary>A balloon popped.</summary>
    public static void Pop(BalloonType type) => SoundBoard.Current?.Play(PopOf(type));

    /// <summary>A balloon took a hit and is still there.</summary>
    public static void Hit() => SoundBoard.Current?.Play(HitName);

    /// <summary>Two weapons merged into the next level.</summary>
    public static void Merge() => SoundBoard.Current?.Play(MergeName);

    /// <summary>A weapon was bought.</summary>
    public static void Buy() => SoundBoard.Current?.Play(BuyName);

    /// <summary>A coin reached the coin label; ticks in quick succession climb in pitch.</summary>
    public static void CoinTick() => SoundBoard.Current?.CoinTick();

    /// <summary>A chest opened.</summary>
    public static void Chest() => SoundBoard.Current?.Play(ChestName);

    /// <summary>The win screen appeared: the jingle, with the music lowered under it.</summary>
    public static void Win() => SoundBoard.Current?.PlayDucking(WinName);

    /// <summary>A button was pressed.</summary>
    public static void Click() => SoundBoard.Current?.Play(ClickName);

    /// <summary>A control was pressed that does nothing now.</summary>
    public static void Error() => SoundBoard.Current?.Play(ErrorName);
}
