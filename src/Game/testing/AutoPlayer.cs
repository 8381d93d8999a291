using System.Globalization;
using System.Numerics;

namespace Popforge.Game;

/// <summary>
/// A tester's automation over the real scene in a headless host: it plays as a person would, through the
/// pointer only — taps gifts on the holders, buys while it can (keeping the row from filling up with weapons
/// that cannot merge), merges equal weapons by dragging, taps DROP!,
/// holds the finger down at random during the fall, and taps NEXT on the win screen.
/// </summary>
public sealed class AutoPlayer
{
    private readonly HeadlessHost host;
    private readonly Random random;

    public AutoPlayer(HeadlessHost host, int seed)
    {
        this.host = host;
        random = new Random(seed);
    }

    /// <summary>Level runs started.</summary>
    public int Runs { get; private set; }

    /// <summary>Levels won (win screens closed with NEXT).</summary>
    public int LevelsWon { get; private set; }

    public int Purchases { get; private set; }

    public int Merges { get; private set; }

    public int GiftsTapped { get; private set; }

    /// <summary>How many runs each level won so far took, level 1 first (of the levels won in this session).</summary>
    public List<(int Level, int Runs)> RunsPerLevel { get; } = new();

    private int runsOnThisLevel;

    /// <summary>Longest fall, in seconds of game time.</summary>
    public float LongestRun { get; private set; }

    /// <summary>Called after every level run with the player's state, for checks between runs.</summary>
    public Action<AutoPlayer>? AfterRun { get; set; }

    /// <summary>Called after every frame of a fall (at least one falling weapon, level not yet won), with whether one was in view.</summary>
    public Action<AutoPlayer, bool>? AfterFallFrame { get; set; }

    /// <summary>Per visible level: fall frames, and fall frames in which at least one falling weapon was inside the camera's view.</summary>
    public SortedDictionary<int, FallView> ViewPerLevel { get; } = new();

    /// <summary>Merges made per visible level (while preparing that level's runs).</summary>
    public SortedDictionary<int, int> MergesPerLevel { get; } = new();

    /// <summary>Game time of every level run, seconds from DROP! until the weapons are gone (or the level is won).</summary>
    public List<(int Level, float Seconds)> RunLengths { get; } = new();

    private const float Dt = 1f / 60f;

    /// <summary>
    /// Seconds the player looks at the returned holders before the first tap: nobody buys or drops in the same
    /// frame the controls come back, and the camera's return glide is under way meanwhile.
    /// </summary>
    public float LookSeconds { get; set; } = 0.6f;

    /// <summary>Plays <paramref name="runs"/> level runs (a run ends with the holders back or the win screen closed).</summary>
    public void Play(int runs, float maxRunSeconds = 120f)
    {
        for (int i = 0; i < runs; i++)
        {
            PlayOneRun(maxRunSeconds);
            AfterRun?.Invoke(this);
        }
    }

    public void PlayOneRun(float maxRunSeconds)
    {
        if (!WaitForControls(10f)) throw new InvalidOperationException("the controls between runs never showed");
        host.RunFor(LookSeconds, Dt);
        PrepareHolders();
        int level = LevelManager.Instance.VisualCurrentLevel;
        ClickButton("Drop button");
        Runs++;
        runsOnThisLevel++;
        float t = 0f;
        bool holding = false;
        float nextSwitch = (float)random.NextDouble() * 1.5f;
        while (t < maxRunSeconds)
        {
            if (IsWinShown() || (ControlsShown() && GameManager.Instance.weapons.Count == 0 && t > 0.5f)) break;
            if (t >= nextSwitch)
            {
                holding = !holding;
                // Hold somewhere over the field, clear of the UI.
                host.MoveScreen(new Vector2(host.Engine.ScreenWidth * 0.5f, host.Engine.ScreenHeight * 0.5f));
                host.Pointer.IsDown = holding;
                nextSwitch = t + 0.3f + (float)random.NextDouble() * 2f;
            }
            host.Step(Dt);
            t += Dt;
            CountFallFrame();
        }
        if (holding)
        {
            host.Pointer.IsDown = false;
            host.Step(Dt);
        }
        LongestRun = MathF.Max(LongestRun, t);
        RunLengths.Add((level, t));
        if (t >= maxRunSeconds) throw new InvalidOperationException($"a level run did not end within {maxRunSeconds} s");
        if (IsWinShown() || GameManager.Instance.isFinished)
        {
            host.RunUntil(IsWinShown, 5f);
            host.RunFor(0.3f);
            RunsPerLevel.Add((LevelManager.Instance.VisualCurrentLevel - 1, runsOnThisLevel));
            runsOnThisLevel = 0;
            ClickButton("Next button");
            CloseInterstitial(15f);
            LevelsWon++;
        }
        else
        {
            host.RunUntil(() => ControlsShown() && MergeZones.Instance.SceneObject.ActiveSelf, 5f);
        }
    }

