using System.Globalization;

namespace Popforge.Platform.Hosting;

/// <summary>
/// The player's pause (Esc): game time stands still (time scale 0) until the player resumes, and then runs at
/// the time scale the game wanted. If the game sets a time scale while paused (a slow-motion effect ending, say),
/// that value is what resuming restores; the pause itself keeps the scale at 0 every frame.
/// </summary>
public sealed class PauseState
{
    private float resumeScale = 1f;

    public bool IsPaused { get; private set; }

    /// <summary>The time scale that resuming restores.</summary>
    public float ResumeScale => resumeScale;

    public void Pause(Engine engine)
    {
        if (IsPaused) return;
        resumeScale = engine.TimeScale;
        engine.TimeScale = 0f;
        IsPaused = true;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"paused at game time {engine.GameTime:F3} s"));
    }

    public void Resume(Engine engine)
    {
        if (!IsPaused) return;
        // A scale the game set during the pause wins over the one saved when it began.
        if (engine.TimeScale != 0f) resumeScale = engine.TimeScale;
        engine.TimeScale = resumeScale;
        IsPaused = false;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"resumed at game time {engine.GameTime:F3} s"));
    }

    public void Toggle(Engine engine)
    {
        if (IsPaused) Resume(engine);
        else Pause(engine);
    }

    /// <summary>Run once a frame before the engine's step: keeps game time still while paused.</summary>
    public void Hold(Engine engine)
    {
        if (!IsPaused) return;
        if (engine.TimeScale != 0f)
        {
            resumeScale = engine.TimeScale;
            engine.TimeScale = 0f;
        }
    }
}
