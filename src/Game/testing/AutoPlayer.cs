using System.Numerics;
using Popforge.Platform;

namespace Popforge.Game;

/// <summary>
/// A tester's automation over the real scene in a headless host: it plays as a person would, through the
/// pointer only — taps gifts on the holders, buys while it can, merges equal weapons by dragging, taps DROP!,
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

    private const float Dt = 1f / 60f;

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
        PrepareHolders();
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
        }
        if (holding)
        {
            host.Pointer.IsDown = false;
            host.Step(Dt);
        }
        LongestRun = MathF.Max(LongestRun, t);
        if (t >= maxRunSeconds) throw new InvalidOperationException($"a level run did not end within {maxRunSeconds} s");
        if (IsWinShown() || GameManager.Instance.isFinished)
        {
            host.RunUntil(IsWinShown, 5f);
            host.RunFor(0.3f);
            RunsPerLevel.Add((LevelManager.Instance.VisualCurrentLevel - 1, runsOnThisLevel));
            runsOnThisLevel = 0;
            ClickButton("Next button");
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
                acted = true;
            }
            if (!acted) break;
        }
    }

    public bool CanBuy()
    {
        var zones = MergeZones.Instance;
        bool freeHolder = zones.weaponsArray.Any(h => h.Level == 0 && !(h.Gift?.SceneObject.ActiveSelf ?? false));
        return freeHolder && Bank.Instance.CoinsCount >= zones.price;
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
                if (a.Level > 0 && a.Level == b.Level && a.Level < a.Transform.ChildCount - 1) return (a, b);
            }
        }
        return null;
    }

    private bool ControlsShown() => GameManager.Instance._buttons?.ActiveInHierarchy ?? false;

    private bool IsWinShown() => GameManager.Instance._winPanel?.ActiveInHierarchy ?? false;

    private bool WaitForControls(float seconds) => host.RunUntil(() => ControlsShown() && !GameManager.Instance.isFinished, seconds, Dt);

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