    /// <summary>Taps holder gifts, buys while the coins reach, and merges every equal pair.</summary>
    public void PrepareHolders()
    {
        foreach (var gift in MergeZones.Instance._gifts)
        {
            if (gift != null && gift.SceneObject.ActiveInHierarchy)
            {
                host.TapWorld(gift.Transform.Position);
                host.RunFor(0.2f);
                GiftsTapped++;
            }
        }
        for (int guard = 0; guard < 40; guard++)
        {
            bool acted = false;
            if (CanBuy())
            {
                int coins = Bank.Instance.CoinsCount;
                ClickButton("Buy button");
                host.RunFor(0.1f);
                if (Bank.Instance.CoinsCount >= coins) throw new InvalidOperationException($"the buy button took no coins ({coins} coins, price {MergeZones.Instance.price})");
                Purchases++;
                acted = true;
            }
            var pair = FindEqualPair();
            if (pair is { } p)
            {
                int level = p.To.Level;
                host.DragWorld(p.From.Transform.Position, p.To.Transform.Position, 8, Dt);
                host.RunFor(1.3f);
                if (p.To.Level != level + 1 || p.From.Level != 0)
                {
                    throw new InvalidOperationException($"dragging holder {p.From.ID} onto holder {p.To.ID} (both level {level}) merged nothing: now {p.From.Level} and {p.To.Level}, "
                        + $"source weapon shown {p.From.ActiveWeapon?.SceneObject.ActiveSelf}, target weapon shown {p.To.ActiveWeapon?.SceneObject.ActiveSelf}, last hovered {Weapons.horveredWeapon?.ID}, target gift shown {p.To.Gift?.SceneObject.ActiveSelf}, dragging {Weapons.Dragged}");
                }
                Merges++;
                int onLevel = LevelManager.Instance.VisualCurrentLevel;
                MergesPerLevel[onLevel] = MergesPerLevel.GetValueOrDefault(onLevel) + 1;
                acted = true;
            }
            if (!acted) break;
        }
    }

    /// <summary>Median game time of the runs played so far (of those on the levels passing <paramref name="onLevel"/>), seconds; 0 with none.</summary>
    public float MedianRunSeconds(Func<int, bool>? onLevel = null)
    {
        var sorted = RunLengths.Where(r => onLevel is null || onLevel(r.Level)).Select(r => r.Seconds).OrderBy(s => s).ToList();
        if (sorted.Count == 0) return 0f;
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2f;
    }

    /// <summary>
    /// The summary lines of the fall: run length (over all runs, and over the first pass through the level list),
    /// and per level the share of fall frames with a weapon in view, the merges made and the median run length.
    /// </summary>
    public IEnumerable<string> ReportLines()
    {
        if (RunLengths.Count > 0)
        {
            yield return string.Create(CultureInfo.InvariantCulture, $"run length median {MedianRunSeconds():0.0} s of game time (shortest {RunLengths.Min(r => r.Seconds):0.0} s, longest {LongestRun:0.0} s)");
            int templates = LevelManager.Instance?.LevelCount ?? 0;
            if (templates > 0 && RunLengths.Any(r => r.Level <= templates))
            {
                yield return string.Create(CultureInfo.InvariantCulture, $"run length median on levels 1-{templates} {MedianRunSeconds(l => l <= templates):0.0} s of game time");
            }
        }
        foreach (var (level, view) in ViewPerLevel)
        {
            int merges = MergesPerLevel.GetValueOrDefault(level);
            float median = MedianRunSeconds(l => l == level);
            yield return string.Create(CultureInfo.InvariantCulture, $"level {level} weapon in view {view.Share * 100:0.0} % of {view.FallFrames} fall frames, {merges} merges, run length median {median:0.0} s");
        }
    }

    private void CountFallFrame()
    {
        var game = GameManager.Instance;
        var falling = game.weapons;
        // After a win the field is being cleared and the camera has stopped: that is no longer the fall.
        if (falling.Count == 0 || game.isFinished) return;
        bool seen = AnyWeaponInView(host.Engine, falling);
        int level = LevelManager.Instance.VisualCurrentLevel;
        if (!ViewPerLevel.TryGetValue(level, out var view)) view = new FallView();
        view.FallFrames++;
        if (seen) view.InViewFrames++;
        ViewPerLevel[level] = view;
        AfterFallFrame?.Invoke(this, seen);
    }

