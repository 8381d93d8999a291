using System.Numerics;

namespace Popforge.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its transform's forward (+z when unrotated), y up. Screen points are in
/// pixels with the origin at the bottom left; the depth of a screen point is its distance along the forward axis.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees (60 by default).</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest drawn distance (0.3 by default).</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Farthest drawn distance (1000 by default).</summary>
    public float FarClip { get; set; } = 1000f;

    public Color ClearColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>
    /// World offset added to the camera's position for drawing only (a screen shake): picking, culling and
    /// screen conversions keep using the transform (zero by default).
    /// </summary>
    public Vector3 RenderOffset { get; set; }

    /// <summary>Cameras draw in ascending depth order.</summary>
    public float Depth { get; set; }

    /// <summary>
    /// The main camera of the engine the running host runs (<see cref="RunningHost"/>), null when none runs: for
    /// static code. A component asks its own engine's scene (<c>Scene.MainCamera</c>).
    /// </summary>
    public static Camera? Main => RunningHost.Find() is { } engine ? MainOf(engine) : null;

    /// <summary>The first active camera tagged "MainCamera" in <paramref name="e"/>, else its first active camera; null when there is none.</summary>
    internal static Camera? MainOf(Engine e)
    {
        if (e.mainCameraVersion == e.StructureVersion && e.mainCamera is { } cached && cached.IsActiveAndEnabled) return cached;
        Camera? first = null;
        Camera? tagged = null;
        // Searched again after the scene changed (pops change it often): a walk that makes no list.
        var roots = e.Roots;
        for (int i = 0; i < roots.Count && tagged is null; i++) Search(roots[i], ref first, ref tagged);
        e.mainCamera = tagged ?? first;
        e.mainCameraVersion = e.StructureVersion;
        return e.mainCamera;
    }

    // Active objects depth first, as the scene's own order: the first enabled camera, and the first tagged one.
    private static void Search(SceneObject obj, ref Camera? first, ref Camera? tagged)
    {
        if (!obj.ActiveSelf || obj.destroyed) return;
        var components = obj.components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Camera { Enabled: true } c) continue;
            first ??= c;
            if (c.CompareTag(MainCameraTag))
            {
                tagged = c;
                return;
            }
        }
        foreach (var child in obj.Transform.Children)
        {
            Search(child.SceneObject, ref first, ref tagged);
            if (tagged is not null) return;
        }
    }

    private float Aspect => Screen.Height == 0 ? 1f : (float)Screen.Width / Screen.Height;

    private float TanHalf => MathF.Tan(FieldOfView * MathF.PI / 360f);

    /// <summary>World point to screen pixels; z of the result is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rot = Transform.Rotation;
        var d = world - Transform.Position;
        float z = Vector3.Dot(d, Vector3.Transform(Vector3.UnitZ, rot));
        float x = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, rot));
        float y = Vector3.Dot(d, Vector3.Transform(Vector3.UnitY, rot));
        float th = TanHalf;
        float ndcX = x / (z * th * Aspect);
        float ndcY = y / (z * th);
        return new Vector3((ndcX + 1f) * 0.5f * Screen.Width, (ndcY + 1f) * 0.5f * Screen.Height, z);
    }

    /// <summary>Screen pixels (x, y) at depth z in front of the camera to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var rot = Transform.Rotation;
        float th = TanHalf;
        float ndcX = screen.X / Screen.Width * 2f - 1f;
        float ndcY = screen.Y / Screen.Height * 2f - 1f;
        float z = screen.Z;
        return Transform.Position
            + Vector3.Transform(Vector3.UnitX, rot) * (ndcX * z * th * Aspect)
            + Vector3.Transform(Vector3.UnitY, rot) * (ndcY * z * th)
            + Vector3.Transform(Vector3.UnitZ, rot) * z;
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var far = ScreenToWorldPoint(new Vector3(screen, 1f));
        var origin = Transform.Position;
        return new Ray(origin, Vector3.Normalize(far - origin));
    }

    private Dictionary<CameraEvent, List<CommandBuffer>> commandBuffers = new();

    /// <summary>Runs <paramref name="buffer"/> at <paramref name="evt"/> every frame this camera draws, until removed.</summary>
    public void AddCommandBuffer(CameraEvent evt, CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (!commandBuffers.TryGetValue(evt, out var list)) commandBuffers[evt] = list = new List<CommandBuffer>();
        list.Add(buffer);
    }

    /// <summary>Detaches one attachment of <paramref name="buffer"/> at <paramref name="evt"/>; nothing when it is not attached.</summary>
    public void RemoveCommandBuffer(CameraEvent evt, CommandBuffer buffer)
    {
        if (commandBuffers.TryGetValue(evt, out var list)) list.Remove(buffer);
    }

    /// <summary>Detaches every buffer at <paramref name="evt"/>.</summary>
    public void RemoveCommandBuffers(CameraEvent evt) => commandBuffers.Remove(evt);

    public void RemoveAllCommandBuffers() => commandBuffers.Clear();

    /// <summary>The buffers attached at <paramref name="evt"/>, in the order they run.</summary>
    public CommandBuffer[] GetCommandBuffers(CameraEvent evt) => commandBuffers.TryGetValue(evt, out var list) ? list.ToArray() : Array.Empty<CommandBuffer>();

    public int CommandBufferCount => commandBuffers.Values.Sum(l => l.Count);

    public IReadOnlyList<CommandBuffer> CommandBuffersAt(CameraEvent evt) => commandBuffers.TryGetValue(evt, out var list) ? list : Array.Empty<CommandBuffer>();

    /// <summary>
    /// Whether any part of a world box may be in view: a sphere around the box against the side, near and far
    /// planes of the view volume. Conservative: a box near a corner may pass while outside.
    /// </summary>
    public bool CanSee(Bounds bounds) => GetCullVolume().Contains(bounds.Center, bounds.Extents.Length());

    /// <summary>The camera's axes and view volume, taken once per frame so culling many renderers stays cheap.</summary>
    internal CullVolume GetCullVolume()
    {
        var rot = Transform.Rotation;
        float ty = TanHalf;
        float tx = ty * Aspect;
        return new CullVolume(Transform.Position, Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot), Vector3.Transform(Vector3.UnitZ, rot),
            tx, ty, 1f / MathF.Sqrt(1f + tx * tx), 1f / MathF.Sqrt(1f + ty * ty), NearClip, FarClip);
    }

    protected override void OnCopied(CopyMap map)
    {
        // A copied camera starts with no command buffers of its own; the original keeps its attachments.
        commandBuffers = new Dictionary<CameraEvent, List<CommandBuffer>>();
    }

    /// <summary>Column-major view and projection for a backend: right-handed conversion is the backend's job.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position), out var v);
            return v;
        }
    }
}

/// <summary>A half line: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
