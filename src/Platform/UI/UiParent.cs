namespace Popforge.Platform.UI;

/// <summary>
/// The object a <see cref="UiBuilder"/> builder puts a new element under: a scene object, its transform, or any of its
/// components (the <see cref="UiRect"/>, <see cref="UiImage"/>, <see cref="Canvas"/> … another builder returned),
/// so built elements nest without reaching for their objects.
/// </summary>
public readonly struct UiParent
{
    private UiParent(SceneObject? obj) => Object = obj;

    /// <summary>The parent object; null when none was given.</summary>
    public SceneObject? Object { get; }

    public static implicit operator UiParent(SceneObject? obj) => new(obj);

    public static implicit operator UiParent(Transform? transform) => new(transform?.SceneObject);

    public static implicit operator UiParent(Component? component) => new(component?.SceneObject);

    public override string ToString() => Object?.Name ?? "(none)";
}
