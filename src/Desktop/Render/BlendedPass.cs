using System.Numerics;
using Raylib_cs;
using PColor = Popforge.Platform.Core.Color;

namespace Popforge.Desktop.Render;

/// <summary>
/// The see-through things of a camera, after the opaque pass, tested against its depth but writing none:
/// see-through spheres first, then meshes and trails far to near, then the particles.
/// </summary>
internal sealed class BlendedPass
{
    private readonly RenderResources resources;
    private readonly MaterialPainter painter;
    private readonly SphereImpostors spheres;
    private Vector3[] trailPoints = new Vector3[64];

    public BlendedPass(RenderResources resources, MaterialPainter painter, SphereImpostors spheres)
    {
        this.resources = resources;
        this.painter = painter;
        this.spheres = spheres;
    }

    public void Draw(in ViewContext view)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        // See-through spheres first: overlays drawn at the very depth of the sphere under them (the depth test
        // passes on equal depth), then fading ones.
        spheres.Draw(view, view.Lists.BlendedSpheres);
        // Ribbons and particles face the eye whichever way they turn; they go into raylib's batch together,
        // flushed only when a mesh is drawn in between.
        Rlgl.DisableBackfaceCulling();
        var blended = view.Lists.Blended;
        for (int i = 0; i < blended.Count; i++)
        {
            var d = blended[i];
            if (d.Renderer is Popforge.Platform.Effects.TrailRenderer tr)
            {
                DrawTrail(view, tr);
            }
            else if (d.Gpu is not null && d.Material is not null)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableBackfaceCulling();
                painter.Draw(view, d.Renderer, d.Gpu, d.Sub, d.Slot, d.Material, d.Model);
                Rlgl.DisableBackfaceCulling();
            }
        }
        DrawParticles(view);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void DrawTrail(in ViewContext view, Popforge.Platform.Effects.TrailRenderer tr)
    {
        var pts = tr.Points;
        int n = pts.Count + 1;
        if (n < 2) return;
        // Head (the object now) first, then the recorded points from newest to oldest. One buffer kept for every
        // trail (no stack buffer: a method with loops and one starts fully optimised, a long compile in the
        // first frame).
        if (trailPoints.Length < n) trailPoints = new Vector3[Math.Max(n, trailPoints.Length * 2)];
        Span<Vector3> p = trailPoints.AsSpan(0, n);
        p[0] = tr.Transform.Position;
        for (int i = 0; i < pts.Count; i++) p[i + 1] = pts[pts.Count - 1 - i].Position;
        float total = 0;
        for (int i = 1; i < n; i++) total += Vector3.Distance(p[i - 1], p[i]);
        if (total <= 1e-5f) return;
        var toEye = view.Eye;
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
                view.Counts.TrailSegments++;
            }
            prevL = l;
            prevR = r;
            prevC = c;
        }
        Rlgl.End();
        view.Counts.DrawCalls++;
    }

    private static void Vertex(Vector3 p, PColor c)
    {
        Rlgl.Color4f(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawParticles(in ViewContext view)
    {
        var right = view.Camera.Transform.Right;
        var up = view.Camera.Transform.Up;
        var systems = view.ParticleSystems;
        for (int s = 0; s < systems.Count; s++)
        {
            var ps = systems[s];
            if (ps.ParticleCount == 0 || !ps.IsActiveAndEnabled) continue;
            var list = ps.Particles;
            Rlgl.CheckRenderBatchLimit(list.Length * 4);
            Rlgl.SetTexture(resources.ParticleTexture.Id);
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
            view.Counts.Particles += list.Length;
            view.Counts.DrawCalls++;
        }
    }

    private static void Corner(Vector3 p, float u, float v)
    {
        var m = Mirror.Point(p);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(m.X, m.Y, m.Z);
    }
}
