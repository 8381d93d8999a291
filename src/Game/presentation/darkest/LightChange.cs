using Popforge.Platform;

namespace Popforge.Game.NerlDarkest;

/// <summary>Put on an object to spotlight it: darkens the screen around it and lightens it again.</summary>
public sealed class LightChange : Component
{
    /// <summary>Side of the open spot, canvas units.</summary>
    public float size = 200f;

    public SceneEvent hideEvent = new();

    public void Show()
    {
    }

    public void Hide()
    {
    }
}
