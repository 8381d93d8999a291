using Popforge.Platform;

namespace Popforge.Game;

/// <summary>
/// The scripted first-time guide (steps 0 to 5, stored under "TutorIndex") and the reminder to hold the finger.
/// </summary>
public sealed class Tutorial : Component
{
    public const string TutorIndexKey = "TutorIndex";

    public SceneObject? _tutorialParnet;

    public SceneObject? _back;

    public SceneObject[] _parts = Array.Empty<SceneObject>();

    public SceneObject? _reminder;

    /// <summary>Reminders the player dismissed in this run of the app; never stored.</summary>
    public static int CountOfLaunches { get; private set; }

    public static Tutorial? Instance { get; private set; }

    public static int TutorIndex { get; private set; }

    public static bool TutorFinished { get; private set; }

    private bool col;

    protected override void OnCreate() => Instance = this;

    public void SetTutor(int index, bool isContinue)
    {
    }

    public void PauseTutor()
    {
    }

    public void ContinueTutor()
    {
    }

    public bool PartActive() => false;

    public void ChechkEnableRem()
    {
        col = false;
    }

    public void DisableRem()
    {
        if (col) return;
    }

    public void PauseRem()
    {
    }
}
