using Popforge.Game.Tests.Fixtures;
using Xunit;

namespace Popforge.Game.Tests.GameFlow;

/// <summary>
/// Every stored value the game reads has the range it can take in play. A value outside it (a hand-edited file,
/// a file from a build with more levels) is replaced by the nearest sound one, used, stored back and reported
/// once with a warning naming the key; the disk holds the sound value, so the next launch says nothing.
/// </summary>
public sealed class StoredValueTests
{
    // The fixture has 5 weapon levels: the holders carry levels 1 to 5, the shop one logo each (buy levels 1 to 4).
    public static TheoryData<string, int, int> OutOfRange => new()
    {
        { "BuyIndex", 999, 4 },
        { "BuyIndex", -1, 1 },
        { "BuyCounter", 40, 20 },
        { "BuyCounter", -3, 0 },
        { "UnlimCounter", -5, 0 },
        { "UnlimCounter", int.MaxValue, (int.MaxValue - 15) / 5 },
        { "WeaponHolder0", 13, 5 },
        { "WeaponHolder0", -2, 0 },
        { "VisualCurrentLevel", -3, 1 },
        { "CurrentLevel", -1, 0 },
        { "CoinsCount", -50, 0 },
        { "WinReward", 5, 20 },
        { "TutorIndex", 9, 5 },
        { "TutorIndex", -1, 0 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void AnOutOfRangeValueIsReplacedByTheNearestSoundOneWithOneWarningNamingTheKey(string key, int stored, int expected)
    {
        using var w = SceneWorld.Create(new SceneWorldOptions { WeaponLevels = 5, Stored = new() { [key] = stored } });
        Assert.Equal(expected, Live(w, key));
        Assert.Equal(expected, w.Host.Engine.Prefs.GetInt(key, int.MinValue));
        var warnings = w.Host.LogLines.Where(l => l.Level == LogLevel.Warning && l.Message.Contains($"\"{key}\"")).ToList();
        Assert.Single(warnings);
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), warnings[0].Message);
        Assert.Empty(w.Host.Errors);

        // Fixed on disk too, so the next launch finds a sound value and says nothing.
        Assert.Equal(expected, new PrefsStore(w.Host.Engine.Prefs.FilePath).GetInt(key, int.MinValue));
    }

    [Fact]
    public void ABuyLevelOutOfRangeDoesNotSpreadIntoTheHolders()
    {
        using var w = SceneWorld.Create(new SceneWorldOptions { WeaponLevels = 5, Stored = new() { ["BuyIndex"] = 999, ["CoinsCount"] = 1000 } });
        w.Zones.BuyWeapon();
        Assert.Equal(4, w.Holders[0].Level);
        Assert.Equal(4, w.Host.Engine.Prefs.GetInt("WeaponHolder0", -1));
        // Sound values raise no warning at all.
        Assert.Single(w.Host.LogLines, l => l.Level == LogLevel.Warning);
    }

    // The player's settings: volumes 0..1, window sides 64..16384 pixels (the other side is stored sound).
    public static TheoryData<string, float, float> SettingsOutOfRange => new()
    {
        { "EffectsVolume", 2.5f, 1f },
        { "EffectsVolume", -1f, 0f },
        { "MusicVolume", 7f, 1f },
        { "MusicVolume", -0.5f, 0f },
        { "WindowWidth", 10, 64 },
        { "WindowWidth", -720, 64 },
        { "WindowHeight", 99_999, 16384 },
    };

    [Theory]
    [MemberData(nameof(SettingsOutOfRange))]
    public void AnOutOfRangeSettingIsReplacedByTheNearestSoundOneWithOneWarningNamingTheKey(string key, float stored, float expected)
    {
        using var host = new HeadlessHost();
        var prefs = host.Engine.Prefs;
        bool window = key.StartsWith("Window", StringComparison.Ordinal);
        if (window)
        {
            prefs.SetInt(PlayerSettings.WindowWidthKey, 720);
            prefs.SetInt(PlayerSettings.WindowHeightKey, 1280);
            prefs.SetInt(key, (int)stored);
        }
        else
        {
            prefs.SetFloat(key, stored);
        }
        prefs.Flush();

        // Read as the game reads them, more than once (the volumes are read at every play).
        for (int i = 0; i < 3; i++) Assert.Equal(expected, Setting(key));
        var warnings = host.LogLines.Where(l => l.Level == LogLevel.Warning).ToList();
        Assert.Single(warnings);
        Assert.Contains($"\"{key}\"", warnings[0].Message, StringComparison.Ordinal);
        Assert.Empty(host.Errors);

        prefs.Flush();
        var again = new PrefsStore(prefs.FilePath);
        Assert.Equal(expected, window ? again.GetInt(key, int.MinValue) : again.GetFloat(key, float.MinValue));
    }

    private static float Setting(string key) => key switch
    {
        "EffectsVolume" => SoundSettings.EffectsVolume,
        "MusicVolume" => SoundSettings.MusicVolume,
        "WindowWidth" => PlayerSettings.Window!.Value.Width,
        "WindowHeight" => PlayerSettings.Window!.Value.Height,
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    private static int Live(SceneWorld w, string key) => key switch
    {
        "BuyIndex" => w.Zones.buyIndex,
        "BuyCounter" => w.Zones.counter,
        "UnlimCounter" => w.Zones.unlimCounter,
        "WeaponHolder0" => w.Holders[0].Level,
        "VisualCurrentLevel" => w.Levels.VisualCurrentLevel,
        "CurrentLevel" => w.Levels.CurrentLevel,
        "CoinsCount" => w.Bank.CoinsCount,
        "WinReward" => w.Game.winReward,
        "TutorIndex" => Tutorial.TutorIndex,
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };
}
