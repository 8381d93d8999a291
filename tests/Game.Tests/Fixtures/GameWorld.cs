using System.Numerics;
using Popforge.Game;
using Popforge.Services;

namespace Popforge.Game.Tests.Fixtures;

/// <summary>What a <see cref="GameWorld"/> is made of; every number has a small default.</summary>
public sealed class GameWorldOptions
{
    /// <summary>Number of level templates.</summary>
    public int Levels { get; init; } = 1;

    /// <summary>Start level of each holder, left to right (0 = empty).</summary>
    public int[] HolderStartLevels { get; init; } = { 0, 0, 0 };

    /// <summary>Weapon children per holder: levels 1 to this number.</summary>
    public int WeaponLevels { get; init; } = 4;

    /// <summary>Logos of the shop's buy levels.</summary>
    public int Logos { get; init; } = 5;

    /// <summary>Closed chests placed in every level template.</summary>
    public int ChestsPerLevel { get; init; }

    /// <summary>Puts more into a level template (its index given); runs after the field and chests are placed.</summary>
    public Action<SceneObject, int>? LevelContent { get; init; }

    /// <summary>Stored values the app finds at launch (keys and integers).</summary>
    public Dictionary<string, int> Stored { get; init; } = new();

    /// <summary>Adds a tutorial with five step displays; without it the tutorial is finished at launch.</summary>
    public bool TutorialParts { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>Sets the numbers of the weapon of each level (defaults: see <see cref="GameWorld.DefaultWeapon"/>).</summary>
    public Action<Weapon, int>? WeaponStats { get; init; }
}

/// <summary>
/// A small but complete playing scene built in code: camera, game controller, bank, effects, level progression
/// with fixture levels, the merge zones with their holders, gifts and shop labels, the panels, a tutorial and
/// a recording haptics device. Tests drive it through the headless host.
/// </summary>
public sealed class GameWorld : IDisposable
{
    /// <summary>Where the row of holders sits; the camera looks at it from z = −20.</summary>
    public static readonly Vector3 RowOrigin = new(0f, 10f, 0f);

    /// <summary>Distance between neighbouring holders.</summary>
    public const float HolderSpacing = 3f;

    private GameWorld(HeadlessHost host, GameWorldOptions options)
    {
        Host = host;
        Options = options;
    }

    public HeadlessHost Host { get; }

    public GameWorldOptions Options { get; }

    public RecordingHaptics Haptics { get; } = new();

    public GameManager Game => GameManager.Instance;

    public Bank Bank => Bank.Instance;

    public MergeZones Zones => MergeZones.Instance;

    public LevelManager Levels => LevelManager.Instance;

    public ParticlePool Fx => ParticlePool.Instance;

    public List<Weapons> Holders { get; } = new();

    public List<SceneObject> LevelTemplates { get; } = new();

    public SceneObject GamePanel { get; private set; } = null!;

    public SceneObject Buttons { get; private set; } = null!;

    public SceneObject WinPanel { get; private set; } = null!;

    public SceneObject Confetti { get; private set; } = null!;

    public UiText CoinsText { get; private set; } = null!;

    public UiText LevelText { get; private set; } = null!;

    public UiText EarnedText { get; private set; } = null!;

    public UiText CounterText { get; private set; } = null!;

    public UiText PriceText { get; private set; } = null!;

    public UiImage Logo { get; private set; } = null!;

    public UiImage BuyButton { get; private set; } = null!;

    public Sprite[] Logos { get; private set; } = Array.Empty<Sprite>();

    /// <summary>The buy button's own colour in the scene.</summary>
    public static readonly Color ButtonColor = new(0.1f, 0.8f, 0.2f, 1f);

    /// <summary>Chests of the live level.</summary>
    public List<Chest> Chests => Scene.FindObjectsOfType<Chest>();

    /// <summary>Launches a fresh app on a fresh data folder.</summary>
    public static GameWorld Create(GameWorldOptions? options = null) => Launch(options ?? new GameWorldOptions(), dataDirectory: null);

    /// <summary>Launches again on the same data folder (a restart of the app), with the same options.</summary>
    public GameWorld Restart()
    {
        var next = Launch(Options, Host.DataDirectory);
        return next;
    }

