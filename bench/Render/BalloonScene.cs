using System.Numerics;

namespace Popforge.Bench.Render;

/// <summary>
/// The picture the render benchmark draws: a camera 20 units in front of a field of lit balloons (one shared
/// 10-segment sphere mesh, a colour per balloon through property blocks) that fills the 9:16 view, ten
/// weapons circling with trails, and two looping particle systems of 100 particles each.
/// </summary>
internal static class BalloonScene
{
    public static void Build(Engine engine, int balloons, bool sphereMarked)
    {
        var camObj = engine.Scene.Create("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.Position = new Vector3(0, 0, -20);
        camObj.AddComponent<Camera>().ClearColor = new Color(0.19f, 0.3f, 0.47f);
        var light = engine.Scene.Create("Light");
        light.Transform.EulerAngles = new Vector3(30, -20, 0);
        light.AddComponent<Light>();

        var mesh = MeshBuilder.Sphere(0.5f, 10, 10);
        if (!sphereMarked)
        {
            // The same triangles, no longer known to be a sphere: drawn as meshes.
            var copy = new Mesh("Balloon mesh");
            copy.SetGeometry(mesh.Vertices.ToArray(), mesh.Normals.ToArray(), mesh.Uv.ToArray(), new[] { mesh.GetIndices(0).ToArray() });
            mesh = copy;
        }
        var material = new Material(Shader.Standard, "Balloon");
        var palette = new[] { new Color(0.9f, 0.2f, 0.2f), new Color(0.2f, 0.6f, 0.95f), new Color(0.95f, 0.8f, 0.2f), new Color(0.4f, 0.85f, 0.3f), new Color(0.8f, 0.4f, 0.9f) };
        var block = new MaterialPropertyBlock();
        int cols = 20;
        int rows = (balloons + cols - 1) / cols;
        for (int i = 0; i < balloons; i++)
        {
            int r = i / cols;
            int c = i % cols;
            var b = engine.Scene.Create("Balloon");
            b.Tag = "Balloon";
            b.Transform.Position = new Vector3(-6f + c * 0.63f + (r % 2) * 0.3f, 10.5f - r * 21f / Math.Max(1, rows - 1), (i % 3) * 0.2f);
            b.Transform.LocalScale = new Vector3(0.55f);
            var renderer = b.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.SharedMaterial = material;
            block.SetColor("_Color", palette[i % palette.Length]);
            renderer.SetPropertyBlock(block);
        }

        for (int i = 0; i < 10; i++)
        {
            var w = engine.Scene.Create("Weapon");
            var mover = w.AddComponent<Circler>();
            mover.Phase = i * 0.6f;
            mover.Radius = 1.5f + i * 0.4f;
            MeshRenderer.Create(w, MeshBuilder.Box(new Vector3(0.3f, 0.6f, 0.3f)), new Color(0.8f, 0.8f, 0.85f));
            var trail = w.AddComponent<TrailRenderer>();
            trail.Time = 0.6f;
            trail.StartWidth = 0.25f;
            trail.ColorGradient = Gradient.Between(new Color(1, 1, 1, 0.9f), new Color(1, 1, 1, 0));
        }

        for (int i = 0; i < 2; i++)
        {
            var fx = engine.Scene.Create("Sparks");
            fx.Transform.Position = new Vector3(i == 0 ? -3 : 3, -2, -1);
            var ps = fx.AddComponent<ParticleSystem>();
            ps.Loop = true;
            ps.Duration = 1f;
            ps.StartLifetime = 5f;
            ps.Randomness = 0f;
            ps.BurstCount = 20;
            ps.StartSpeed = 0.6f;
            ps.StartColor = new Color(1f, 0.85f, 0.3f);
            ps.MaxParticles = 100;
            ps.PlayOnAwake = true;
        }
    }

    /// <summary>Moves its object round a circle, one turn every 2 s, so its trail keeps a length.</summary>
    private sealed class Circler : Component
    {
        public float Phase;
        public float Radius = 2f;

        protected override void OnFrame()
        {
            float a = Time.GameTime * MathF.PI + Phase;
            Transform.Position = new Vector3(MathF.Cos(a) * Radius, MathF.Sin(a) * Radius, -1.5f);
        }
    }
}
