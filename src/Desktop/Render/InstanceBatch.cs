using System.Numerics;

namespace Popforge.Desktop.Render;

/// <summary>Instance matrices of one mesh drawn in one call, the array kept between frames.</summary>
internal sealed class InstanceBatch
{
    public InstanceBatch(Raylib_cs.Mesh mesh, bool lit)
    {
        Mesh = mesh;
        Lit = lit;
    }

    public Raylib_cs.Mesh Mesh { get; set; }

    public bool Lit { get; }

    public Matrix4x4[] Transforms = new Matrix4x4[16];

    public int Count;

    /// <summary>Adds a model matrix in raylib's layout with the colour in its bottom row (the shader restores the row).</summary>
    public void Add(in Matrix4x4 model, Popforge.Platform.Core.Color color)
    {
        if (Count == Transforms.Length) Array.Resize(ref Transforms, Transforms.Length * 2);
        var m = model;
        m.M41 = color.R;
        m.M42 = color.G;
        m.M43 = color.B;
        m.M44 = color.A;
        Transforms[Count++] = m;
    }
}