    private static GameWorld Launch(GameWorldOptions options, string? dataDirectory)
    {
        var host = new HeadlessHost(options.Seed, dataDirectory);
        TestServices.Install(host.Engine);
        var world = new GameWorld(host, options);
        Popforge.Platform.Services.Haptics.Haptics.Use(host.Engine, world.Haptics);
        foreach (var (key, value) in options.Stored) Prefs.SetInt(key, value);
        host.Load(world.Build);
        host.Step();
        return world;
    }

    private void Build()
    {
        // A bare camera level with the row, without the scene's backdrop, outlines or optimizer child: tests place balloons below the view.
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, RowOrigin.Y, -20f);
        camera.AddComponent<Camera>();
        camera.AddComponent<CameraController>();
        Scene.Add(camera);

        // Bare labels and panels instead of the real UI: tests read texts and active states, not layout.
        var canvas = new SceneObject("Canvas");
        GamePanel = Child(canvas, "GamePanel");
        Buttons = Child(canvas, "Buttons");
        WinPanel = Child(canvas, "WinPanel");
        WinPanel.SetActive(false);
        Confetti = Child(canvas, "Confetti");
        Confetti.SetActive(false);
        CoinsText = Child(GamePanel, "Coins").AddComponent<UiText>();
        LevelText = Child(GamePanel, "Level").AddComponent<UiText>();
        EarnedText = Child(WinPanel, "Earned").AddComponent<UiText>();
        CounterText = Child(Buttons, "Counter").AddComponent<UiText>();
        PriceText = Child(Buttons, "Price").AddComponent<UiText>();
        Logo = Child(Buttons, "Logo").AddComponent<UiImage>();
        BuyButton = Child(Buttons, "Buy").AddComponent<UiImage>();
        // A colour of its own, so a test can tell the refused grey from the button's own colour.
        BuyButton.Color = ButtonColor;
        // One-pixel logos: the shop tests check which logo shows, not its drawing.
        Logos = Enumerable.Range(1, Options.Logos).Select(i => new Sprite("Logo" + i, 1, 1)).ToArray();
        Scene.Add(canvas);

        for (int i = 0; i < Options.Levels; i++) LevelTemplates.Add(BuildLevel(i));

        // A straight row at RowOrigin with HolderSpacing, so tests compute slots without the scene's layout.
        var zonesObj = new SceneObject("Zones");
        zonesObj.Transform.Position = RowOrigin;
        var gifts = new List<Gift>();
        for (int i = 0; i < Options.HolderStartLevels.Length; i++)
        {
            var holder = BuildHolder(zonesObj, i, Options.HolderStartLevels[i]);
            holder._gift = BuildHolderGift(zonesObj, i);
            // A holder gift knows its holder; that is what tells it from a field gift.
            holder._gift._weapons = holder;
            Holders.Add(holder);
            gifts.Add(holder._gift);
        }
        var zones = zonesObj.AddComponent<MergeZones>();
        SceneWiring.Shop(zones, CounterText, Logo, Logos, PriceText, BuyButton);
        // Set here rather than by the scene's holder row: these holders and gifts are the world's own small ones.
        zones._gifts = gifts.ToArray();
        zonesObj.AddComponent<OutlineController>();

        var game = new SceneObject("Game");
        // The gravities stay at the component's defaults: no test here reads the boost.
        SceneWiring.Controller(game, GamePanel, Buttons, WinPanel, Confetti, zones, LevelText, EarnedText);
        // On the controller's object rather than one of its own: nothing here looks the bank up by object.
        SceneWiring.Bank(game, CoinsText);
        BuildEffects(game.AddComponent<ParticlePool>(), canvas);
        game.AddComponent<VibrationManager>();
        var levels = game.AddComponent<LevelManager>();
        // Prebuilt templates instead of the scene's maker from level files: tests reach into them before a level loads.
        levels._levels = new List<SceneObject>(LevelTemplates);
        // On its own object: it moves itself to the field's depth when a level loads.
        var optimizer = new SceneObject("Optimizer");
        optimizer.AddComponent<Optimizer>();
        Scene.Add(optimizer);

