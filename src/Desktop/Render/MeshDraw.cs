using System.Numerics;

namespace Popforge.Desktop.Render;

/// <summary>One sub-mesh of a renderer drawn with its material's own program, its model matrix in raylib's layout.</summary>
internal readonly record struct MeshDraw(MeshRenderer Renderer, GpuMesh Gpu, int Sub, int Slot, Popforge.Platform.Rendering.Material Material, Matrix4x4 Model);

/// <summary>
/// A see-through thing drawn far to near: a trail (no mesh) or a sub-mesh with its material. Distance is the
/// squared distance from the eye.
/// </summary>
internal readonly record struct BlendedDraw(float Distance, Renderer Renderer, GpuMesh? Gpu, int Sub, int Slot, Popforge.Platform.Rendering.Material? Material, Matrix4x4 Model);
