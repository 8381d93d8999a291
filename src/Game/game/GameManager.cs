using System.Collections;
using System.Globalization;

namespace Popforge.Game;

/// <summary>
/// Runs the loop of play: starts a level run, keeps the falling weapons, switches boost while the finger is
/// down, ends the run in a win or a silent reset, and pays every payout into the bank.
/// </summary>
public sealed class GameManager : Component
{
    internal const string WinRewardKey = "WinReward";

    // The first payout after a launch on the first level is this many coins, whatever was earned.
    private const int FirstPayout = 15;

    /// <summary>The in-play screen.</summary>
    public SceneObject? _gamePanel;

    /// <summary>The controls shown between level runs.</summary>
    public SceneObject? _buttons;

    public SceneObject? _winPanel;

    /// <summary>The celebration shown with the win screen.</summary>
    public SceneObject? _confetti;

    /// <summary>The merge zones; their object (parent of the holders) is hidden while weapons fall.</summary>
    public MergeZones? _zones;

    /// <summary>Shows "Level " and the level number the player sees.</summary>
    public UiText? _levelText;

    /// <summary>On the win screen: the coins paid for the win, then " $".</summary>
    public UiText? _earnedCoinText;

    /// <summary>Gravity scale of every falling weapon while the finger is down.</summary>
    public float _boostGravity = 10f;

    /// <summary>Gravity scale given back when the finger is lifted.</summary>
    public float _normalGravity = 6f;

    public static GameManager Instance => RunningEngine.Instance<GameManager>()!;

    /// <summary>
    /// Raised when a level run starts. Listeners run in the order they were added; a listener is the pair
    /// (holder, method), so removing the same bound method removes that holder's registration.
    /// </summary>
    public static event Action StartFall
    {
        add => RunningEngine.State<FallListeners>().Add(value);
        remove
        {
            var list = RunningEngine.State<FallListeners>();
            int i = list.LastIndexOf(value);
            if (i >= 0) list.RemoveAt(i);
        }
    }

    /// <summary>The falling weapons of the current run, in the order they registered.</summary>
    public List<Weapon> weapons = new();

    /// <summary>True from a win until <see cref="ToNextLevel"/>.</summary>
    public bool isFinished;

    /// <summary>Set when the app starts on the first level of the list: the next payout is 15 coins.</summary>
    public bool firstTime;

    public int winReward;

    /// <summary>Income collected in the current level run, in coins.</summary>
    public float AllIncome { get; private set; }

    internal static int StartFallListenerCount => RunningEngine.State<FallListeners>().Count;

    protected override void OnCreate()
    {
        Only<GameManager>.Set(OwnEngine, this);
        Time.TargetFrameRate = 60;
        winReward = StoredValues.ReadInt(Prefs, WinRewardKey, 20, 20, int.MaxValue);
    }

    protected override void OnFirstActivate()
    {
        if (LevelManager.Instance.CurrentLevel == 0) firstTime = true;
        ShowLevelNumber();
    }

    protected override void OnDestroyed() => OwnEngine.State<FallListeners>().Clear();

    protected override void OnFrame()
    {
        if (Input.GetPointerDown())
        {
            if (weapons.Count == 0) return;
            foreach (var w in weapons.ToArray()) w.EnableBoostMode(_boostGravity);
        }
        if (Input.GetPointerUp())
        {
            if (weapons.Count == 0) return;
            foreach (var w in weapons.ToArray())
            {
                if (w.Exists) w.DisableBoostMode(_normalGravity);
            }
        }
        if (Input.GetPointer())
        {
            var tutorial = Tutorial.Instance;
            if (!Tutorial.TutorFinished && Tutorial.TutorIndex == 4 && tutorial is not null && tutorial.PartActive())
            {
                tutorial.SetTutor(5, true);
            }
            tutorial?.DisableRem();
        }
    }

    public void AddIncome(float income) => AllIncome += income;

    public void StartGame()
    {
        if (Tutorial.RunStartRefused) return;
        RaiseStartFall();
        // No holder had a weapon to drop: nothing falls, so nothing could ever end this run. Stay between
        // runs with the controls and holders shown.
        if (weapons.Count == 0) return;
        _buttons?.SetActive(false);
        _zones?.SceneObject.SetActive(false);
        CameraController.Instance?.StartFollow();
        var tutorial = Tutorial.Instance;
        if (!Tutorial.TutorFinished && (Tutorial.TutorIndex == 3 || Tutorial.TutorIndex == 0)) tutorial?.PauseTutor();
        if (Tutorial.TutorIndex == 4 && LevelManager.Instance.VisualCurrentLevel >= 2) tutorial?.ContinueTutor();
        int visual = LevelManager.Instance.VisualCurrentLevel;
        if (Tutorial.TutorFinished && (visual == 2 || visual == 3) && Tutorial.CountOfLaunches <= 3) tutorial?.ChechkEnableRem();
    }

