using System.Numerics;
using Popforge.Game;

namespace Popforge.Bench.Balloons;

/// <summary>
/// The scene of the field-run benchmark: walls, a generated field of standard balloons with bodies, the
/// following camera with the optimizer as its child, and a popper that plays the weapons' part.
/// </summary>
internal sealed class FieldRun : IDisposable
{
    public const float Density = 2.5f;
    public const float HalfWidth = 3.5f;
    public const int PopEvery = 4;

    /// <summary>The freeze line sits this far below the camera.</summary>
    /// <summary>
    /// The freeze line sits this far below the camera: at z = −20 with a 60° view the camera sees 11.5 units
    /// above and below its centre, so everything out of sight below is frozen.
    /// </summary>
    public const float LineBelowCamera = 12f;

    /// <summary>Seconds between optimizer passes.</summary>
    public const float PassInterval = 0.25f;

    private readonly HeadlessHost host = new(seed: 3);
    private int frame;

    /// <param name="look">Gives every balloon a mesh renderer with the upright "Balloon" material, so the frame also
    /// pays the render preparation (culling, before-render hooks) a window would.</param>
    /// <param name="ui">Adds the game's panels (coins, level, buttons) on a canvas, as a drawn frame of the game shows them.</param>
    public FieldRun(int count, bool optimizer, bool look, bool ui = false)
    {
        // Without UI the UI pointer pass has nothing to do.
        if (!ui) host.Engine.Systems.Remove<UiPointerPhase>();
        float height = count / Density;
        host.Load(() =>
        {
            Wall(host.Engine, new Vector3(0, -0.5f, 0), new Vector2(2 * HalfWidth + 4, 1));
            Wall(host.Engine, new Vector3(-HalfWidth - 1.5f, height / 2, 0), new Vector2(1, height + 20));
            Wall(host.Engine, new Vector3(HalfWidth + 1.5f, height / 2, 0), new Vector2(1, height + 20));

            var template = new SceneObject("Standart") { Tag = "Balloon" };
            var rb = template.AddComponent<Rigidbody2D>();
            rb.GravityScale = 0f;
            rb.Mass = 1f;
            template.AddComponent<CircleCollider2D>().Radius = 0.4f;
            if (look)
            {
                var visual = new SceneObject("Visual");
                visual.Transform.SetParent(template.Transform, worldPositionStays: false);
                visual.AddComponent<MeshRenderer>().Mesh = Mesh;
                visual.GetComponent<MeshRenderer>()!.SharedMaterials = new Material?[] { UprightMaterial };
            }
            template.AddComponent<Balloon>().proparties = new BalloonProparties
            {
                Damage = 1,
                Income = 1,
                StartHealth = new[] { 1f },
                MyType = BalloonType.Standart,
            };

            var field = new SceneObject("Field");
            var spawner = field.AddComponent<BalloonSpawner>();
            spawner._balloons = new[] { template };
            spawner._count = new[] { count };
            spawner._xRange = new[] { HalfWidth - 0.5f };
            spawner._density = Density;
            spawner.startPos = new Vector3(0, 0.5f, 0);
            spawner._scales = new[] { 1f };
            spawner._cameraZ = -20f;
            spawner._ballonParent = field.Transform;
            host.Engine.Scene.Add(field);
            // Laid out as the designer's command does it, then kept by the level: the live list is rebuilt at
            // first activation from the balloons under the field.
            spawner.Generate();

            var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
            camera.Transform.Position = new Vector3(0, height + 5, -20);
            camera.AddComponent<Camera>();
            var follow = camera.AddComponent<CameraController>();
            follow._offset = new Vector3(0, 2, 0);
            follow._speed = 4f;
            var line = new SceneObject("Optimizer");
            line.Transform.SetParent(camera.Transform, worldPositionStays: false);
            line.Transform.LocalPosition = new Vector3(0, -LineBelowCamera, 0);
            var opt = line.AddComponent<Optimizer>();
            opt._cdTime = PassInterval;
            opt.Enabled = optimizer;
            host.Engine.Scene.Add(camera);

            if (ui)
            {
                var canvas = UiBuilder.Canvas("UI", 0).SceneObject;
                GamePanels.Build(canvas);
                host.Engine.Scene.Add(canvas);
            }

            var game = new SceneObject("Game");
            game.AddComponent<GameManager>();
            game.AddComponent<Bank>();
            game.AddComponent<ParticlePool>();
            var levels = game.AddComponent<LevelManager>();
            levels._levels = new List<SceneObject> { new("EmptyLevel") };
            host.Engine.Scene.Add(game);
        });
        host.Step(0.02f);
        var spawnerNow = BalloonSpawner.Instance!;
        // The field as the level starts it: frozen below the line from the first pass on, or all simulated.
        foreach (var b in spawnerNow.Balloons)
        {
            if (optimizer) b.EnableOptimize();
            else b.DisableOptimize();
        }
        CameraController.Instance!.StartFollow();
    }

    private static readonly Mesh Mesh = MeshBuilder.Sphere(0.4f, 10, 6);
    private static readonly Material UprightMaterial = new(Shader.Standard, Balloon.UprightMaterialName);

    private static void Wall(Engine engine, Vector3 at, Vector2 size)
    {
        var wall = new SceneObject("Wall");
        wall.Transform.Position = at;
        wall.AddComponent<BoxCollider2D>().Size = size;
        engine.Scene.Add(wall);
    }

    /// <summary>One frame holding one physics step; every few frames the highest balloon pops.</summary>
    public void Frame()
    {
        if (++frame % PopEvery == 0)
        {
            var top = BalloonSpawner.Instance!.GetHighestBalloon();
            top?.SceneObject.GetComponent<Balloon>()?.TakeDamage(1f);
        }
        host.Step(0.02f);
    }

    public int DynamicCount()
    {
        int n = 0;
        foreach (var b in BalloonSpawner.Instance!.Balloons)
        {
            if (b._rb is { BodyType: RigidbodyType2D.Dynamic }) n++;
        }
        return n;
    }

    public Engine Engine => host.Engine;

    public void Dispose() => host.Dispose();
}
