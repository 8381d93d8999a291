using System.Numerics;
using Raylib_cs;
using PColor = Popforge.Platform.Core.Color;
using PShader = Popforge.Platform.Rendering.Shader;

namespace Popforge.Desktop.Render;

/// <summary>
/// Draws what the engine's cameras see (prepared by the engine's render pass: culled renderers, before-render
/// hooks run) into a rectangle of the current target. Per camera, in ascending depth: clear (colour for the
/// first camera, depth only for later ones), command buffers attached before the opaque pass, outline
/// effects, opaque meshes (equal meshes instanced, lit spheres as camera-facing quads), command buffers
/// after the opaque pass, then blended things far to near: transparent meshes, trails, particles.
/// Create it after the window exists; call <see cref="DrawScene(Engine, int, int, int, int)"/> between
/// BeginDrawing and the UI.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly ShaderLibrary shaders;
    private readonly MeshCache meshes = new();
    private readonly GpuProgram? instancedProgram;
    private readonly GpuProgram? sphereProgram;
    private readonly GpuMesh quadMesh;
    private readonly Raylib_cs.Mesh quad;
    private readonly Texture2D particleTexture;
    private readonly Dictionary<(GpuMesh Mesh, int Sub, bool Lit), InstanceBatch> batches = new();
    private readonly List<InstanceBatch> activeBatches = new();
    private readonly InstanceBatch spheres;
    private readonly InstanceBatch blendedSpheres;
    private readonly List<BlendedDraw> blended = new();
    private readonly HashSet<Renderer> failed = new(ReferenceEqualityComparer.Instance);
    private readonly PShader standard;
    private readonly PShader unlit;
    private readonly PShader outline;
    private readonly PShader clearPass;
    private bool disposed;

    // This camera's frame, set by DrawView.
    private Matrix4x4 view;
    private Matrix4x4 projection;
    private Vector2 viewportSize;
    private int viewportX;
    private int viewportGlY;
    private Vector3 lightDir;
    private Vector3 lightColor;
    private Vector3 ambient;
    private Vector4 gloss;
    private Camera camera = null!;
    private int drawCalls;
    private int instances;
    private int sphereCount;
    private int particleCount;
    private int trailSegments;

    /// <param name="shaderDirectory">Where the GLSL lies; content/shaders by default.</param>
    public SceneRenderer(string? shaderDirectory = null)
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("SceneRenderer needs the window: create it after InitWindow");
        shaders = new ShaderLibrary(shaderDirectory ?? Path.Combine(Resources.ContentRoot, "shaders"));
        standard = PShader.Standard;
        unlit = RequireShader("Unlit");
        outline = RequireShader("Custom/ObjOutline");
        clearPass = RequireShader("Custom/ClearPass");
        instancedProgram = shaders.Load("standard_instanced", "instanced meshes", instanced: true);
        sphereProgram = shaders.Load("sphere_impostor", "instanced spheres", instanced: true);
        quadMesh = MeshCache.Upload(MeshBuilder.Quad());
        quad = quadMesh.SubMeshes[0];
        spheres = new InstanceBatch(quad, lit: true);
        blendedSpheres = new InstanceBatch(quad, lit: true);
        var img = Raylib.GenImageGradientRadial(32, 32, 0.35f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        particleTexture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(particleTexture, TextureFilter.Bilinear);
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
        drawCalls = instances = sphereCount = particleCount = trailSegments = 0;
        if (width <= 0 || height <= 0)
        {
            LastFrame = default;
            return;
        }
        meshes.BeginFrame();
        var pass = engine.Rendering;
        SetLight(pass.Light);
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        // GL counts viewport rows from the bottom.
        int glY = targetHeight - y - height;
        Rlgl.Viewport(x, glY, width, height);
        viewportSize = new Vector2(width, height);
        viewportX = x;
        viewportGlY = glY;
        try
        {
            // Index loops: the pass hands out read-only lists, whose foreach would box an enumerator every frame.
            var views = pass.Views;
            for (int i = 0; i < views.Count; i++) DrawView(pass, views[i], x, glY, width, height, i == 0);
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
        LastFrame = new RenderStats(pass.Views.Count, drawCalls, instances, sphereCount, particleCount, trailSegments);
    }

    private void DrawView(RenderPass pass, CameraView v, int x, int glY, int width, int height, bool first)
    {
        camera = v.Camera;
        Clear(x, glY, width, height, first, camera.ClearColor);

        var t = camera.Transform;
        var eye = Mirror.Point(t.Position + camera.RenderOffset);
        view = Raymath.MatrixLookAt(eye, eye + Mirror.Direction(t.Forward), Mirror.Direction(t.Up));
        projection = Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, (double)width / height, camera.NearClip, camera.FarClip);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        RunCommandBuffers(CameraEvent.BeforeForwardOpaque);
        DrawOutlineEffects(pass);
        DrawOpaque(v);
        RunCommandBuffers(CameraEvent.AfterForwardOpaque);
        DrawBlended(pass, v);
        Rlgl.DrawRenderBatchActive();
    }

    private static void Clear(int x, int glY, int width, int height, bool colour, PColor clearColor)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, glY, width, height);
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

    private void SetLight(Light? light)
    {
        if (light is null)
        {
            // No light in the scene: a soft one from above, slightly from the camera's side.
            lightDir = Vector3.Normalize(Mirror.Direction(new Vector3(0.3f, 1f, -0.6f)));
            lightColor = new Vector3(0.7f);
            ambient = new Vector3(0.35f);
            gloss = new Vector4(0f, 32f, 0f, 2.5f);
            return;
        }
        gloss = new Vector4(light.Specular, light.Shininess, light.Rim, light.RimPower);
        lightDir = -Vector3.Normalize(Mirror.Direction(light.Direction));
        lightColor = RenderColors.Rgb(light.Color) * light.Intensity;
        ambient = RenderColors.Rgb(light.AmbientColor);
    }

    private void ApplyLight(GpuProgram p)
    {
        p.Set("lightDir", lightDir);
        p.Set("lightColor", lightColor);
        p.Set("ambientColor", ambient);
    }

    // ------------------------------------------------------------ opaque pass

    private void DrawOpaque(CameraView v)
    {
        foreach (var b in activeBatches) b.Count = 0;
        activeBatches.Clear();
        spheres.Count = 0;
        blendedSpheres.Count = 0;
        blended.Clear();
        foreach (var r in v.Visible)
        {
            if (r is MeshRenderer mr && mr.Mesh is { } mesh) QueueGuarded(mr, mesh);
            else if (r is TrailRenderer tr) blended.Add(new BlendedDraw(DistanceTo(tr.Transform.Position), tr, null, 0, 0, null, default));
        }
        FlushBatches();
    }

    // A renderer that cannot be drawn (a mesh too large for 16-bit indices, say) is reported once and skipped,
    // so one bad object neither fills the log every frame nor hides the rest of the scene.
    private void QueueGuarded(MeshRenderer mr, Popforge.Platform.Rendering.Mesh mesh)
    {
        if (failed.Contains(mr)) return;
        try
        {
            Queue(mr, mesh);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            failed.Add(mr);
            Log.Error($"renderer of '{mr.Name}' cannot be drawn and is skipped from now on: {e.Message}");
        }
    }

    private void Queue(MeshRenderer mr, Popforge.Platform.Rendering.Mesh mesh)
    {
        int subCount = mesh.SubMeshCount;
        if (subCount == 0 || mr.MaterialCount == 0) return;
        var world = mr.Transform.LocalToWorld;
        GpuMesh? gpu = null;
        // Slots beyond the sub-meshes draw the last sub-mesh again, over it (a crack stage over a balloon).
        int slots = Math.Max(subCount, mr.MaterialCount);
        for (int slot = 0; slot < slots; slot++)
        {
            int sub = Math.Min(slot, subCount - 1);
            var mat = mr.GetSharedMaterial(Math.Min(slot, mr.MaterialCount - 1));
            if (mat is null) continue;
            var shader = mat.Shader;
            bool plain = ReferenceEquals(shader, standard) || ReferenceEquals(shader, unlit);
            if (!plain)
            {
                gpu ??= meshes.Get(mesh);
                DrawWithMaterial(mr, gpu, sub, slot, mat, Mirror.Model(world));
                continue;
            }
            var color = mr.ResolveColor(slot, "_Color", mat);
            bool transparent = color.A < 0.999f || mat.RenderQueue >= 3000;
            if (UseSphereQuads && UseInstancing && shader.Lit && sphereProgram is not null && mesh.SphereOf(sub) is Matrix4x4 unit)
            {
                // The instance maps the unit sphere into the mirrored world; the shader traces it exactly.
                (transparent ? blendedSpheres : spheres).Add(Mirror.Model(unit * world), color);
                continue;
            }
            gpu ??= meshes.Get(mesh);
            if (transparent)
            {
                var center = Vector3.Transform(mesh.Bounds.Center, world);
                blended.Add(new BlendedDraw(DistanceTo(center), mr, gpu, sub, slot, mat, Mirror.Model(world)));
                continue;
            }
            if (instancedProgram is null || !UseInstancing)
            {
                DrawWithMaterial(mr, gpu, sub, slot, mat, Mirror.Model(world));
                continue;
            }
            var key = (gpu, sub, shader.Lit);
            if (!batches.TryGetValue(key, out var batch))
            {
                batch = new InstanceBatch(gpu.SubMeshes[sub], shader.Lit);
                batches[key] = batch;
            }
            if (batch.Count == 0) activeBatches.Add(batch);
            batch.Add(Mirror.Model(world), color);
        }
    }

    private void FlushBatches()
    {
        if (instancedProgram is not null && activeBatches.Count > 0)
        {
            ApplyLight(instancedProgram);
            foreach (var b in activeBatches)
            {
                instancedProgram.Set("lit", b.Lit ? 1 : 0);
                Raylib.DrawMeshInstanced(b.Mesh, instancedProgram.Material, b.Transforms, b.Count);
                drawCalls++;
                instances += b.Count;
            }
        }
        DrawSpheres(spheres);
        // Batches of meshes that were freed from the cache go with them.
        if (batches.Count > 256) PruneBatches();
    }

    private void DrawSpheres(InstanceBatch batch)
    {
        if (sphereProgram is null || batch.Count == 0) return;
        sphereProgram.Set("lightDirView", Vector3.Normalize(Vector3.TransformNormal(lightDir, Matrix4x4.Transpose(view))));
        sphereProgram.Set("lightColor", lightColor);
        sphereProgram.Set("ambientColor", ambient);
        sphereProgram.Set("specularStrength", gloss.X);
        sphereProgram.Set("shininess", gloss.Y);
        sphereProgram.Set("rimStrength", gloss.Z);
        sphereProgram.Set("rimPower", gloss.W);
        Rlgl.DrawRenderBatchActive();
        // The quads face the eye whichever way they were wound.
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMeshInstanced(quad, sphereProgram.Material, batch.Transforms, batch.Count);
        Rlgl.EnableBackfaceCulling();
        drawCalls++;
        sphereCount += batch.Count;
    }

    private void PruneBatches()
    {
        foreach (var key in batches.Keys.Where(k => batches[k].Count == 0).ToList()) batches.Remove(key);
    }

    /// <summary>One sub-mesh with its material's own program; properties from the renderer's blocks, then the material.</summary>
    private void DrawWithMaterial(Renderer r, GpuMesh gpu, int sub, int slot, Popforge.Platform.Rendering.Material mat, Matrix4x4 model)
    {
        if ((uint)sub >= (uint)gpu.SubMeshes.Length) return;
        var shader = mat.Shader;
        if (ReferenceEquals(shader, outline))
        {
            DrawHull(gpu.SubMeshes[sub], model, r.ResolveColor(slot, "_ColorOut", mat), r.ResolveFloat(slot, "_OutWidth", mat), (int)r.ResolveFloat(slot, "_UseScale", mat) == 1, MeanScale(r.Transform.LossyScale));
            return;
        }
        if (ReferenceEquals(shader, clearPass))
        {
            DrawDepthOnly(gpu.SubMeshes[sub], model);
            return;
        }
        var p = ProgramFor(shader, out bool broken);
        if (p is null) return;
        if (broken)
        {
            p.Set("_Color", RenderColors.ToVector(new PColor(1, 0, 1)));
        }
        else
        {
            var props = shader.Properties;
            for (int i = 0; i < props.Count; i++)
            {
                var prop = props[i];
                switch (prop.Kind)
                {
                    case ShaderPropertyKind.Color: p.Set(prop.Name, RenderColors.ToVector(r.ResolveColor(slot, prop.Name, mat))); break;
                    case ShaderPropertyKind.Int: p.Set(prop.Name, (int)r.ResolveFloat(slot, prop.Name, mat)); break;
                    default: p.Set(prop.Name, r.ResolveFloat(slot, prop.Name, mat)); break;
                }
            }
        }
        if (shader.Lit) ApplyLight(p);
        Raylib.DrawMesh(gpu.SubMeshes[sub], p.Material, model);
        drawCalls++;
    }

    /// <summary>The program of a shader; a broken one falls back to the unlit program in magenta.</summary>
    private GpuProgram? ProgramFor(PShader shader, out bool broken)
    {
        var p = shaders.For(shader);
        broken = p is null;
        if (p is not null) return p;
        return ReferenceEquals(shader, unlit) ? null : shaders.For(unlit);
    }

    // ------------------------------------------------------------ outlines and command buffers

    private void DrawOutlineEffects(RenderPass pass)
    {
        var outlines = pass.Outlines;
        for (int e = 0; e < outlines.Count; e++)
        {
            var effect = outlines[e];
            if (!effect.IsActiveAndEnabled) continue;
            foreach (var mr in effect.Targets())
            {
                if (!mr.IsActiveAndEnabled || !mr.IsVisible || mr.Mesh is not { SubMeshCount: > 0 } mesh) continue;
                var gpu = meshes.Get(mesh);
                var model = Mirror.Model(mr.Transform.LocalToWorld);
                foreach (var sub in gpu.SubMeshes) DrawHull(sub, model, effect.OutlineColor, effect.OutlineWidth, false, 1f);
            }
        }
    }

    private void DrawHull(Raylib_cs.Mesh mesh, Matrix4x4 model, PColor color, float widthPixels, bool useScale, float objectScale)
    {
        var p = shaders.For(outline);
        if (p is null) return;
        p.Set("_ColorOut", RenderColors.ToVector(color));
        p.Set("_OutWidth", widthPixels);
        p.Set("_UseScale", useScale ? 1 : 0);
        p.Set("screenSize", viewportSize);
        p.Set("objectScale", objectScale);
        Rlgl.DrawRenderBatchActive();
        // Only the back of the pushed-out hull is drawn: the rim that shows around the object.
        Rlgl.SetCullFace(CullFront);
        Raylib.DrawMesh(mesh, p.Material, model);
        Rlgl.SetCullFace(CullBack);
        drawCalls++;
    }

    private void DrawDepthOnly(Raylib_cs.Mesh mesh, Matrix4x4 model)
    {
        var p = shaders.For(clearPass);
        if (p is null) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(false, false, false, false);
        Raylib.DrawMesh(mesh, p.Material, model);
        Rlgl.ColorMask(true, true, true, true);
        drawCalls++;
    }

    private void RunCommandBuffers(CameraEvent evt)
    {
        var buffers = camera.CommandBuffersAt(evt);
        for (int b = 0; b < buffers.Count; b++)
        {
            var commands = buffers[b].Commands;
            for (int i = 0; i < commands.Count; i++) Run(commands[i]);
        }
    }

    private void Run(in RenderCommand cmd)
    {
        switch (cmd.Kind)
        {
            case RenderCommandKind.ClearRenderTarget:
            {
                if (!cmd.ClearColor && !cmd.ClearDepth) break;
                Rlgl.DrawRenderBatchActive();
                if (cmd.ClearColor)
                {
                    var c = RenderColors.ToBytes(cmd.BackgroundColor);
                    Rlgl.ClearColor(c.R, c.G, c.B, c.A);
                }
                // The write masks decide what a clear touches.
                Rlgl.ColorMask(cmd.ClearColor, cmd.ClearColor, cmd.ClearColor, cmd.ClearColor);
                if (cmd.ClearDepth) Rlgl.EnableDepthMask();
                else Rlgl.DisableDepthMask();
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(viewportX, viewportGlY, (int)viewportSize.X, (int)viewportSize.Y);
                Rlgl.ClearScreenBuffers();
                Rlgl.DisableScissorTest();
                Rlgl.ColorMask(true, true, true, true);
                Rlgl.EnableDepthMask();
                break;
            }
            case RenderCommandKind.DrawRenderer:
            {
                if (cmd.Renderer is not MeshRenderer mr || cmd.Material is null || !mr.Exists || mr.Mesh is not { } mesh) break;
                if (cmd.SubMeshIndex >= mesh.SubMeshCount) break;
                DrawWithMaterial(mr, meshes.Get(mesh), cmd.SubMeshIndex, cmd.SubMeshIndex, cmd.Material, Mirror.Model(mr.Transform.LocalToWorld));
                break;
            }
        }
    }

    // ------------------------------------------------------------ blended pass

    private void DrawBlended(RenderPass pass, CameraView v)
    {
        blended.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // See-through spheres first: overlays drawn at the very depth of the sphere under them (the depth test
        // passes on equal depth), then fading ones.
        DrawSpheres(blendedSpheres);
        // Ribbons and particles face the eye whichever way they turn; they go into raylib's batch together,
        // flushed only when a mesh is drawn in between.
        Rlgl.DisableBackfaceCulling();
        foreach (var d in blended)
        {
            if (d.Renderer is TrailRenderer tr)
            {
                DrawTrail(tr);
            }
            else if (d.Gpu is not null && d.Material is not null)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                DrawWithMaterial(d.Renderer, d.Gpu, d.Sub, d.Slot, d.Material, d.Model);
                Rlgl.DisableBackfaceCulling();
            }
        }
        DrawParticles(pass);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawTrail(TrailRenderer tr)
    {
        var pts = tr.Points;
        int n = pts.Count + 1;
        if (n < 2) return;
        // Head (the object now) first, then the recorded points from newest to oldest.
        Span<Vector3> p = n <= 512 ? stackalloc Vector3[n] : new Vector3[n];
        p[0] = tr.Transform.Position;
        for (int i = 0; i < pts.Count; i++) p[i + 1] = pts[pts.Count - 1 - i].Position;
        float total = 0;
        for (int i = 1; i < n; i++) total += Vector3.Distance(p[i - 1], p[i]);
        if (total <= 1e-5f) return;
        var toEye = camera.Transform.Position;
        Rlgl.CheckRenderBatchLimit((n - 1) * 6);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        float along = 0;
        Vector3 prevL = default, prevR = default;
        PColor prevC = default;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) along += Vector3.Distance(p[i - 1], p[i]);
            float t = along / total;
            var dir = i == 0 ? p[1] - p[0] : i == n - 1 ? p[i] - p[i - 1] : p[i + 1] - p[i - 1];
            var side = Vector3.Cross(dir, toEye - p[i]);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) * (tr.WidthAt(t) * 0.5f) : Vector3.Zero;
            var l = Mirror.Point(p[i] - side);
            var r = Mirror.Point(p[i] + side);
            var c = tr.ColorAt(t);
            if (i > 0)
            {
                Vertex(prevL, prevC);
                Vertex(l, c);
                Vertex(r, c);
                Vertex(prevL, prevC);
                Vertex(r, c);
                Vertex(prevR, prevC);
                trailSegments++;
            }
            prevL = l;
            prevR = r;
            prevC = c;
        }
        Rlgl.End();
        drawCalls++;
    }

    private static void Vertex(Vector3 p, PColor c)
    {
        Rlgl.Color4f(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawParticles(RenderPass pass)
    {
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        var systems = pass.ParticleSystems;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.ParticleCount == 0 || !ps.IsActiveAndEnabled) continue;
            var list = ps.Particles;
            Rlgl.CheckRenderBatchLimit(list.Length * 4);
            Rlgl.SetTexture(particleTexture.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < list.Length; i++)
            {
                ref readonly var q = ref list[i];
                float h = ps.SizeOf(q) * 0.5f;
                var c = ps.ColorOf(q);
                var a = right * h;
                var b = up * h;
                Rlgl.Color4f(c.R, c.G, c.B, c.A);
                Corner(q.Position - a - b, 0, 1);
                Corner(q.Position + a - b, 1, 1);
                Corner(q.Position + a + b, 1, 0);
                Corner(q.Position - a + b, 0, 0);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            particleCount += list.Length;
            drawCalls++;
        }
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        var m = Mirror.Point(p);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(m.X, m.Y, m.Z);
    }

    // ------------------------------------------------------------ helpers

    private float DistanceTo(Vector3 p) => Vector3.DistanceSquared(p, camera.Transform.Position);

    private static float MeanScale(Vector3 s) => (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;

    private PShader RequireShader(string name)
    {
        return PShader.Find(name) ?? throw new InvalidOperationException($"the built-in shader '{name}' is not registered");
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        meshes.Dispose();
        shaders.Dispose();
        MeshCache.Unload(quadMesh);
        Raylib.UnloadTexture(particleTexture);
    }

    private readonly record struct BlendedDraw(float Distance, Renderer Renderer, GpuMesh? Gpu, int Sub, int Slot, Popforge.Platform.Rendering.Material? Material, Matrix4x4 Model);
}
