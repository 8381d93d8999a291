/*
 * Runs the testers' console commands as static methods that hold no state of their own and act on
 * the running game's singletons, the ad integration or the running engine. The coins, level and
 * win commands first pass through InGame, which logs a warning and stops them when the game
 * manager, level manager or bank is absent. The others skip that check. Arguments are checked
 * before anything changes, so a refused command only leaves a warning in the log.
 */
using System.Globalization;
using Orvanto;

namespace Popforge.Game;

/// <summary>
/// Tester tools in the debug console (they are in every build; the README lists them as tools for testing):
/// coins, jumping to a level, winning, time scale, showing ads through the SDK, the frame-time overlay and the
/// tutorial. Each answers in the log, which the console shows; a value out of range is refused with what it takes.
/// </summary>
public static class TesterCommands
{
    /// <summary>
    /// Both bounds are accepted values. The help text of the timescale command repeats them as
    /// literals, so change them together.
    /// </summary>
    public const float MinTimeScale = 0.1f;
    public const float MaxTimeScale = 8f;

    [ConsoleMethod("coins", "Tester tool: add N coins to the bank (a negative N takes them away)", "N = coins to add")]
    public static void Coins(int count)
    {
        if (!InGame(out _)) return;
        var bank = Bank.Instance;
        // The negation is done in long because -int.MinValue does not fit an int: -2147483648
        // becomes 2147483648, which is capped to 2147483647. Any other negative count is negated
        // as it is, so -50 subtracts 50.
        if (count >= 0) bank.AddCoins(count, 1f);
        else bank.SubtractCoins(-(long)count > int.MaxValue ? int.MaxValue : -count);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"coins: the bank holds {bank.CoinsCount} now"));
    }

    [ConsoleMethod("level", "Tester tool: play level N now (1 = the first, as the panel shows it); stored at the next win", "N = level number, 1 or more")]
    public static void Level(int number)
    {
        if (!InGame(out var game)) return;
        if (number < 1)
        {
            Log.Warning($"level: {number} is no level; give 1 or more");
            return;
        }
        // Refused while weapons are still falling or a win is in progress, so the level is not
        // swapped under a run.
        if (game.weapons.Count > 0 || game.isFinished)
        {
            Log.Warning("level: wait for this run to end (or use `win`), then jump");
            return;
        }
        // The level is chosen before the game is told to move on, and the log line reads
        // CurrentLevel only after both calls.
        LevelManager.Instance.PlayLevel(number);
        game.ToNextLevel();
        Log.Info($"level: playing level {number} (template {LevelManager.Instance.CurrentLevel})");
    }

    [ConsoleMethod("win", "Tester tool: win the current level now, as if its last chest opened")]
    public static void Win()
    {
        if (!InGame(out var game)) return;
        if (game.isFinished)
        {
            Log.Warning("win: the level is already won");
            return;
        }
        game.GameWin();
        // GameWin has already advanced the visible level, hence the minus one: winning level 5
        // leaves 6 showing and logs 5.
        Log.Info($"win: level {LevelManager.Instance.VisualCurrentLevel - 1} won");
    }

    [ConsoleMethod("timescale", "Tester tool: run game time X times as fast (0.1 to 8; 1 is normal)", "X = 0.1 to 8")]
    public static void TimeScale(float scale)
    {
        // NaN fails both range comparisons and would slip through them, so finiteness is tested
        // first.
        if (!float.IsFinite(scale) || scale < MinTimeScale || scale > MaxTimeScale)
        {
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"timescale: {scale} is out of range; give {MinTimeScale} to {MaxTimeScale}"));
            return;
        }
        RunningEngine.Get("the timescale command").Time.TimeScale = scale;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"timescale: game time runs at {scale:0.##}×"));
    }

    [ConsoleMethod("ads", "Tester tool: show an ad through the SDK", "interstitial | rewarded | banner")]
    public static void Ads(string format)
    {
        switch (format.Trim().ToLowerInvariant())
        {
            case "interstitial":
                OrvantoIntegration.ShowInterstitial(InterstitialTypes.game);
                break;
            case "rewarded":
                OrvantoIntegration.ShowRewarded(AdRewardType.other);
                break;
            case "banner":
                OrvantoIntegration.ShowBanner();
                break;
            default:
                Log.Warning($"ads: '{format}' is not an ad format; give interstitial, rewarded or banner");
                // Returns rather than breaks, so the closing log line does not report a request
                // that was not made.
                return;
        }
        Log.Info($"ads: asked the SDK for the {format.Trim().ToLowerInvariant()} ad");
    }

    [ConsoleMethod("fps", "Tester tool: show or hide the frame-time overlay")]
    public static void Fps()
    {
        bool shown = FrameTimeOverlay.Toggle(RunningEngine.Get("the fps command"));
        Log.Info(shown ? "fps: frame-time overlay shown" : "fps: frame-time overlay hidden");
    }

    [ConsoleMethod("tutorial", "Tester tool: start the tutorial again on the next launch, or finish it now", "reset | skip")]
    public static void TutorialStep(string what)
    {
        switch (what.Trim().ToLowerInvariant())
        {
            case "reset":
                // Only the stored step changes here; a tutorial already running is not touched.
                RunningEngine.Get("the tutorial command").Prefs.SetInt(Tutorial.TutorIndexKey, 0);
                Log.Info("tutorial: starts again from its first step on the next launch");
                break;
            case "skip":
                // A live tutorial finishes itself; without one, the final step is written straight
                // to the preferences.
                if (Tutorial.Instance is { } tutorial) tutorial.Finish();
                else RunningEngine.Get("the tutorial command").Prefs.SetInt(Tutorial.TutorIndexKey, Tutorial.FinalStep);
                Log.Info("tutorial: finished");
                break;
            default:
                Log.Warning($"tutorial: '{what}' is not an action; give reset or skip");
                break;
        }
    }

    /// <summary>
    /// On false, game may be null despite its type, so callers must return at once.
    /// </summary>
    private static bool InGame(out GameManager game)
    {
        game = GameManager.Instance;
        if (game is not null && LevelManager.Instance is not null && Bank.Instance is not null) return true;
        Log.Warning("this command works in the game scene only");
        return false;
    }
}
