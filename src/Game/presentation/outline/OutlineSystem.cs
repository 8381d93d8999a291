namespace Popforge.Game.NerlOutline;

/// <summary>
/// On a camera: collects every outlined object a camera is about to draw this frame and draws their outlines
/// from one command buffer that runs before that camera's opaque pass, farthest object first, each object's
/// outline pass and then its clear pass per sub-mesh. Registrations last one frame. Nothing is cached between
/// registrations: with n outlined objects in view the buffer is built n times a frame and only the last runs.
/// The state is shared by every instance, for the life of the app.
/// </summary>
public sealed class OutlineSystem : Component
{
    public const string OutlineShaderName = "Custom/ObjOutline";
    public const string ClearShaderName = "Custom/ClearPass";
    public const string BufferName = "Outline Buffer";

    private sealed class SharedState
    {
        public Material? clearPass;
        public Material? writePass;
        public readonly Dictionary<Camera, CommandBuffer> buffers = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<Camera, HashSet<OutlineObj>> outlines = new(ReferenceEqualityComparer.Instance);
        public readonly Dictionary<Camera, bool> inited = new(ReferenceEqualityComparer.Instance);
        public bool isDestroy;
    }

    // One app run is one engine: the engine holds the maps, so a new engine starts with fresh ones. The static
    // reads answer for the running engine; the system and the registrations use their own object's engine.
    private static SharedState S => RunningEngine.State<SharedState>();

    private SharedState Own => OwnEngine.State<SharedState>();

    private static SharedState Of(Camera cam) => cam.OwnEngine.State<SharedState>();

    /// <summary>Drawn over each object's sub-meshes right after its outline.</summary>
    public static Material? clearPass => S.clearPass;

    /// <summary>Draws the outline from the renderer's "_ColorOut", "_OutWidth" and "_UseScale".</summary>
    public static Material? writePass => S.writePass;

    /// <summary>The outline buffer attached to each camera now.</summary>
    public static IReadOnlyDictionary<Camera, CommandBuffer> _buffers => S.buffers;

    /// <summary>The objects registered for each camera in this frame.</summary>
    public static IReadOnlyDictionary<Camera, HashSet<OutlineObj>> _outlines => S.outlines;

    /// <summary>True once a buffer has been built for the camera.</summary>
    public static IReadOnlyDictionary<Camera, bool> _inited => S.inited;

    /// <summary>True after an outline system was destroyed, until another one is created; no outlines are drawn meanwhile.</summary>
    public static bool isDestroy => S.isDestroy;

    protected override void OnCreate() => Own.isDestroy = false;

    protected override void OnDestroyed() => Own.isDestroy = true;

    protected override void OnEnabled()
    {
        Own.clearPass = new Material(FindShader(ClearShaderName), ClearShaderName);
        Own.writePass = new Material(FindShader(OutlineShaderName), OutlineShaderName);
    }

    protected override void OnDisabled()
    {
        var s = Own;
        foreach (var cam in s.buffers.Keys.ToArray()) Clear(s, cam);
    }

    // Last frame's registrations and buffers go; this frame's cameras register their objects again.
    protected override void OnFrame()
    {
        var s = Own;
        s.outlines.Clear();
        foreach (var (cam, buffer) in s.buffers) cam.RemoveCommandBuffer(CameraEvent.BeforeForwardOpaque, buffer);
        s.buffers.Clear();
    }

    /// <summary>Registers <paramref name="o"/> for <paramref name="cam"/> in this frame and rebuilds that camera's buffer.</summary>
    public static void Add(OutlineObj o, Camera cam)
    {
        var s = Of(cam);
        if (s.outlines.TryGetValue(cam, out var set))
        {
            set.Remove(o);
            set.Add(o);
        }
        else
        {
            s.outlines[cam] = new HashSet<OutlineObj>(ReferenceEqualityComparer.Instance) { o };
        }
        UpdateRender(s, cam);
    }

    /// <summary>Unregisters <paramref name="o"/> for <paramref name="cam"/> and rebuilds that camera's buffer.</summary>
    public static void Remove(OutlineObj o, Camera cam)
    {
        var s = Of(cam);
        if (s.outlines.TryGetValue(cam, out var set)) set.Remove(o);
        UpdateRender(s, cam);
    }

    private static void Clear(SharedState s, Camera cam)
    {
        if (!s.inited.TryGetValue(cam, out bool inited) || !inited || !s.buffers.TryGetValue(cam, out var buffer)) return;
        if (!cam.Exists)
        {
            s.inited.Remove(cam);
            s.buffers.Remove(cam);
            return;
        }
        cam.RemoveCommandBuffer(CameraEvent.BeforeForwardOpaque, buffer);
    }

    private static void UpdateRender(SharedState s, Camera cam)
    {
        // There is no scene editor in this game: a destroyed system always stops the outlines.
        if (s.isDestroy) return;
        Clear(s, cam);
        var buffer = new CommandBuffer(BufferName);
        if (!s.outlines.TryGetValue(cam, out var set)) return;
        // Without an enabled system there are no pass materials to draw with.
        if (s.writePass is not { } write || s.clearPass is not { } clear) return;
        var camPos = cam.Transform.Position;
        var ordered = set.OrderBy(o => System.Numerics.Vector3.Distance(o.Transform.Position, camPos)).Reverse();
        foreach (var o in ordered)
        {
            var r = o.Render;
            if (r is null || !r.Exists || o.SubMeshCount < 1) continue;
            for (int i = 0; i < o.SubMeshCount; i++) buffer.DrawRenderer(r, write, i, -1);
            for (int i = 0; i < o.SubMeshCount; i++) buffer.DrawRenderer(r, clear, i, -1);
        }
        cam.AddCommandBuffer(CameraEvent.BeforeForwardOpaque, buffer);
        s.buffers[cam] = buffer;
        s.inited[cam] = true;
    }

    private static Shader FindShader(string name)
        => Shader.Find(name) ?? throw new InvalidOperationException($"outline: the shader '{name}' is not known (content/shaders)");
}
