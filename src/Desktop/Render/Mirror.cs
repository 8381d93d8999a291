using System.Numerics;

namespace Popforge.Desktop.Render;

/// <summary>
/// The one place where the game's world (x right, y up, z away from the camera) meets raylib's right-handed
/// one: every point, direction and model matrix drawn goes through here with z negated. Meshes are uploaded
/// with their triangles reversed (<see cref="MeshCache"/>), because the mirror turns their winding around.
/// </summary>
internal static class Mirror
{
    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    public static Vector3 Direction(Vector3 d) => new(d.X, d.Y, -d.Z);

    /// <summary>
    /// A world matrix of the game (System.Numerics layout, row vectors) as raylib's model matrix (column
    /// vectors, translation in M14..M34), mirrored: the z row of the result negated.
    /// </summary>
    public static Matrix4x4 Model(in Matrix4x4 world)
    {
        var m = Matrix4x4.Transpose(world);
        m.M31 = -m.M31;
        m.M32 = -m.M32;
        m.M33 = -m.M33;
        m.M34 = -m.M34;
        return m;
    }
}
