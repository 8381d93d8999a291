namespace Popforge.Platform.Hosting;

/// <summary>
/// Turns the window's focus and minimised state, read once a frame, into the app's pause and resume: the app
/// goes to the background when a window that had the focus loses it or when it is minimised, and comes back
/// when it is focused again and not minimised. A window that never had the focus (some window managers, a
/// display with none) is not counted as backgrounded, so a game started behind another window runs as usual
/// until the player first switches to it and away again.
/// </summary>
public sealed class ForegroundTracker
{
    private bool everFocused;

    /// <summary>Whether the app is currently in the background (its pause hooks were raised).</summary>
    public bool InBackground { get; private set; }

    /// <summary>
    /// Takes this frame's state; answers true when the app just went to the background, false when it just came
    /// back, and null when nothing changed.
    /// </summary>
    public bool? Update(bool focused, bool minimized)
    {
        if (focused) everFocused = true;
        bool background = minimized || (everFocused && !focused);
        if (background == InBackground) return null;
        InBackground = background;
        return background;
    }
}
