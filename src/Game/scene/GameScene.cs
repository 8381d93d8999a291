using System.Numerics;
using Popforge.Game.NerlDarkest;
using Popforge.Game.NerlOutline;

namespace Popforge.Game;

/// <summary>
/// The game's one scene, assembled from content/: camera with its follow and the physics optimizer under the
/// bottom of its view, light, the game controller with level progression, bank, merge zones and their holders,
/// effects, outlines, the tutorial, the UI, the spotlight overlay and the SDK launcher. Read this file top to
/// bottom to know the game.
/// </summary>
public static class GameScene
{
    /// <summary>Loads the content and builds the scene into <paramref name="engine"/>.</summary>
    /// <exception cref="ContentException">a content file is missing or malformed; nothing was built.</exception>
    public static void Build(Engine engine)
    {
        var content = GameContent.Load();
        Build(engine, content);
    }

    public static void Build(Engine engine, GameContent content)
    {
        using var entered = engine.Enter();
        PlayerSettings.ApplyLanguage(engine.Prefs);
        var game = content.Game;
        Feel.Use(engine, content.Feel);

        // Camera, with the optimizer's freeze line under the bottom of its view and the win confetti in front.
        var cameraObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObj.Transform.Position = SceneLayout.CameraStart;
        var camera = cameraObj.AddComponent<Camera>();
        camera.FieldOfView = SceneLayout.FieldOfView;
        camera.ClearColor = Color.FromHex("#5fb8ff");
        var follow = cameraObj.AddComponent<CameraController>();
        follow._offset = new Vector3(0, game.cameraFollowOffset, 0);
        follow._speed = game.cameraFollowRate;
        cameraObj.AddComponent<OutlineSystem>();
        Backdrop.Build(cameraObj, camera, content.Feel.look);
        var optimizerObj = SceneParts.Child(cameraObj, "Optimizer");
        optimizerObj.Transform.LocalPosition = new Vector3(0, -SceneLayout.OptimizerBelowCamera, 20f);
        var optimizer = optimizerObj.AddComponent<Optimizer>();
        optimizer._cdTime = game.optimizerInterval;
        var confetti = Effects.Confetti();
        confetti.Transform.SetParent(cameraObj.Transform, false);

        var lightObj = new SceneObject("Light");
        lightObj.Transform.Rotation = Rotations.Euler(new Vector3(50f, -30f, 0f));
        var light = lightObj.AddComponent<Light>();
        light.Intensity = 1.1f;
        light.AmbientColor = new Color(0.45f, 0.47f, 0.55f);
        light.Specular = content.Feel.look.balloonSpecular;
        light.Shininess = content.Feel.look.balloonShininess;
        light.Rim = content.Feel.look.balloonRim;
        light.RimPower = content.Feel.look.balloonRimPower;

        // Templates: balloons per kind, weapons per level, levels per content file.
        var balloonTemplates = BalloonTemplates.Build(content.Balloons);
        var weaponTemplates = content.Weapons.levels.Select((w, i) => WeaponFactory.Build(w, i + 1, game.normalGravity, content.Weapons.levels.Count)).ToList();

        // The UI: game panel and controls and the win screen; the spotlight overlay over them; the tutorial's hints
        // above the spotlight, so they are never darkened.
        var canvas = UiBuilder.Canvas("UI", 0).SceneObject;
        var panels = GamePanels.Build(canvas);
        FieldGuidePanel.Build(panels.GamePanel, game);
        NoticePanel.Build(canvas);
        var tutorialUi = TutorialContent.Build(content.Tutorial);
        var overlay = BuildSpotlight(content.Tutorial);

        // The holder row.
        var (zonesObj, zones, holders, gifts) = Holders.Build(game, weaponTemplates);
        SceneWiring.Shop(zones, panels.BuyCounter, panels.WeaponLogo, content.Weapons.levels.Select(w => WeaponLogos.Draw(w)).ToArray(), panels.BuyPrice, panels.BuyImage);
        panels.BuyButton.OnClick.Add(zones, nameof(MergeZones.BuyWeapon));
        zones._buyRefusal = RefusalShakeOn(panels.BuyButton, content.Tutorial);
        zonesObj.AddComponent<OutlineController>();
        var spot = MergeSpot(zonesObj, holders, content.Tutorial);
        if (holders.Length > 1) TutorialContent.AddDragPointer(tutorialUi.Parts[2], holders[1].Transform, holders[0].Transform, content.Tutorial);
        var mergeHint = tutorialUi.Parts[2].AddComponent<ActivationEvents>();
        mergeHint.onShown.Add(spot, nameof(LightChange.Show));
        mergeHint.onHidden.Add(spot, nameof(LightChange.Hide));

        // The game's door to the SDK's level events: level progression reports every start and win through it.
        var analyticsObj = new SceneObject("Analytics");
        analyticsObj.AddComponent<AnalyticsManager>();

        // Level progression survives scene loads and brings the level template with its field.
        var levelsObj = new SceneObject("Level progression") { SurvivesSceneLoad = true };
        var levels = levelsObj.AddComponent<LevelManager>();
        // Only the played level's template is built now; each other one when it is first loaded.
        levels._templateMaker = i => LevelTemplates.Build(i + 1, content.Levels[i], balloonTemplates);
        levels._templateCount = content.Levels.Count;
        levels.testLevelIndex = game.testLevelIndex;

        var bankObj = new SceneObject("Bank");
        SceneWiring.Bank(bankObj, panels.CoinsText);

        var effectsObj = new SceneObject("Particle pool");
        BuildParticlePool(effectsObj.AddComponent<ParticlePool>(), effectsObj, content.Feel.pop);

        // Juice: pop rings, hit flashes, shake and hit stop in the world; floating amounts and coin flights on a canvas of their own.
        var juiceCanvas = UiBuilder.Canvas("Juice UI", 5).SceneObject;
        var juiceObj = new SceneObject("Juice");
        Juice.Build(juiceObj, content.Feel, new JuiceUi(juiceCanvas, content.Feel, panels.CoinPill, panels.CoinIcon));
        HolderBadge.Build(juiceCanvas, holders, content.Feel.badge);

        var controllerObj = new SceneObject("Game");
        var controller = SceneWiring.Controller(controllerObj, panels.GamePanel, panels.Buttons, panels.WinPanel, confetti, zones, panels.LevelText, panels.EarnedText);
        controller._boostGravity = game.boostGravity;
        controller._normalGravity = game.normalGravity;
        panels.StartButton.OnClick.Add(controller, nameof(GameManager.StartGame));
        panels.NextButton.OnClick.Add(controller, nameof(GameManager.ToNextLevel));
        AdPanels.Build(panels, controllerObj);

        var soundObj = new SceneObject("Sound");
        var sound = soundObj.AddComponent<SoundBoard>();
        sound._table = content.Sounds;
        sound._coinsText = panels.CoinsText;

        var tutorialObj = new SceneObject("Tutorial");
        SceneWiring.Tutorial(tutorialObj, tutorialUi.Root, tutorialUi.Back, tutorialUi.Parts, tutorialUi.Reminder);
        var controls = tutorialObj.AddComponent<TutorialControls>();
        controls._startImage = panels.StartButton.Graphic as UiImage;
        controls._startShake = RefusalShakeOn(panels.StartButton, content.Tutorial);
        controls._refusedColor = content.Tutorial.RefusedGrey;
        panels.StartButton.OnClick.Add(controls, nameof(TutorialControls.StartPressed));

        // Creation order matters only in that every component is created before any first activation.
        foreach (var root in new[] { cameraObj, lightObj, analyticsObj, levelsObj, bankObj, effectsObj, zonesObj, controllerObj, soundObj, tutorialObj, canvas, juiceObj, juiceCanvas, overlay, tutorialUi.Root })
        {
            engine.Add(root);
        }
        SdkBootstrap.AddLauncher(engine);
    }

