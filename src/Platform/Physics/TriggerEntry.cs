namespace Popforge.Platform.Physics;

/// <summary>A trigger overlap that began during a world step, waiting to be delivered after it.</summary>
internal readonly record struct TriggerEntry(Collider2D First, int FirstAttachment, Collider2D Second, int SecondAttachment);