    /// <summary>True when the centre of at least one of <paramref name="falling"/> projects inside the picture of <paramref name="engine"/>'s main camera.</summary>
    public static bool AnyWeaponInView(Engine engine, IReadOnlyList<Weapon> falling)
    {
        var camera = engine.Scene.MainCamera;
        var screen = engine.Screen;
        if (camera is null) return false;
        for (int i = 0; i < falling.Count; i++)
        {
            var w = falling[i];
            if (w is null || !w.Exists) continue;
            var s = camera.WorldToScreenPoint(w.Transform.Position);
            if (s.Z > 0 && s.X >= 0 && s.X <= screen.Width && s.Y >= 0 && s.Y <= screen.Height) return true;
        }
        return false;
    }

    /// <summary>
    /// A purchase it can afford into a free holder, unless it would fill the last free holder with a weapon that
    /// nothing can merge with: a row full of different levels can never merge again.
    /// </summary>
    public bool CanBuy()
    {
        var zones = MergeZones.Instance;
        int free = zones.weaponsArray.Count(h => h.Level == 0 && !(h.Gift?.SceneObject.ActiveSelf ?? false));
        if (free == 0 || Bank.Instance.CoinsCount < zones.price) return false;
        return free > 1 || zones.weaponsArray.Any(h => h.Level == zones.buyIndex);
    }

    private (Weapons From, Weapons To)? FindEqualPair()
    {
        var holders = MergeZones.Instance.weaponsArray;
        for (int i = 0; i < holders.Length; i++)
        {
            for (int j = i + 1; j < holders.Length; j++)
            {
                var a = holders[i];
                var b = holders[j];
                if (a.Level > 0 && a.Level == b.Level && a.Level < a.HighestLevel) return (a, b);
            }
        }
        return null;
    }

    private bool ControlsShown() => GameManager.Instance._buttons?.ActiveInHierarchy ?? false;

    private bool IsWinShown() => GameManager.Instance._winPanel?.ActiveInHierarchy ?? false;

    private bool WaitForControls(float seconds) => host.RunUntil(() => ControlsShown() && !GameManager.Instance.isFinished, seconds, Dt);

    /// <summary>
    /// Closes an interstitial that NEXT brought up the way a player does: waits until its close button takes a
    /// click, then clicks it. Answers whether one was on screen.
    /// </summary>
    public bool CloseInterstitial(float seconds)
    {
        host.Step(Dt);
        bool seen = false;
        for (float t = 0; t < seconds; t += Dt)
        {
            var close = host.Engine.FindAll<UiButton>().FirstOrDefault(b => b.SceneObject.Name == "Close" && b.Transform.Parent?.SceneObject.Name == InterstitialScreen);
            if (close is null) return seen;
            seen = true;
            if (close.Interactable)
            {
                var rect = close.GetComponent<UiRect>()!.ScreenRect;
                host.MoveScreen(rect.Center);
                host.Step(Dt);
                host.Press(Dt);
                host.Release(Dt);
                continue;
            }
            host.Step(Dt);
        }
        throw new InvalidOperationException($"an interstitial stayed on screen for {seconds} s");
    }

    /// <summary>The name the ad simulator gives the screen of a test interstitial.</summary>
    public const string InterstitialScreen = "TestInterstitialAd";

    /// <summary>Clicks the UI button whose object is named <paramref name="name"/>, through the pointer.</summary>
    public void ClickButton(string name)
    {
        var button = host.Engine.FindAll<UiButton>().FirstOrDefault(b => b.SceneObject.Name == name)
            ?? throw new InvalidOperationException($"no active button named '{name}'");
        var rect = button.GetComponent<UiRect>()!.ScreenRect;
        host.MoveScreen(rect.Center);
        host.Step(Dt);
        host.Press(Dt);
        host.Release(Dt);
    }
}

/// <summary>Fall frames of one level and how many of them showed a falling weapon.</summary>
public struct FallView
{
    public int FallFrames;

    public int InViewFrames;

    /// <summary>Share of fall frames with a weapon in view, 0 to 1 (1 for a level with no fall frames).</summary>
    public readonly double Share => FallFrames == 0 ? 1.0 : (double)InViewFrames / FallFrames;
}
