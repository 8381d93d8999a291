using System.Numerics;
using Popforge.Game;

namespace Popforge.Game.Tests.Fixtures;

/// <summary>What a <see cref="SceneWorld"/> is built from; the game's own tables fill in the rest.</summary>
public sealed class SceneWorldOptions
{
    /// <summary>Start level of each holder, left to right (0 = empty); holder ids count from 0.</summary>
    public int[] HolderStartLevels { get; init; } = { 0, 0, 0 };

    /// <summary>Weapon levels the holders carry: the first ones of the game's weapon table.</summary>
    public int WeaponLevels { get; init; } = 4;

    /// <summary>Number of levels; each is an empty field of level 1's numbers unless <see cref="LevelFiles"/> says otherwise.</summary>
    public int Levels { get; init; } = 1;

    /// <summary>Chests in each level's field, side by side far below the holders.</summary>
    public int ChestsPerLevel { get; init; }

    /// <summary>The level files in playing order, instead of empty ones.</summary>
    public List<LevelFile>? LevelFiles { get; init; }

    /// <summary>Stored values the app finds at launch (keys and integers).</summary>
    public Dictionary<string, int> Stored { get; init; } = new();

    /// <summary>Starts with the tutorial at its first step; without it the tutorial is stored as finished.</summary>
    public bool Tutorial { get; init; }

    public int Seed { get; init; } = 1;
}

/// <summary>
/// The game's real scene, built by <see cref="GameScene.Build(Engine, GameContent)"/> from small content made in
/// code: a few holders, the first weapon levels, empty fields. The feel, sounds, tutorial and balloon tables are
/// the game's own. Tests drive it through the headless host and reach its parts through the scene's components.
/// </summary>
public sealed class SceneWorld : IDisposable
{
    private SceneWorld(HeadlessHost host, SceneWorldOptions options, GameContent content)
    {
        Host = host;
        Options = options;
        Content = content;
    }

    public HeadlessHost Host { get; }

    public SceneWorldOptions Options { get; }

    /// <summary>The content the scene was built from.</summary>
    public GameContent Content { get; }

    public RecordingHaptics Haptics { get; } = new();

    public GameManager Game => GameManager.Instance;

    public Bank Bank => Bank.Instance;

    public MergeZones Zones => MergeZones.Instance;

    public LevelManager Levels => LevelManager.Instance;

    public ParticlePool Fx => ParticlePool.Instance;

    public Weapons[] Holders => Zones.weaponsArray;

    /// <summary>A holder's slot in the world (where its weapon sits when not dragged).</summary>
    public Vector3 HolderSlot(int index) => Holders[index].Transform.Position;

    public UiText CoinsText => Bank._coinsText!;

    public UiText CounterText => Zones.buyCounterText!;

    public UiText PriceText => Zones.buyPriceText!;

    public UiImage Logo => Zones.weaponsLogo!;

    public UiImage BuyButton => Zones._buyButton!;

    public Sprite[] Logos => Zones.weaponLogos!;

    /// <summary>Launches a fresh app on a fresh data folder.</summary>
    public static SceneWorld Create(SceneWorldOptions? options = null) => Launch(options ?? new SceneWorldOptions(), dataDirectory: null);

    /// <summary>Launches again on the same data folder (a restart of the app), with the same options.</summary>
    public SceneWorld Restart() => Launch(Options, Host.DataDirectory);

    /// <summary>The game's content with the holders, weapons and levels of <paramref name="options"/>.</summary>
    public static GameContent SmallContent(SceneWorldOptions options)
    {
        var real = GameContent.Load();
        var game = real.Game;
        var levels = options.LevelFiles ?? Enumerable.Range(0, options.Levels).Select(_ => EmptyLevel(real.Levels[0], options.ChestsPerLevel)).ToList();
        var table = new GameTable
        {
            holders = options.HolderStartLevels.Select((start, id) => new HolderEntry { id = id, startLevel = start }).ToList(),
            boostGravity = game.boostGravity,
            normalGravity = game.normalGravity,
            cameraFollowRate = game.cameraFollowRate,
            cameraFollowOffset = game.cameraFollowOffset,
            chestPreviewSeconds = game.chestPreviewSeconds,
            optimizerInterval = game.optimizerInterval,
            levelCount = levels.Count,
        };
        var weapons = new WeaponTable { levels = real.Weapons.levels.Take(options.WeaponLevels).ToList() };
        return new GameContent { Game = table, Weapons = weapons, Balloons = real.Balloons, Feel = real.Feel, Tutorial = real.Tutorial, Sounds = real.Sounds, Levels = levels };
    }

    /// <summary>A field without balloons, walls or gifts, of <paramref name="first"/>'s numbers, with <paramref name="chests"/> chests.</summary>
    public static LevelFile EmptyLevel(LevelFile first, int chests = 0) => new()
    {
        generation = first.generation,
        chests = Enumerable.Range(0, chests).Select(c => new LevelFile.Point { x = -2f + 4f * c, y = -20f }).ToList(),
    };

    /// <summary>Chests of the live level.</summary>
    public List<Chest> Chests => Host.Engine.Scene.FindObjectsOfType<Chest>();

    /// <summary>Puts a bare live falling weapon under the game controller and registers it, as a holder would.</summary>
    public Weapon AddFallingWeapon(string name = "Falling") => GameWorld.AddFallingWeapon(Game, name);

    private static SceneWorld Launch(SceneWorldOptions options, string? dataDirectory)
    {
        var content = SmallContent(options);
        var host = new HeadlessHost(options.Seed, dataDirectory);
        TestServices.Install(host.Engine);
        var world = new SceneWorld(host, options, content);
        Popforge.Platform.Services.Haptics.Haptics.Use(host.Engine, world.Haptics);
        if (!options.Tutorial && dataDirectory is null) host.Engine.Prefs.SetInt(Tutorial.TutorIndexKey, Tutorial.FinalStep);
        foreach (var (key, value) in options.Stored) host.Engine.Prefs.SetInt(key, value);
        host.Load(() => GameScene.Build(host.Engine, content));
        host.Step();
        return world;
    }

    /// <summary>The stored integer under <paramref name="key"/>, or null when nothing is stored.</summary>
    public int? Stored(string key) => Host.Engine.Prefs.HasKey(key) ? Host.Engine.Prefs.GetInt(key, 0) : null;

    public void Dispose() => Host.Dispose();
}
