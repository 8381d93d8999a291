/*
 * Checks which objects a camera draws, which hooks run before drawing, and how command buffers are
 * kept on a camera. A host step renders a frame: it fills the list of views, updates IsVisible on
 * the renderers and calls OnWillRender on components beside a visible renderer. RenderWatcher
 * records those calls by camera name, so a test can read their order and number. The command
 * buffer test takes no step and looks only at what was recorded.
 */
using System.Numerics;
using Xunit;

namespace Popforge.Platform.Tests.Rendering;

/// <summary>Notes every camera that is about to draw its object.</summary>
public sealed class RenderWatcher : Component, IWillRenderHandler
{
    /// <summary>
    /// Names pile up over the steps and are not cleared, so a test that steps twice sees the calls
    /// of both frames.
    /// </summary>
    public List<string> Seen = new();

    public void OnWillRender(Camera camera) => Seen.Add(camera.Name);
}

public sealed class RenderPassTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The camera is not turned, and in these tests it looks along +z: from z −20 it sees the
    /// origin, while a ball at z −25 is behind it.
    /// </summary>
    private static Camera AddCamera(string name, Vector3 position, float depth = 0)
    {
        var obj = Scene.Create(name);
        obj.Transform.Position = position;
        var cam = obj.AddComponent<Camera>();
        cam.Depth = depth;
        return cam;
    }

    /// <summary>
    /// The watcher sits on the same object as the renderer, since the hook is called on the
    /// components of the object about to be drawn.
    /// </summary>
    private static (MeshRenderer Renderer, RenderWatcher Watcher) AddBall(string name, Vector3 position)
    {
        var obj = Scene.Create(name);
        obj.Transform.Position = position;
        var r = MeshRenderer.Create(obj, MeshBuilder.Sphere(), Color.Red);
        return (r, obj.AddComponent<RenderWatcher>());
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]      // straight ahead
    [InlineData(0f, 0f, -25f, false)]   // behind the camera
    [InlineData(40f, 0f, 0f, false)]    // far off to the right
    [InlineData(0f, -40f, 0f, false)]   // far below
    [InlineData(0f, 0f, 2000f, false)]  // beyond the far plane
    [InlineData(6.5f, 0f, 0f, true)]    // near the right edge, partly in view (half-width at z 0 is about 6.5)
    public void OnlyRenderersInViewAreDrawnAndHooked(float x, float y, float z, bool visible)
    {
        AddCamera("Main", new Vector3(0, 0, -20));
        var (r, w) = AddBall("ball", new Vector3(x, y, z));
        host.Step();
        // Three records of one decision must agree: the flag on the renderer, the hook calls and
        // the visible list of the only view.
        Assert.Equal(visible, r.IsVisible);
        Assert.Equal(visible ? new[] { "Main" } : Array.Empty<string>(), w.Seen);
        Assert.Equal(visible, host.Engine.Rendering.Views.Single().Visible.Contains(r));
    }

    [Fact]
    public void EachCameraHooksAnObjectOnceInDepthOrderEvenWithTwoRenderers()
    {
        // The camera with the greater depth is made first, so the expected order can come only
        // from Depth and not from the order of creation.
        AddCamera("Second", new Vector3(0, 0, -30), depth: 1);
        AddCamera("First", new Vector3(0, 0, -20), depth: 0);
        var (r, w) = AddBall("ball", Vector3.Zero);
        // A second renderer on the object must not cause a second call, because the hook runs once
        // per object and camera.
        r.SceneObject.AddComponent(new MeshRenderer { Mesh = MeshBuilder.Box() });
        host.Step();
        Assert.Equal(new[] { "First", "Second" }, w.Seen);
        host.Step();
        // Two cameras over two steps make 4 calls; a call per renderer would have made 8.
        Assert.Equal(4, w.Seen.Count);
    }

    [Fact]
    public void DisabledRenderersHooksAndCamerasTakeNoPart()
    {
        var cam = AddCamera("Main", new Vector3(0, 0, -20));
        var (r, w) = AddBall("ball", Vector3.Zero);
        r.Enabled = false;
        host.Step();
        Assert.Empty(w.Seen);
        r.Enabled = true;
        // Switching off the watcher silences its hook only; the ball is still drawn and stays
        // visible.
        w.Enabled = false;
        host.Step();
        Assert.Empty(w.Seen);
        Assert.True(r.IsVisible);
        cam.Enabled = false;
        host.Step();
        // With its only camera disabled the frame has no views, and IsVisible must fall back to
        // false rather than keep the last frame's value.
        Assert.Empty(host.Engine.Rendering.Views);
        Assert.False(r.IsVisible);
        cam.Enabled = true;
        host.Step();
        Assert.True(r.IsVisible);
        r.SceneObject.SetActive(false);
        host.Step();
        Assert.False(r.IsVisible);
    }

    [Fact]
    public void AFaultInTheHookIsLoggedAndOtherObjectsAreStillHooked()
    {
        AddCamera("Main", new Vector3(0, 0, -20));
        // The faulty object is made before the good one and both are in view, so an exception that
        // escaped the hook could end the pass before the good one is reached.
        var bad = Scene.Create("bad");
        MeshRenderer.Create(bad, MeshBuilder.Sphere(), Color.Red);
        bad.AddComponent<ThrowingWatcher>();
        var (_, w) = AddBall("good", Vector3.One);
        host.Step();
        Assert.Equal(new[] { "Main" }, w.Seen);
        Assert.Contains(host.Errors, e => e.Message.Contains("'bad'") && e.Message.Contains(nameof(ThrowingWatcher)));
    }

    [Fact]
    public void CommandBuffersAttachPerPointAndRecordDrawCommands()
    {
        var cam = AddCamera("Main", new Vector3(0, 0, -20));
        var (r, _) = AddBall("ball", Vector3.Zero);
        var outline = new Material(Shader.Find("Custom/ObjOutline")!);
        var cb = new CommandBuffer("Outline Buffer");
        // DrawRenderer only records a command. The buffer keeps the given material itself, not a
        // copy, as the Same check below shows.
        cb.DrawRenderer(r, outline, 0);
        cb.DrawRenderer(r, new Material(Shader.Find("Custom/ClearPass")!), 0);
        cam.AddCommandBuffer(CameraEvent.BeforeForwardOpaque, cb);
        Assert.Equal(new[] { cb }, cam.GetCommandBuffers(CameraEvent.BeforeForwardOpaque));
        Assert.Empty(cam.GetCommandBuffers(CameraEvent.AfterForwardOpaque));
        Assert.Equal(2, cb.Count);
        Assert.Same(outline, cb.Commands[0].Material);
        // Removing detaches the buffer from the camera; emptying its commands is a separate step,
        // done by Clear.
        cam.RemoveCommandBuffer(CameraEvent.BeforeForwardOpaque, cb);
        Assert.Equal(0, cam.CommandBufferCount);
        cb.Clear();
        Assert.Equal(0, cb.Count);
    }

    /// <summary>
    /// The fault test looks for this type's name in the logged error, beside the name of the object
    /// that carries it.
    /// </summary>
    public sealed class ThrowingWatcher : Component, IWillRenderHandler
    {
        public void OnWillRender(Camera camera) => throw new InvalidOperationException("boom");
    }
}