    // A refused press on a control shakes it the same way everywhere: the numbers live in the tutorial's table.
    private static RefusalShake RefusalShakeOn(UiButton button, TutorialTable table)
    {
        var shake = button.SceneObject.AddComponent<RefusalShake>();
        shake._target = button.GetComponent<UiRect>();
        shake._shakeDistance = table.refusedShakeCanvasUnits;
        shake._shakeSeconds = table.refusedShakeSeconds;
        shake._shakeHz = table.refusedShakeHz;
        return shake;
    }

    /// <summary>The spotlight's canvas: over the game's panels, under the tutorial's hints.</summary>
    public const int SpotlightSortOrder = 10;

    private static SceneObject BuildSpotlight(TutorialTable table)
    {
        var overlay = UiBuilder.Canvas("Spotlight", SpotlightSortOrder).SceneObject;
        var shade = UiBuilder.Panel(overlay, "Shade", UiLayout.Fill, PanelStyle.Fill(new Color(0, 0, 0, 0)));
        var background = shade.SceneObject;
        var spot = UiBuilder.Panel(overlay, "Spot", UiLayout.At(Vector2.Zero, Vector2.Zero, Vector2.Zero), GameStyles.Picture(GameSprites.Ring("Spot ring")));
        var env = overlay.AddComponent<BlackEnvieroment>();
        env.background = shade;
        env.darkest = table.shadeAlpha;
        env.mask = spot;
        var hole = background.AddComponent<SpotHole>();
        hole.spot = spot;
        hole.overlay = env;
        hole.softEdge = table.spotSoftEdgeCanvasUnits;
        hole.ringAlpha = table.spotRingAlpha;
        hole.unitsPerPixel = table.shadeUnitsPerPixel;
        return overlay;
    }

