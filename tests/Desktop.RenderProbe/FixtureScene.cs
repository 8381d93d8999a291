using System.Numerics;

namespace Popforge.Desktop.RenderProbe;

/// <summary>
/// The scene the render tests read back, 10 units in front of the camera: a lit red sphere at x = +2 with a
/// green outline effect, an unlit blue box at x = −2 outlined in magenta through a command buffer, a lit
/// green cylinder below, a burst of still yellow particles above, a chest of two parts (orange body, cyan lid:
/// two sub-meshes in two material slots) at the bottom right, and a small white marker box at the bottom left,
/// farther away, whose middle the tests compare with the camera's own projection; and an orange trail left
/// along y = 4.5 by an object that moves from x = −3 to x = −1 over the first ten frames.
/// </summary>
public static class FixtureScene
{
    public static readonly Color Background = new(0.1f, 0.2f, 0.3f);

    public static readonly Vector3 MarkerPosition = new(-2.2f, -4.2f, 2f);

    /// <summary>Frames to run before drawing, so the trail has its length.</summary>
    public const int Frames = 10;

    public static void Build()
    {
        var camObj = Scene.Create("Main Camera");
        camObj.Tag = Camera.MainCameraTag;
        camObj.Transform.Position = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.ClearColor = Background;

        var lightObj = Scene.Create("Light");
        var light = lightObj.AddComponent<Light>();
        // Shining along +z, straight onto the faces that look at the camera.
        light.AmbientColor = new Color(0.2f, 0.2f, 0.2f);

        var sphere = Scene.Create("Sphere");
        sphere.Transform.Position = new Vector3(2, 0, 0);
        sphere.Transform.LocalScale = new Vector3(2f);
        MeshRenderer.Create(sphere, MeshBuilder.Sphere(), new Color(0.8f, 0.1f, 0.1f));
        var effect = sphere.AddComponent<OutlineEffect>();
        effect.OutlineColor = Color.Green;
        effect.OutlineWidth = 6f;

        var box = Scene.Create("Box");
        box.Transform.Position = new Vector3(-2, 0, 0);
        box.Transform.LocalScale = new Vector3(1.5f);
        var boxRenderer = MeshRenderer.Create(box, MeshBuilder.Box(), Color.Blue, Shader.Find("Unlit"));
        var block = new MaterialPropertyBlock();
        block.SetColor("_ColorOut", new Color(1, 0, 1));
        block.SetFloat("_OutWidth", 6f);
        block.SetInt("_UseScale", 0);
        boxRenderer.SetPropertyBlock(block);
        var buffer = new CommandBuffer("Outline Buffer");
        buffer.DrawRenderer(boxRenderer, new Material(Shader.Find("Custom/ObjOutline")!), 0);
        buffer.DrawRenderer(boxRenderer, new Material(Shader.Find("Custom/ClearPass")!), 0);
        cam.AddCommandBuffer(CameraEvent.BeforeForwardOpaque, buffer);

        var cylinder = Scene.Create("Cylinder");
        cylinder.Transform.Position = new Vector3(0, -3, 0);
        MeshRenderer.Create(cylinder, MeshBuilder.Cylinder(0.5f, 1f, 24), new Color(0.1f, 0.7f, 0.1f));

        var chest = Scene.Create("Chest");
        chest.Transform.Position = new Vector3(2, -3.5f, 0);
        var chestMesh = MeshBuilder.Compose("Chest",
            (MeshBuilder.Box(new Vector3(1.2f, 0.6f, 0.8f)), Matrix4x4.CreateTranslation(0, -0.2f, 0)),
            (MeshBuilder.Box(new Vector3(1.2f, 0.3f, 0.8f)), Matrix4x4.CreateTranslation(0, 0.3f, 0)));
        var chestRenderer = chest.AddComponent<MeshRenderer>();
        chestRenderer.Mesh = chestMesh;
        var unlit = Shader.Find("Unlit")!;
        chestRenderer.SharedMaterials = new Material?[] { new(unlit, "Chest body") { Color = new Color(1f, 0.5f, 0f) }, new(unlit, "Chest lid") { Color = Color.Blue } };
        // The lid's slot gets its colour from a property block.
        var lidBlock = new MaterialPropertyBlock();
        lidBlock.SetColor("_Color", new Color(0f, 1f, 1f));
        chestRenderer.SetPropertyBlock(lidBlock, 1);

        // A balloon with a see-through overlay in a second slot, as crack stages are drawn.
        var cracked = Scene.Create("Cracked balloon");
        cracked.Transform.Position = new Vector3(-0.6f, 1.2f, 0);
        var crackedRenderer = MeshRenderer.Create(cracked, MeshBuilder.Sphere(), Color.Blue);
        crackedRenderer.SharedMaterials = new Material?[] { crackedRenderer.SharedMaterial, new(Shader.Standard, "Crack") { Color = new Color(1f, 0f, 0f, 0.5f) } };

        var marker = Scene.Create("Marker");
        marker.Transform.Position = MarkerPosition;
        MeshRenderer.Create(marker, MeshBuilder.Box(new Vector3(0.3f)), Color.White, unlit);

        var comet = Scene.Create("Comet");
        comet.Transform.Position = new Vector3(-3f, 4.5f, 0);
        comet.AddComponent<Slide>();
        var trail = comet.AddComponent<TrailRenderer>();
        trail.Time = 5f;
        trail.StartWidth = 0.4f;
        trail.EndWidth = 0.4f;
        trail.ColorGradient = Gradient.Between(new Color(1f, 0.5f, 0f), new Color(1f, 0.5f, 0f));

        var fx = Scene.Create("Sparks");
        fx.Transform.Position = new Vector3(0, 3, 0);
        var ps = fx.AddComponent<ParticleSystem>();
        ps.StartSpeed = 0f;
        ps.StartSize = 1.2f;
        ps.Randomness = 0f;
        ps.BurstCount = 3;
        ps.StartLifetime = 10f;
        ps.StartColor = Color.Yellow;
        ps.Play();
    }

    /// <summary>Moves its object 0.2 units to the right each frame for the first ten frames.</summary>
    private sealed class Slide : Component
    {
        private int frames;

        protected override void OnFrame()
        {
            if (++frames > Frames) return;
            Transform.Position += new Vector3(0.2f, 0, 0);
        }
    }
}
