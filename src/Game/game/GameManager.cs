using System.Collections;
using Popforge.Platform;

namespace Popforge.Game;

/// <summary>
/// Runs the loop of play: starts a level run, keeps the falling weapons, switches boost while the finger is
/// down, ends the run in a win or a silent reset, and pays every payout into the bank.
/// </summary>
public sealed class GameManager : Component
{
    internal const string WinRewardKey = "WinReward";

    private static readonly List<Action> startFallListeners = new();

    public SceneObject? _gamePanel;
    public SceneObject? _buttons;
    public SceneObject? _winPanel;
    public SceneObject? _confetti;
    public MergeZones? _zones;
    public float _boostGravity = 10f;
    public float _normalGravity = 6f;

    public static GameManager Instance { get; private set; } = null!;

    /// <summary>Raised when a level run starts; listeners run in the order they were added.</summary>
    public static event Action StartFall
    {
        add => startFallListeners.Add(value);
        remove
        {
            int i = startFallListeners.LastIndexOf(value);
            if (i >= 0) startFallListeners.RemoveAt(i);
        }
    }

    public List<Weapon> weapons = new();
    public bool isFinished;
    public bool firstTime;
    public int winReward;

    public float AllIncome { get; private set; }

    protected override void OnCreate()
    {
        Instance = this;
        Time.TargetFrameRate = 60;
        winReward = Prefs.GetInt(WinRewardKey, 20);
    }

    protected override void OnFirstActivate()
    {
        if (LevelManager.Instance.CurrentLevel == 0) firstTime = true;
    }

    protected override void OnDestroyed() => startFallListeners.Clear();

    public void AddIncome(float income) => AllIncome += income;

    public void StartGame() { }

    public void AddWeapon(Weapon weapon) => weapons.Add(weapon);

    public void RemoveWeapon(Weapon weapon) { }

    public void GameWin() { }

    private int AddCoins(bool isWin)
    {
        return 0;
    }

    public void ResetLevel() { }

    public void ToNextLevel() { }
}
