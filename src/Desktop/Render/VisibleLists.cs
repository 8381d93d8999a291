using System.Numerics;

namespace Popforge.Desktop.Render;

/// <summary>
/// One camera's visible renderers sorted into what each pass draws: sub-meshes with a program of their own (the
/// sky, hulls, depth-only holes) in scene order; equal meshes of the plain shaders gathered for one instanced
/// call each; lit spheres as impostor instances, opaque and see-through; and the see-through rest (meshes and
/// trails) far to near. Filled by <see cref="Gather"/> for each camera; the passes only read it. The arrays are
/// kept from frame to frame.
/// </summary>
internal sealed class VisibleLists
{
    private readonly RenderResources resources;
    private readonly RendererFaults faults;
    private readonly Dictionary<(GpuMesh Mesh, int Sub, bool Lit), InstanceBatch> batches = new();
    private readonly List<InstanceBatch> activeBatches = new();
    private readonly List<MeshDraw> ownProgram = new();
    private readonly List<BlendedDraw> blended = new();
    private static readonly Comparison<BlendedDraw> FarToNear = (a, b) => b.Distance.CompareTo(a.Distance);
    private Vector3 eye;

    public VisibleLists(RenderResources resources, RendererFaults faults)
    {
        this.resources = resources;
        this.faults = faults;
        Spheres = new InstanceBatch(resources.ImpostorOutline, lit: true);
        BlendedSpheres = new InstanceBatch(resources.ImpostorOutline, lit: true);
    }

    /// <summary>Opaque sub-meshes drawn with their material's own program, in scene order.</summary>
    public IReadOnlyList<MeshDraw> OwnProgram => ownProgram;

    /// <summary>Instanced batches of opaque plain meshes, in the order first seen.</summary>
    public IReadOnlyList<InstanceBatch> Batches => activeBatches;

    public InstanceBatch Spheres { get; }

    /// <summary>See-through spheres: overlays drawn at the depth of the sphere under them, and fading ones.</summary>
    public InstanceBatch BlendedSpheres { get; }

    /// <summary>See-through meshes and trails, far to near.</summary>
    public IReadOnlyList<BlendedDraw> Blended => blended;

    /// <summary>
    /// Sorts <paramref name="visible"/> as seen from <paramref name="eyePosition"/>. Without
    /// <paramref name="instancing"/> every plain mesh is drawn by itself; without <paramref name="sphereQuads"/>
    /// spheres are drawn as their meshes.
    /// </summary>
    public void Gather(List<Renderer> visible, Vector3 eyePosition, bool instancing, bool sphereQuads)
    {
        eye = eyePosition;
        for (int i = 0; i < activeBatches.Count; i++) activeBatches[i].Count = 0;
        activeBatches.Clear();
        Spheres.Count = 0;
        BlendedSpheres.Count = 0;
        ownProgram.Clear();
        blended.Clear();
        for (int i = 0; i < visible.Count; i++)
        {
            var r = visible[i];
            if (r is MeshRenderer mr && mr.Mesh is { } mesh) AddGuarded(mr, mesh, instancing, sphereQuads);
            else if (r is TrailRenderer tr) blended.Add(new BlendedDraw(DistanceTo(tr.Transform.Position), tr, null, 0, 0, null, default));
        }
        blended.Sort(FarToNear);
        // Batches of meshes that were freed from the cache go with them.
        if (batches.Count > 256) PruneBatches();
    }

    private void AddGuarded(MeshRenderer mr, Popforge.Platform.Rendering.Mesh mesh, bool instancing, bool sphereQuads)
    {
        if (faults.Has(mr)) return;
        try
        {
            Add(mr, mesh, instancing, sphereQuads);
        }
        catch (Exception e) when (RendererFaults.IsDrawFault(e))
        {
            faults.Report(mr, e);
        }
    }

    private void Add(MeshRenderer mr, Popforge.Platform.Rendering.Mesh mesh, bool instancing, bool sphereQuads)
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
            bool plain = ReferenceEquals(shader, resources.Standard) || ReferenceEquals(shader, resources.Unlit);
            if (!plain)
            {
                gpu ??= resources.Meshes.Get(mesh);
                ownProgram.Add(new MeshDraw(mr, gpu, sub, slot, mat, Mirror.Model(world)));
                continue;
            }
            var color = mr.ResolveColor(slot, "_Color", mat);
            bool transparent = color.A < 0.999f || mat.RenderQueue >= 3000;
            if (sphereQuads && instancing && shader.Lit && resources.SphereProgram is not null && mesh.SphereOf(sub) is Matrix4x4 unit)
            {
                // The instance maps the unit sphere into the mirrored world; the shader traces it exactly.
                (transparent ? BlendedSpheres : Spheres).Add(Mirror.Model(unit * world), color);
                continue;
            }
            gpu ??= resources.Meshes.Get(mesh);
            if (transparent)
            {
                var center = Vector3.Transform(mesh.Bounds.Center, world);
                blended.Add(new BlendedDraw(DistanceTo(center), mr, gpu, sub, slot, mat, Mirror.Model(world)));
                continue;
            }
            if (resources.InstancedProgram is null || !instancing)
            {
                ownProgram.Add(new MeshDraw(mr, gpu, sub, slot, mat, Mirror.Model(world)));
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

    private void PruneBatches()
    {
        foreach (var key in batches.Keys.Where(k => batches[k].Count == 0).ToList()) batches.Remove(key);
    }

    private float DistanceTo(Vector3 p) => Vector3.DistanceSquared(p, eye);
}
