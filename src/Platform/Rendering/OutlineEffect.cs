namespace Popforge.Platform.Rendering;

/// <summary>
/// While enabled, draws an outline of <see cref="OutlineColor"/> around every mesh renderer of its object
/// and the object's children: the mesh pushed out along its normals by <see cref="OutlineWidth"/> pixels,
/// drawn behind the object with the "Custom/ObjOutline" shader.
/// </summary>
public sealed class OutlineEffect : Component
{
    public Color OutlineColor { get; set; } = new(1f, 0.85f, 0.1f);

    /// <summary>Thickness in screen pixels (4 by default).</summary>
    public float OutlineWidth { get; set; } = 4f;

    /// <summary>The renderers that get the outline: active mesh renderers of this object and its children.</summary>
    public List<MeshRenderer> Targets() => GetComponentsInChildren<MeshRenderer>();
}
