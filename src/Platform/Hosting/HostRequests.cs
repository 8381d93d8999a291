namespace Popforge.Platform.Hosting;

/// <summary>What the player asked of the host in one frame.</summary>
[Flags]
public enum HostRequests
{
    None = 0,

    /// <summary>Pause, or resume when paused (Esc).</summary>
    TogglePause = 1,

    /// <summary>Resume if paused (a click on the pause overlay).</summary>
    Resume = 2,

    /// <summary>Save the picture into the data folder (F12).</summary>
    Screenshot = 4,

    /// <summary>Pause if not paused (the game's menu button).</summary>
    Pause = 8,
}
