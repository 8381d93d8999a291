namespace Popforge.Platform.Rendering;

/// <summary>
/// While enabled, draws an outline of <see cref="OutlineColor"/> around every mesh renderer of its object
/// and the object's children: the mesh pushed out along its normals by <see cref="OutlineWidth"/> pixels,
/// drawn behind the object with the "Custom/ObjOutline" shader.
/// </summary>
public sealed class OutlineEffect : Component
{
    // Filled again on every call: the outline is drawn every frame it shows, and children come and go.
    private List<MeshRenderer> targets = new();

    public Color OutlineColor { get; set; } = new(1f, 0.85f, 0.1f);

    /// <summary>Thickness in screen pixels (4 by default).</summary>
    public float OutlineWidth { get; set; } = 4f;

    /// <summary>
    /// The renderers that get the outline: active mesh renderers of this object and its children, as they are
    /// now. The same list is filled again by the next call, so read it before asking again.
    /// </summary>
    public List<MeshRenderer> Targets()
    {
        targets.Clear();
        SceneObject.CollectInChildren(targets, includeInactive: false);
        return targets;
    }

    protected override void OnCopied(CopyMap map) => targets = new List<MeshRenderer>();
}
