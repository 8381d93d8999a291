namespace Orvanto;

/// <summary>How a level ended.</summary>
public enum LevelFinishedResult
{
    win = 0,
    lose = 1,
    manual_restart = 2,
}
