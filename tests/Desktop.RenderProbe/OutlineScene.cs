using System.Numerics;
using Popforge.Game.NerlOutline;

namespace Popforge.Desktop.RenderProbe;

/// <summary>
/// The outline renderer's scene, 10 units in front of a camera that carries an outline system: two grey spheres
/// of radius 1, the left one (x = −1.5) marked for a red outline 6 pixels wide, the right one (x = +1.5) marked
/// for a green outline that is switched off.
/// </summary>
public static class OutlineScene
{
    public static readonly Color Background = new(0.1f, 0.2f, 0.3f);

    /// <summary>Frames to run before drawing: the marked objects register while the frames are prepared.</summary>
    public const int Frames = 3;

    public static void Build()
    {
        var camObj = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.Position = new Vector3(0, 0, -10);
        camObj.AddComponent<Camera>().ClearColor = Background;
        camObj.AddComponent<OutlineSystem>();
        Scene.Add(camObj);

        Sphere("Outlined", -1.5f, new Color(1, 0, 0), enabled: true);
        Sphere("Not outlined", 1.5f, new Color(0, 1, 0), enabled: false);
    }

    private static void Sphere(string name, float x, Color outline, bool enabled)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = new Vector3(x, 0, 0);
        obj.Transform.LocalScale = new Vector3(2f);
        MeshRenderer.Create(obj, MeshBuilder.Sphere(0.5f, 24, 16), new Color(0.6f, 0.6f, 0.6f), Shader.Find("Unlit"));
        var o = obj.AddComponent<OutlineObj>();
        o.color = outline;
        o.outlineWidth = 6f;
        o.Enabled = enabled;
        Scene.Add(obj);
    }
}
