namespace Popforge.Platform.Rendering;

/// <summary>
/// The engine's render preparation, run every frame after deferred destruction, with or without a window:
/// for each enabled camera in ascending <see cref="Camera.Depth"/>, the active renderers it can see (culled
/// by their world boxes), then the per-object before-render hook once per camera and object that camera will
/// draw. A window's renderer then draws <see cref="Views"/>; headless runs stop here, so tests see the hooks,
/// the visibility and the command buffers exactly as the window would.
/// </summary>
public sealed class RenderPass : IFrameSystem
{
    private readonly List<CameraView> views = new();
    private readonly List<CameraView> spareViews = new();
    private readonly HashSet<SceneObject> hooked = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<ParticleSystem> particleSystems = new();
    private readonly List<OutlineEffect> outlines = new();
    private readonly List<Light> lights = new();
    private int version = -1;

    /// <summary>Cameras of the last frame with what each saw, in drawing order.</summary>
    public IReadOnlyList<CameraView> Views => views;

    /// <summary>Active particle systems (drawn by every camera that sees their particles).</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems;

    /// <summary>Enabled outline effects on active objects.</summary>
    public IReadOnlyList<OutlineEffect> Outlines => outlines;

    /// <summary>The scene's light: the first active light, or null.</summary>
    public Light? Light => lights.Count > 0 ? lights[0] : null;

    public FramePhase Phase => FramePhase.Render;

    private static readonly Type[] hooks = [typeof(IWillRenderHandler)];

    string IEngineSystem.Name => "render preparation";

    IReadOnlyList<Type> IEngineSystem.Hooks => hooks;

    void IFrameSystem.Run(Engine engine) => Prepare(engine);

    /// <summary>Culls and runs the before-render hooks for this frame.</summary>
    public void Prepare(Engine engine)
    {
        if (version != engine.StructureVersion)
        {
            version = engine.StructureVersion;
            Collect(engine);
        }
        foreach (var r in renderers) r.IsVisible = false;
        int used = 0;
        foreach (var cam in cameras)
        {
            if (!cam.Exists || !cam.IsActiveAndEnabled) continue;
            CameraView view;
            if (used < views.Count)
            {
                view = views[used];
                view.Camera = cam;
                view.Visible.Clear();
            }
            else
            {
                // A camera that comes back gets a view kept from before, its list already grown.
                if (spareViews.Count > 0)
                {
                    view = spareViews[^1];
                    spareViews.RemoveAt(spareViews.Count - 1);
                    view.Camera = cam;
                    view.Visible.Clear();
                }
                else
                {
                    view = new CameraView(cam);
                }
                views.Add(view);
            }
            used++;
            var volume = cam.GetCullVolume();
            foreach (var r in renderers)
            {
                if (!r.Exists) continue;
                r.GetCullSphere(out var center, out float radius);
                if (!volume.Contains(center, radius)) continue;
                r.IsVisible = true;
                view.Visible.Add(r);
            }
            RunHooks(engine, cam, view);
        }
        while (views.Count > used)
        {
            var spare = views[^1];
            views.RemoveAt(views.Count - 1);
            spare.Visible.Clear();
            spareViews.Add(spare);
        }
    }

    private void RunHooks(Engine engine, Camera cam, CameraView view)
    {
        hooked.Clear();
        // A hook may disable or destroy things; it never changes which renderers this camera draws this frame.
        int n = view.Visible.Count;
        for (int i = 0; i < n; i++)
        {
            var obj = view.Visible[i].SceneObject;
            if (!hooked.Add(obj)) continue;
            var comps = obj.components;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (!c.Enabled || c is not IWillRenderHandler handler) continue;
                try
                {
                    handler.OnWillRender(cam);
                }
                catch (Exception e)
                {
                    engine.ReportFault(c, "before-render", e);
                }
            }
        }
    }

    private void Collect(Engine engine)
    {
        cameras.Clear();
        // Renderers that leave the list (disabled, deactivated, destroyed) are no longer seen.
        foreach (var r in renderers) r.IsVisible = false;
        renderers.Clear();
        particleSystems.Clear();
        outlines.Clear();
        lights.Clear();
        foreach (var root in engine.Roots) Collect(root);
        // Stable insertion sort: cameras of equal depth keep scene order.
        for (int i = 1; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Depth > cam.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = cam;
        }
    }

    private void Collect(SceneObject obj)
    {
        if (!obj.ActiveSelf || obj.destroyed) return;
        foreach (var c in obj.components)
        {
            if (!c.Enabled) continue;
            switch (c)
            {
                case Renderer r: renderers.Add(r); break;
                case Camera cam: cameras.Add(cam); break;
                case ParticleSystem ps: particleSystems.Add(ps); break;
                case OutlineEffect o: outlines.Add(o); break;
                case Light l: lights.Add(l); break;
            }
        }
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject);
    }
}
