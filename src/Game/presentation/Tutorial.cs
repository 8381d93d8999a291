using Orvanto;

namespace Popforge.Game;

/// <summary>
/// The scripted first-time guide and the reminder to hold the finger. Steps: 0 start a run, 1 buy, 2 merge,
/// 3 start a run, 4 hold the finger during the fall, 5 finished. The step is stored under "TutorIndex" and only
/// ever moves forward by one; every change is reported to analytics. The timed operations wait in game time
/// and are never cancelled by a later call: each acts on the state it finds when its wait ends.
/// </summary>
public sealed class Tutorial : Component
{
    public const string TutorIndexKey = "TutorIndex";

    /// <summary>Step whose request first waits before it is tested.</summary>
    public const int FinalStep = 5;

    /// <summary>The step shown only a while into the run, so the player sees the fall first.</summary>
    private const int HoldStep = 4;

    /// <summary>Root of the whole tutorial display.</summary>
    public SceneObject? _tutorialParnet;

    /// <summary>Backdrop shown with whichever part is visible.</summary>
    public SceneObject? _back;

    /// <summary>One display per step 0..4; step 5 has none and means finished.</summary>
    public SceneObject[] _parts = Array.Empty<SceneObject>();

    /// <summary>The hint to hold the finger, offered on levels 2 and 3 after the tutorial.</summary>
    public SceneObject? _reminder;

    // These three live as long as one run of the app, which is one engine: a new engine starts them afresh.
    private sealed class RunState
    {
        public int tutorIndex;
        public bool tutorFinished;
        public int countOfLaunches;
    }

    // Held by the engine, so it lasts one run of the app. The static reads answer for the running engine.
    private static RunState State => RunningEngine.State<RunState>();

    /// <summary>Starts this run's tutorial state afresh, as a new launch does (the player reset the progress).</summary>
    public static void ForgetRun(Engine engine) => engine.ForgetState<RunState>();

    /// <summary>Reminders the player dismissed in this run of the app; never stored.</summary>
    public static int CountOfLaunches => State.countOfLaunches;

    public static Tutorial? Instance => RunningEngine.Instance<Tutorial>();

    /// <summary>The current step, 0..5.</summary>
    public static int TutorIndex => State.tutorIndex;

    /// <summary>True once the step ran past the last part; never false again in the same run.</summary>
    public static bool TutorFinished => State.tutorFinished;

    /// <summary>Whether the game refuses to start a level run at this step (the buy and merge steps).</summary>
    public static bool RunStartRefused => TutorIndex is 1 or 2;

    // Keeps more than one reminder dismissal from being pending; cleared only when a reminder check ends.
    private bool col;

    // The tutorial's own engine's state; the static reads above answer for the running engine.
    private RunState Run => OwnEngine.State<RunState>();

    protected override void OnCreate() => Only<Tutorial>.Set(OwnEngine, this);

    protected override void OnFirstActivate()
    {
        // Hides step 0's display whatever the scene's initial state was (the step is still 0 here).
        PauseTutor();
        // Step 0 up to "finished" (one past the last part).
        Run.tutorIndex = StoredValues.ReadInt(Prefs, TutorIndexKey, 0, 0, Math.Max(5, _parts.Length));
        if (Run.tutorIndex < _parts.Length)
        {
            _tutorialParnet?.SetActive(true);
            ContinueTutor();
        }
        else
        {
            _tutorialParnet?.SetActive(false);
            Run.tutorFinished = true;
        }
    }

    /// <summary>Hides the backdrop and the current step's part.</summary>
    public void PauseTutor()
    {
        _back?.SetActive(false);
        PartAt(Run.tutorIndex)?.SetActive(false);
    }

    /// <summary>Whether the current step's part is itself active.</summary>
    public bool PartActive() => PartAt(Run.tutorIndex)?.ActiveSelf ?? false;

    /// <summary>Shows the current step (step 4 after 1000 ms), or finishes the tutorial past the last part.</summary>
    public void ContinueTutor() => _ = ContinueTutorAsync();

    private async GameTask ContinueTutorAsync()
    {
        if (Run.tutorIndex >= _parts.Length)
        {
            _tutorialParnet?.SetActive(false);
            Run.tutorFinished = true;
            return;
        }
        if (Run.tutorIndex == HoldStep) await GameTask.Delay(1000);
        // The step is read after the wait; if the tutorial finished meanwhile there is no part left to show.
        var part = PartAt(Run.tutorIndex);
        if (part is null) return;
        _back?.SetActive(true);
        part.SetActive(true);
    }

    /// <summary>
    /// Moves to <paramref name="index"/> when it is exactly the next step; a request for step 5 waits 3000 ms
    /// and is tested only then. Any other request does nothing.
    /// </summary>
    public void SetTutor(int index, bool isContinue) => _ = SetTutorAsync(index, isContinue);

    private async GameTask SetTutorAsync(int index, bool isContinue)
    {
        if (index == FinalStep) await GameTask.Delay(3000);
        if (index <= Run.tutorIndex || index - 1 != Run.tutorIndex) return;
        PauseTutor();
        Run.tutorIndex = index;
        // Stored before anything is shown or reported, so an app stopped from here on resumes on the new step.
        Prefs.SetInt(TutorIndexKey, Run.tutorIndex);
        if (isContinue) ContinueTutor();
        RaiseStepEvent(Run.tutorIndex);
    }

    /// <summary>After 3000 ms shows the reminder unless the finger is down at that moment.</summary>
    public void ChechkEnableRem() => _ = ChechkEnableRemAsync();

    private async GameTask ChechkEnableRemAsync()
    {
        await GameTask.Delay(3000);
        if (!Input.GetPointer()) _reminder?.SetActive(true);
        col = false;
    }

    /// <summary>Called while the finger is held: hides a shown reminder 2000 ms later and counts the dismissal.</summary>
    public void DisableRem() => _ = DisableRemAsync();

    private async GameTask DisableRemAsync()
    {
        if (_reminder is null || !_reminder.ActiveSelf || col) return;
        col = true;
        await GameTask.Delay(2000);
        _reminder.SetActive(false);
        Run.countOfLaunches++;
    }

    /// <summary>Hides the reminder at once; counts nothing.</summary>
    public void PauseRem() => _reminder?.SetActive(false);

    private SceneObject? PartAt(int index) => index >= 0 && index < _parts.Length ? _parts[index] : null;

    private static void RaiseStepEvent(int step) => OrvantoIntegration.RaiseTutoralEvent("Tutorial", step);

    /// <summary>Finishes the tutorial at once (a tester's skip): the last step stored, every part and the backdrop hidden.</summary>
    public void Finish()
    {
        PauseTutor();
        Run.tutorIndex = FinalStep;
        Prefs.SetInt(TutorIndexKey, Run.tutorIndex);
        _tutorialParnet?.SetActive(false);
        Run.tutorFinished = true;
    }
}