    private void RaiseStartFall()
    {
        foreach (var listener in OwnEngine.State<FallListeners>().ToArray()) listener();
    }

    public void AddWeapon(Weapon weapon) => weapons.Add(weapon);

    public void RemoveWeapon(Weapon weapon)
    {
        // A weapon that is not listed (already removed) must not end the run a second time.
        if (!weapons.Remove(weapon)) return;
        if (weapons.Count > 0) return;
        foreach (var chest in Scene.FindObjectsOfType<Chest>())
        {
            if (chest.IsOpen)
            {
                GameWin();
                return;
            }
        }
        AddCoins(false);
        Invoke(ResetLevel, 1f);
    }

    public void GameWin()
    {
        if (isFinished) return;
        if (LevelManager.Instance.CurrentLevel == 0) MergeZones.Instance.ResetUnlimCounter();
        CameraController.Instance?.StopFollow();
        BalloonSpawner.Instance?.KillAllBalloons();
        isFinished = true;
        LevelManager.Instance.FinishLevel();
        StartRoutine(WinRoutine());
        var tutorial = Tutorial.Instance;
        if (!Tutorial.TutorFinished && Tutorial.TutorIndex == 4) tutorial?.PauseTutor();
        tutorial?.PauseRem();
    }

    private IEnumerator WinRoutine()
    {
        yield return new WaitSeconds(2f);
        _winPanel?.SetActive(true);
        _confetti?.SetActive(true);
        _gamePanel?.SetActive(false);
        GameSounds.Win();
        int paid = AddCoins(true);
        LastWinPayout = paid;
        ShowWinPayout(paid);
    }

    /// <summary>The coins the last win paid (before any rewarded multiplier).</summary>
    public int LastWinPayout { get; private set; }

    /// <summary>Writes a payout on the win screen.</summary>
    public void ShowWinPayout(int coins)
    {
        if (_earnedCoinText is not null) _earnedCoinText.Text = Bank.CoinCountToString(coins) + " $";
    }

    private int AddCoins(bool isWin)
    {
        int amount;
        if (isWin)
        {
            // Grows by half in single precision, truncated; held at the 32-bit maximum once it gets there.
            float grown = winReward * 1.5f;
            winReward = grown >= int.MaxValue ? int.MaxValue : (int)grown;
            Prefs.SetInt(WinRewardKey, winReward);
            amount = winReward;
        }
        else
        {
            amount = AllIncome >= int.MaxValue ? int.MaxValue : (int)AllIncome;
        }
        if (firstTime)
        {
            firstTime = false;
            amount = FirstPayout;
        }
        Bank.Instance.AddCoins(amount, 1);
        MergeZones.Instance.UpdateButton();
        return amount;
    }

    public void ResetLevel()
    {
        if (isFinished) return;
        AllIncome = 0;
        CameraController.Instance?.ToStartPos();
        MergeZones.Instance.EnableLastWeapone();
        _buttons?.SetActive(true);
        _zones?.SceneObject.SetActive(true);
        var tutorial = Tutorial.Instance;
        if (tutorial is not null)
        {
            if (!Tutorial.TutorFinished && Tutorial.TutorIndex != 4) tutorial.ContinueTutor();
            if (!Tutorial.TutorFinished) tutorial.SetTutor(1, true);
            if (!Tutorial.TutorFinished) tutorial.SetTutor(4, false);
            if (!Tutorial.TutorFinished && Tutorial.TutorIndex == 4) tutorial.PauseTutor();
            tutorial.PauseRem();
        }
    }

    public void ToNextLevel()
    {
        foreach (var w in weapons) SceneObject.Destroy(w.SceneObject);
        weapons.Clear();
        isFinished = false;
        _winPanel?.SetActive(false);
        _gamePanel?.SetActive(true);
        _confetti?.SetActive(false);
        _buttons?.SetActive(true);
        _zones?.SceneObject.SetActive(true);
        CameraController.Instance?.ToStartPos();
        MergeZones.Instance.EnableLastWeapone();
        LevelManager.Instance.LoadLevel();
        Optimizer.Instance?.ResetTimer();
        ShowLevelNumber();
        AllIncome = 0;
        Tutorial.Instance?.PauseRem();
    }

    private void ShowLevelNumber()
    {
        if (_levelText is null) return;
        _levelText.Text = "Level " + LevelManager.Instance.VisualCurrentLevel.ToString(CultureInfo.InvariantCulture);
    }

    // Its own type, so the engine's per-type state holds these listeners and nothing else.
    // The holders' registrations, one list per run of the app: the engine holds it.
    private sealed class FallListeners : List<Action>
    {
    }
}