        if (Options.TutorialParts)
        {
            // Bare step displays instead of the real hints: the tests read which step shows, not how it looks.
            var root = Child(canvas, "Tutorial");
            SceneWiring.Tutorial(game, root, Child(root, "Back"), Enumerable.Range(0, 5).Select(i => Child(root, "Part" + i)).ToArray(), Child(root, "Reminder"));
        }
        else
        {
            // Without hints the tutorial counts as finished at launch.
            game.AddComponent<Tutorial>();
        }

        Scene.Add(zonesObj);
        Scene.Add(game);
    }

    /// <summary>Entries in each effect pool: 3-entry pools of bare particle systems keep the test small.</summary>
    public const int PoolSize = 3;

    private static void BuildEffects(ParticlePool pool, SceneObject parent)
    {
        var fx = Child(parent, "Effects");
        ParticleSystem One(string name) => Child(fx, name).AddComponent<ParticleSystem>();
        ParticleSystem[] Pool(string name) => Enumerable.Range(0, PoolSize).Select(i => One(name + i)).ToArray();
        pool._mergeFx = One("Merge");
        pool._weaponDeath = One("WeaponDeath");
        pool._giftFx = One("Gift");
        pool._blueBoss = One("BlueBoss");
        pool._greenBoss = One("GreenBoss");
        pool.standHitFX = Pool("Hit");
        pool.balloonFx = Pool("Pop");
        pool.iceFx = Pool("Ice");
        pool.metalFx = Pool("Metal");
        pool.RockFx = Pool("Rock");
    }

    /// <summary>How often a falling weapon's break effect played.</summary>
    public int DeathFxPlays => Fx._weaponDeath!.PlayCount;

    /// <summary>How often the merge effect played.</summary>
    public int MergeFxPlays => Fx._mergeFx!.PlayCount;

    private SceneObject BuildLevel(int index)
    {
        // Levels built in code (empty field, chests, what the test adds) instead of level files: each test says what its level holds.
        var level = new SceneObject("Level" + index);
        var field = Child(level, "Field");
        var spawner = field.AddComponent<BalloonSpawner>();
        spawner._cameraZ = -20f;
        spawner._ballonParent = field.Transform;
        for (int c = 0; c < Options.ChestsPerLevel; c++)
        {
            var chest = Child(level, "Chest" + c);
            chest.Tag = "Chest";
            chest.Transform.Position = new Vector3(-2f + 4f * c, -20f, 0f);
            chest.AddComponent<BoxCollider2D>().Size = new Vector2(1.5f, 1f);
            chest.AddComponent<Chest>();
        }
        Options.LevelContent?.Invoke(level, index);
        return level;
    }

