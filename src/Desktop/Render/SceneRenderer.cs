using System.Numerics;
using Raylib_cs;
using PColor = Popforge.Platform.Core.Color;

namespace Popforge.Desktop.Render;

/// <summary>
/// Draws what the engine's cameras see (prepared by the engine's render pass: culled renderers, before-render
/// hooks run) into a rectangle of the current target. Per camera, in ascending depth: clear (colour for the
/// first camera, depth only for later ones), then the passes over one <see cref="ViewContext"/>: command
/// buffers attached before the opaque pass, outline effects (<see cref="OutlinePass"/>), opaque meshes
/// (<see cref="OpaquePass"/>: own programs, equal meshes instanced, lit spheres as camera-facing quads),
/// command buffers after the opaque pass, then the see-through things far to near (<see cref="BlendedPass"/>:
/// spheres, meshes, trails, particles). The UI is drawn over the picture afterwards by the UI pass
/// (Ui/UiCanvasRenderer). Create it after the window exists; call
/// <see cref="DrawScene(Engine, int, int, int, int)"/> between BeginDrawing and the UI.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int CullBack = 1;

    private readonly RenderResources resources;
    private readonly RendererFaults faults = new();
    private readonly VisibleLists lists;
    private readonly CommandBufferPass commandBuffers;
    private readonly OutlinePass outlines;
    private readonly OpaquePass opaque;
    private readonly BlendedPass blended;
    private readonly RenderCounts counts = new();
    private bool disposed;

    /// <param name="shaderDirectory">Where the GLSL lies; content/shaders by default.</param>
    public SceneRenderer(string? shaderDirectory = null)
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("SceneRenderer needs the window: create it after InitWindow");
        resources = new RenderResources(shaderDirectory ?? Path.Combine(Resources.ContentRoot, "shaders"));
        var painter = new MaterialPainter(resources);
        var spheres = new SphereImpostors(resources);
        lists = new VisibleLists(resources, faults);
        commandBuffers = new CommandBufferPass(resources, painter);
        outlines = new OutlinePass(resources, painter);
        opaque = new OpaquePass(resources, painter, spheres, faults);
        blended = new BlendedPass(resources, painter, spheres);
    }

    /// <summary>Equal meshes in one draw call each (true by default); false draws every object by itself, for comparison.</summary>
    public bool UseInstancing { get; set; } = true;

    /// <summary>Lit spheres as camera-facing quads that draw the exact sphere (true by default); false draws their meshes.</summary>
    public bool UseSphereQuads { get; set; } = true;

    /// <summary>Counts of the last drawn frame.</summary>
    public RenderStats LastFrame { get; private set; }

    /// <summary>Draws the scene into (x, y, width, height) of the window, pixels from its top left.</summary>
    public void DrawScene(Engine engine, int x, int y, int width, int height)
    {
        // The framebuffer may hold more pixels than the window has points (HiDPI).
        float sx = Raylib.GetScreenWidth() > 0 ? (float)Raylib.GetRenderWidth() / Raylib.GetScreenWidth() : 1f;
        float sy = Raylib.GetScreenHeight() > 0 ? (float)Raylib.GetRenderHeight() / Raylib.GetScreenHeight() : 1f;
        DrawScene(engine, (int)(x * sx), (int)(y * sy), (int)(width * sx), (int)(height * sy), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>Draws the scene into (x, y, width, height) of a target of the given size (a render texture, say).</summary>
    public void DrawScene(Engine engine, int x, int y, int width, int height, int targetWidth, int targetHeight)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        counts.Reset();
        if (width <= 0 || height <= 0)
        {
            LastFrame = default;
            return;
        }
        resources.Meshes.BeginFrame();
        var pass = engine.Rendering;
        var light = FrameLight.From(pass.Light);
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        // GL counts viewport rows from the bottom.
        var viewport = new RenderViewport(x, targetHeight - y - height, width, height);
        Rlgl.Viewport(viewport.X, viewport.GlY, width, height);
        try
        {
            // Index loops: the pass hands out read-only lists, whose foreach would box an enumerator every frame.
            var views = pass.Views;
            bool wholeTarget = x == 0 && y == 0 && width == targetWidth && height == targetHeight;
            for (int i = 0; i < views.Count; i++) DrawView(pass, views[i], viewport, wholeTarget, light, i == 0);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
            Rlgl.Viewport(0, 0, targetWidth, targetHeight);
            Rlgl.DisableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullBack);
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.SetTexture(0);
        }
        LastFrame = counts.ToStats(pass.Views.Count);
    }

    private void DrawView(RenderPass pass, CameraView v, RenderViewport viewport, bool wholeTarget, FrameLight light, bool first)
    {
        var camera = v.Camera;
        Clear(viewport, wholeTarget, first, camera.ClearColor);

        var t = camera.Transform;
        var eye = Mirror.Point(t.Position + camera.RenderOffset);
        var view = Raymath.MatrixLookAt(eye, eye + Mirror.Direction(t.Forward), Mirror.Direction(t.Up));
        var projection = Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, (double)viewport.Width / viewport.Height, camera.NearClip, camera.FarClip);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        lists.Gather(v.Visible, t.Position, UseInstancing, UseSphereQuads);
        var context = new ViewContext(camera, view, projection, viewport, light, lists, pass.Outlines, pass.ParticleSystems, counts);
        commandBuffers.Run(context, CameraEvent.BeforeForwardOpaque);
        outlines.Draw(context);
        opaque.Draw(context);
        commandBuffers.Run(context, CameraEvent.AfterForwardOpaque);
        blended.Draw(context);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Clears the camera's viewport. One that covers the whole target is cleared without a scissor: the same
    /// pixels, and a clear of whole buffers, which a driver can fold into the window's own clear of the frame
    /// instead of filling a rectangle.
    /// </summary>
    private static void Clear(RenderViewport viewport, bool wholeTarget, bool colour, PColor clearColor)
    {
        Rlgl.DrawRenderBatchActive();
        if (!wholeTarget) viewport.Scissor();
        if (colour)
        {
            var c = RenderColors.ToBytes(clearColor.WithAlpha(1f));
            Rlgl.ClearColor(c.R, c.G, c.B, 255);
        }
        else
        {
            Rlgl.ColorMask(false, false, false, false);
        }
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        resources.Dispose();
    }
}
