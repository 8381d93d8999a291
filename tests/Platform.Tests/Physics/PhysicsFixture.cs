/*
 * Builds the objects the physics tests share and records what reaches them. Ball and Wall create
 * objects in the current scene, so the tests hold a HeadlessHost while they call them.
 * PhysicsRecorder turns each event into a short string, which lets a test compare kind, number and
 * order in one list.
 */
using System.Numerics;

namespace Popforge.Platform.Tests.Physics;

/// <summary>Small scenes for the physics tests: bodies, walls and a camera, stepped one physics step per frame.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// Tests pass this as the frame length; 50 frames make one second.
    /// </summary>
    public const float Step = 0.02f;

    public static SceneObject Ball(string name, Vector2 at, float radius = 0.5f, RigidbodyType2D type = RigidbodyType2D.Dynamic, bool trigger = false)
    {
        var obj = Scene.Create(name);
        obj.Transform.Position = new Vector3(at, 0f);
        var rb = obj.AddComponent<Rigidbody2D>();
        rb.BodyType = type;
        var c = obj.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return obj;
    }

    /// <summary>
    /// A wall gets a collider but no Rigidbody2D, so it stays where it is put.
    /// </summary>
    public static SceneObject Wall(string name, Vector2 at, Vector2 size)
    {
        var obj = Scene.Create(name);
        obj.Transform.Position = new Vector3(at, 0f);
        obj.AddComponent<BoxCollider2D>().Size = size;
        return obj;
    }

    /// <summary>A camera at z = −10 looking along +z, as the game's camera.</summary>
    public static Camera MainCamera(float z = -10f)
    {
        var obj = Scene.Create("camera");
        obj.Tag = Camera.MainCameraTag;
        obj.Transform.Position = new Vector3(0f, 0f, z);
        return obj.AddComponent<Camera>();
    }
}

/// <summary>Writes down every trigger entry and pointer event its object receives.</summary>
public sealed class PhysicsRecorder : Component, ITriggerHandler, IPointerDownHandler, IPointerDragHandler, IPointerHoverHandler, IPointerUpHandler
{
    public readonly List<string> Events = new();
    public readonly List<Collider2D> Entered = new();
    public Action<Collider2D>? OnEnter;

    public void OnTriggerEnter(Collider2D other)
    {
        // Both lists are filled before the callback runs, so the callback already finds this entry
        // in them.
        Entered.Add(other);
        Events.Add("enter " + other.SceneObject.Name);
        OnEnter?.Invoke(other);
    }

    public void OnPointerDown() => Events.Add("down");

    public void OnPointerDrag() => Events.Add("drag");

    public void OnPointerHover() => Events.Add("hover");

    public void OnPointerUp() => Events.Add("up");

    /// <summary>
    /// The whole string has to match: "enter" alone does not count "enter wall".
    /// </summary>
    public int Count(string e) => Events.Count(x => x == e);
}