    private Weapons BuildHolder(SceneObject zones, int index, int startLevel)
    {
        var obj = Child(zones, "Holder" + index);
        obj.Transform.LocalPosition = HolderLocal(index);
        // Child 0 stands for level 0, an empty holder: it is never shown.
        Child(obj, "Empty").SetActive(false);
        for (int level = 1; level <= Options.WeaponLevels; level++)
        {
            var weaponObj = Child(obj, "Weapon" + level);
            // Behind the holder's own collider, so presses reach the holder.
            weaponObj.Transform.LocalPosition = new Vector3(0f, 0f, 0.5f);
            var weapon = BuildWeaponBody(weaponObj, level);
            Options.WeaponStats?.Invoke(weapon, level);
            weaponObj.SetActive(false);
        }
        obj.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 2f);
        var holder = obj.AddComponent<Weapons>();
        holder.ID = index;
        holder.startLevel = startLevel;
        return holder;
    }

    private Gift BuildHolderGift(SceneObject zones, int index)
    {
        var obj = Child(zones, "HolderGift" + index);
        obj.Tag = "Gift";
        obj.Transform.LocalPosition = HolderLocal(index) + new Vector3(0f, 0f, -0.5f);
        var gift = obj.AddComponent<Gift>();
        obj.SetActive(false);
        return gift;
    }

    /// <summary>
    /// A weapon body as the holders carry it: a still kinematic body, a trigger circle, a visual child; numbers
    /// that let it pop a few weak balloons (damage = level, health 10, pierce allowance 2, rebound speed 8).
    /// </summary>
    public static Weapon BuildWeaponBody(SceneObject obj, int level = 1)
    {
        // Not the weapon factory: no collision groups, so balloons a test adds collide with it, and stats a test can read off.
        var rb = obj.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        var col = obj.AddComponent<CircleCollider2D>();
        col.Radius = 0.5f;
        col.IsTrigger = true;
        var weapon = obj.AddComponent<Weapon>();
        DefaultWeapon(weapon, level);
        weapon._rb = rb;
        weapon._col = col;
        // The visual is the first child: it is the part that leans.
        Child(obj, "Visual");
        weapon._trail = Child(obj, "Trail").AddComponent<TrailRenderer>();
        weapon._boostTrail = Child(obj, "BoostTrail").AddComponent<TrailRenderer>();
        weapon._boostTrail.SceneObject.SetActive(false);
        weapon._outline = obj.AddComponent<OutlineEffect>();
        weapon._outline.Enabled = false;
        return weapon;
    }

    public static void DefaultWeapon(Weapon weapon, int level)
    {
        weapon._damage = level;
        weapon._health = 10f;
        weapon._MaxInstDamage = 2f;
        weapon._speed = 8f;
        weapon._horizontalRange = 0.5f;
        weapon.maxSpeed = 30f;
    }

    /// <summary>A balloon in a level template: a dynamic body of its own kind, tagged, with one start health.</summary>
    public static Balloon AddBalloon(SceneObject level, Vector3 position, float health = 1f, float damage = 1f, float income = 1f, bool kinematic = true, BalloonType type = BalloonType.Standart)
    {
        var field = level.Transform.Children.First(c => c.SceneObject.GetComponent<BalloonSpawner>() is not null).SceneObject;
        var obj = Child(field, "Balloon");
        obj.Tag = "Balloon";
        obj.Transform.Position = position;
        var rb = obj.AddComponent<Rigidbody2D>();
        // Still unless a test wants them to move, so a falling weapon meets them where they were put.
        if (kinematic) rb.BodyType = RigidbodyType2D.Kinematic;
        obj.AddComponent<CircleCollider2D>().Radius = 0.4f;
        var balloon = obj.AddComponent<Balloon>();
        balloon.proparties = new BalloonProparties { Damage = damage, Income = income, StartHealth = new[] { health }, MyType = type };
        return balloon;
    }

    /// <summary>A holder's place in the row, relative to the row.</summary>
    public static Vector3 HolderLocal(int index) => new((index - 1) * HolderSpacing, 0f, 0f);

    /// <summary>A holder's slot in the world (where its weapon sits when not dragged).</summary>
    public static Vector3 HolderSlot(int index) => RowOrigin + HolderLocal(index);

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    /// <summary>The stored integer under <paramref name="key"/>, or null when nothing is stored.</summary>
    public static int? Stored(string key) => Prefs.HasKey(key) ? Prefs.GetInt(key, 0) : null;

    /// <summary>Puts a live falling weapon under the game controller and registers it, as a holder would.</summary>
    public Weapon AddFallingWeapon(string name = "Falling") => AddFallingWeapon(Game, name);

    /// <summary>Puts a bare live falling weapon under <paramref name="game"/> and registers it, as a holder would.</summary>
    public static Weapon AddFallingWeapon(GameManager game, string name)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<Weapon>();
        new SceneObject("Visual").Transform.SetParent(obj.Transform, worldPositionStays: false);
        game.Scene.Add(obj, game.Transform);
        var weapon = obj.GetComponent<Weapon>()!;
        game.AddWeapon(weapon);
        return weapon;
    }

    /// <summary>
    /// Drops a falling weapon at a world point, as a holder does at the start of a run: a copy under the game
    /// controller, registered, physics on.
    /// </summary>
    public Weapon DropWeapon(Vector3 position, Action<Weapon>? stats = null, Vector2 velocity = default, float gravityScale = 1f)
    {
        var obj = new SceneObject("Falling");
        obj.Transform.Position = position;
        var weapon = BuildWeaponBody(obj);
        stats?.Invoke(weapon);
        weapon._rb!.GravityScale = gravityScale;
        Scene.Add(obj, Game.Transform);
        Game.AddWeapon(weapon);
        weapon.EnablePhysics();
        weapon._rb.Velocity = velocity;
        return weapon;
    }

    /// <summary>The balloon field of the live level.</summary>
    public BalloonSpawner Spawner() => BalloonSpawner.Instance ?? throw new InvalidOperationException("the live level has no field");

    public void Dispose() => Host.Dispose();
}
