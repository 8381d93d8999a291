namespace Popforge.Desktop.Render;

/// <summary>A mesh on the GPU: one raylib mesh per sub-mesh, and the version of the geometry it holds.</summary>
internal sealed class GpuMesh
{
    public GpuMesh(Raylib_cs.Mesh[] subMeshes, int version)
    {
        SubMeshes = subMeshes;
        Version = version;
    }

    public Raylib_cs.Mesh[] SubMeshes { get; }

    public int Version { get; }

    /// <summary>The last frame it was drawn in, so meshes no longer used can be freed.</summary>
    public long LastUsed { get; set; }
}
