using Popforge.Platform;

namespace Popforge.Game;

/// <summary>A chest in the field: a weapon that reaches it opens it; the level is won when all are open.</summary>
public sealed class Chest : Component
{
    /// <summary>False until the chest is opened; nothing closes it again.</summary>
    public bool IsOpen { get; private set; }

    public void Open()
    {
        IsOpen = true;
    }
}
