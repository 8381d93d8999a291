namespace Popforge.Platform.Effects;

/// <summary>What an animation track changes on its object.</summary>
public enum AnimationProperty
{
    /// <summary>Local scale, multiplied by 1 + delta × curve.</summary>
    Scale,

    /// <summary>Local rotation, turned by delta × curve (Euler degrees).</summary>
    Rotation,

    /// <summary>Local position, moved by delta × curve.</summary>
    Position,

    /// <summary>Alpha of the "_Color" of every renderer of the object and its children, multiplied by 1 + delta.X × curve.</summary>
    Alpha,
}
