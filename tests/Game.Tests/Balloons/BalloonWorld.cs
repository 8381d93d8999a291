using System.Numerics;
using Popforge.Game;

namespace Popforge.Game.Tests.Balloons;

/// <summary>
/// A small playing scene for balloon tests: the game controller, bank, effects and level progression with one
/// level whose field holds the balloons a test lays out.
/// </summary>
public sealed class BalloonWorld : IDisposable
{
    private BalloonWorld(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public BalloonSpawner Spawner => BalloonSpawner.Instance ?? throw new InvalidOperationException("the level has no field");

    public List<Balloon> Balloons => Spawner.Balloons;

    /// <summary>Builds the scene; <paramref name="field"/> puts balloon templates under the field object.</summary>
    public static BalloonWorld Create(Action<SceneObject> field, int visualLevel = 1, int seed = 1, Action<SceneObject>? extra = null)
    {
        var host = new HeadlessHost(seed);
        var world = new BalloonWorld(host);
        Prefs.SetInt("VisualCurrentLevel", visualLevel);
        host.Load(() =>
        {
            var level = new SceneObject("Level");
            var fieldObj = new SceneObject("Field");
            fieldObj.Transform.SetParent(level.Transform);
            var spawner = fieldObj.AddComponent<BalloonSpawner>();
            spawner._cameraZ = -20f;
            spawner._ballonParent = fieldObj.Transform;
            field(fieldObj);

            var game = new SceneObject("Game");
            game.AddComponent<GameManager>();
            var bank = game.AddComponent<Bank>();
            var coins = new SceneObject("Coins");
            coins.Transform.SetParent(game.Transform);
            bank._coinsText = coins.AddComponent<UiText>();
            game.AddComponent<ParticlePool>();
            var levels = game.AddComponent<LevelManager>();
            levels._levels = new List<SceneObject> { level };
            extra?.Invoke(game);
            Scene.Add(game);
        });
        host.Step();
        return world;
    }

    /// <summary>A balloon template of one kind at a position, with its settings.</summary>
    /// <param name="body">Gives the balloon a dynamic body (scene gravity scale 0, mass 1) and a circle collider of radius 0.4.</param>
    public static Balloon AddBalloon(SceneObject parent, Vector3 position, BalloonType type = BalloonType.Standart, float[]? health = null, float income = 1f, string name = "Balloon", bool body = false)
    {
        var obj = new SceneObject(name) { Tag = "Balloon" };
        obj.Transform.SetParent(parent.Transform);
        obj.Transform.Position = position;
        if (body)
        {
            var rb = obj.AddComponent<Rigidbody2D>();
            rb.GravityScale = 0f;
            rb.Mass = 1f;
            obj.AddComponent<CircleCollider2D>().Radius = 0.4f;
        }
        var balloon = obj.AddComponent<Balloon>();
        balloon.proparties = new BalloonProparties
        {
            Damage = 1f,
            Income = income,
            StartHealth = health ?? new[] { 3f },
            MyType = type,
        };
        return balloon;
    }

    /// <summary>
    /// Gives a balloon template its look: a child with a mesh renderer whose slots hold materials of the given
    /// names, and an animator on the balloon.
    /// </summary>
    public static MeshRenderer AddLook(Balloon balloon, params string[] slotMaterials)
    {
        var visual = new SceneObject("Visual");
        visual.Transform.SetParent(balloon.Transform, worldPositionStays: false);
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.SharedMaterials = slotMaterials.Select(n => (Material?)new Material(Shader.Standard, n)).ToArray();
        balloon.SceneObject.AddComponent<Animator>();
        return renderer;
    }

    public GameManager Game => GameManager.Instance;

    public Bank Bank => Bank.Instance;

    public void Dispose() => Host.Dispose();
}
