using Popforge.Platform;

namespace Popforge.Game.NerlOutline;

/// <summary>On a camera: draws the outlines of the marked objects that camera renders, before its opaque pass.</summary>
public sealed class OutlineSystem : Component
{
    public static void Add(OutlineObj o, Camera cam)
    {
    }

    public static void Remove(OutlineObj o, Camera cam)
    {
    }
}
