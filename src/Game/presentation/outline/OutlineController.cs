using Popforge.Platform;

namespace Popforge.Game;

/// <summary>Outlines every held weapon of the level being dragged, so the player sees where a merge is possible.</summary>
public sealed class OutlineController : Component
{
    public static OutlineController? Instance { get; private set; }

    protected override void OnCreate() => Instance = this;

    public void EnableWeaponsOutline(int level)
    {
    }

    public void DisableWeaponsOutline(int level)
    {
    }
}
