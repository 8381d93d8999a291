using System.Numerics;

namespace Popforge.Platform.Rendering;

/// <summary>A camera's position, axes and view volume (tangents of the half angles, near and far distance) for culling.</summary>
internal readonly record struct CullVolume(
    Vector3 Position, Vector3 Right, Vector3 Up, Vector3 Forward, float TanX, float TanY, float InvX, float InvY, float Near, float Far)
{
    /// <summary>
    /// Whether a sphere may be in view: against the side planes through the eye (outward normals) and the near
    /// and far planes. Conservative near the corners.
    /// </summary>
    public bool Contains(Vector3 center, float radius)
    {
        var d = center - Position;
        float z = Vector3.Dot(d, Forward);
        if (z + radius < Near || z - radius > Far) return false;
        float x = Vector3.Dot(d, Right);
        float y = Vector3.Dot(d, Up);
        if ((y - z * TanY) * InvY > radius || (-y - z * TanY) * InvY > radius) return false;
        if ((x - z * TanX) * InvX > radius || (-x - z * TanX) * InvX > radius) return false;
        return true;
    }
}