    /// <summary>
    /// What the merge step spotlights: a point between the first holder and the one the first purchase fills,
    /// so both weapons of the merge show through the shade.
    /// </summary>
    private static LightChange MergeSpot(SceneObject zonesObj, IReadOnlyList<Weapons> holders, TutorialTable table)
    {
        var first = holders[0].Transform.Position;
        var second = holders.Count > 1 ? holders[1].Transform.Position : first;
        var spotObj = SceneParts.Child(zonesObj, "Merge spot");
        spotObj.Transform.Position = (first + second) / 2f;
        var spot = spotObj.AddComponent<LightChange>();
        spot.size = table.spotDiameterCanvasUnits;
        return spot;
    }

    private static void BuildParticlePool(ParticlePool pool, SceneObject parent, PopFeel pop)
    {
        pool._mergeFx = Effects.Burst(parent, "Merge", Color.FromHex("#ffe066"), 40, 6f, 0.22f, 0.8f, 0.2f);
        pool._weaponDeath = Effects.Burst(parent, "Weapon breaks", Color.FromHex("#c9d2dc"), 24, 5f, 0.16f, 0.7f, 1.2f);
        pool._giftFx = Effects.Burst(parent, "Gift", Color.FromHex("#ff4fa3"), 30, 5f, 0.2f, 0.8f, 0.5f);
        pool._blueBoss = Effects.Burst(parent, "Blue boss", Color.FromHex("#3d7bff"), 80, 9f, 0.3f, 1.2f, 0.6f);
        pool._greenBoss = Effects.Burst(parent, "Green boss", Color.FromHex("#3ddc6a"), 80, 9f, 0.3f, 1.2f, 0.6f);
        pool.standHitFX = Pool(parent, "Hit", 8, Color.White, 6, 3f, 0.1f, 0.25f, 0f);
        pool.balloonFx = Pool(parent, "Pop", 10, Color.White, pop.shardCount, pop.shardSpeedUnitsPerSecond, pop.shardSizeUnits, pop.shardLifeSeconds, pop.shardGravityScale);
        foreach (var ps in pool.balloonFx) ps.Drag = pop.shardDragPerSecond;
        pool.liveCap = pop.liveParticleCap;
        pool.iceFx = Pool(parent, "Ice", 6, Color.FromHex("#c8f0ff"), 18, 5f, 0.14f, 0.6f, 1.2f);
        pool.metalFx = Pool(parent, "Metal", 6, Color.FromHex("#b5bec8"), 18, 5f, 0.14f, 0.6f, 1.5f);
        pool.RockFx = Pool(parent, "Rock", 6, Color.FromHex("#8b6f5a"), 18, 4f, 0.18f, 0.7f, 2f);
    }

    private static ParticleSystem[] Pool(SceneObject parent, string name, int size, Color color, int count, float speed, float particleSize, float life, float gravity)
    {
        var pool = new ParticleSystem[size];
        for (int i = 0; i < size; i++) pool[i] = Effects.Burst(parent, $"{name} {i}", color, count, speed, particleSize, life, gravity);
        return pool;
    }
}
