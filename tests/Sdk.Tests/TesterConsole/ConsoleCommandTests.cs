/*
 * Drives the testers' debug commands through a real DebugConsole in a headless scene and compares
 * the exact lines they log. The constructor puts the console into the scene, a test submits a
 * command as typed text, and LinesAfter returns just what that command logged. Expected texts are
 * matched character by character, including odd spacing and spelling, so any change to a command's
 * wording has to be made here too.
 */
using Orvanto;
using Popforge.Sdk.Tests.Support;
using Xunit;

namespace Popforge.Sdk.Tests.TesterConsole;

public sealed class ConsoleCommandTests : SdkHost
{
    /// <summary>
    /// Filled in by the callback given to Host.Load in the constructor, hence the null! until then.
    /// </summary>
    private DebugConsole console = null!;

    public ConsoleCommandTests()
    {
        Host.Load(() =>
        {
            var obj = new SceneObject("Console");
            console = obj.AddComponent<DebugConsole>();
            Scene.Add(obj);
        });
        Host.Step();
    }

    private List<string> LinesAfter(Action act)
    {
        // The count taken before the action is the number of older lines to skip, so start-up
        // output stays out. ToList fixes the result at once; a lazy query would also pick up lines
        // logged later.
        int before = Host.LogLines.Count;
        act();
        return Host.LogLines.Skip(before).Select(l => l.Message).ToList();
    }

    [Fact]
    public void TheSixCommandsAreListedWithTheirDescriptionsAndHelp()
    {
        var expected = new (string Name, string Description, string[] Help)[]
        {
            ("Debug.LogLevel", "Switch log level", new[] { "0 = Supress", "1 = Debug", "2 =  Verbose" }),
            ("Debug.Mediation", "Open Applovin mediation debugger", Array.Empty<string>()),
            ("Debug.Stats", "Log stats from loaded class", Array.Empty<string>()),
            ("Debug.StatsFile", "Log stats from file", Array.Empty<string>()),
            ("Debug.UserInfo", "Log loaded user ID", Array.Empty<string>()),
            ("Debug.UserInfoFile", "Read file and log stored user id", Array.Empty<string>()),
        };
        // The prefix filter leaves out any other commands the console may hold.
        var actual = console.Commands.Where(c => c.Name.StartsWith("Debug.", StringComparison.Ordinal))
            .Select(c => (c.Name, c.Description, c.ArgumentHelp.ToArray())).ToArray();
        // Compares names, order and count in one go, which also keeps the index loop below within
        // the bounds of actual.
        Assert.Equal(expected.Select(e => e.Name), actual.Select(a => a.Name));
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].Description, actual[i].Description);
            Assert.Equal(expected[i].Help, actual[i].Item3);
        }
        Assert.Equal(new[] { typeof(int) }, console.Find("Debug.LogLevel")!.ArgumentTypes);
    }

    [Theory]
    [InlineData(5, "2", OrvantoLogLevel.Verbose)]
    [InlineData(-3, "0", OrvantoLogLevel.Suppress)]
    [InlineData(1, "1", OrvantoLogLevel.Debug)]
    public void TheLogLevelSwitchIsClampedAndWritesOldLevelValueAndNewLevel(int typed, string written, OrvantoLogLevel level)
    {
        // Typing 5 is cut to 2, so the lines read "Debug", "2", "Verbose"; typing -3 is raised to
        // 0 and gives "Debug", "0", "Suppress". The first line is the level before the switch,
        // which is Debug because the host starts from the shipped settings.
        var lines = LinesAfter(() => console.Submit("Debug.LogLevel " + typed));
        Assert.Equal(level, OrvantoSettings.GeneralSettings.OrvantoEventsLogLevel);
        Assert.Equal(new[] { "Debug", written, level.ToString() }, lines);
    }

    [Fact]
    public void UserInfoFileBeforeTheFileExistsSaysSo()
    {
        var lines = LinesAfter(() => console.Submit("Debug.UserInfoFile"));
        Assert.Equal(new[] { "File with UserId not found!" }, lines);
        // The message has to be recorded as an error as well as appear among the log lines.
        Assert.Contains(Host.Errors, e => e.Message == "File with UserId not found!");
        Assert.Equal(new[] { "File with stats not found!" }, LinesAfter(() => console.Submit("Debug.StatsFile")));
    }

    [Fact]
    public void UserInfoPrintsTheLoadedRecordAndTheFileOneEvenAtSuppress()
    {
        // Stored before the first command so that the record is loaded from these values: "abc"
        // becomes the user id and status 1 prints as "accepted".
        Prefs.SetString("UUID", "abc");
        Prefs.SetInt("cStatus", 1);
        SetLogLevel(OrvantoLogLevel.Suppress);
        var expected = "==================\n User_id is saveFile: abc\n\nUser consent in file: accepted \n==================";
        Assert.Equal(new[] { expected }, LinesAfter(() => console.Submit("Debug.UserInfo")));
        // Writes the loaded record to disk; without it the file command would report that no file
        // was found. The same expected text then serves for both sources.
        ExternalData.SaveAnonUserData();
        Assert.Equal(new[] { expected }, LinesAfter(() => console.Submit("Debug.UserInfoFile")));
    }

    [Fact]
    public void StatsAndStatsFileAgreeAfterACounterChange()
    {
        // One level and one rewarded ad are counted, while the interstitial count stays 0, so a
        // mix-up between counters would show. The test makes no save call, yet the file command
        // must already report the same numbers.
        OrvantoIntegration.LevelCountEvent();
        OrvantoIntegration.CountRewardedWatched();
        Assert.Equal(
            new[] { "==================\nLevel count: 1 \nInter count: 0 \nReward count: 1\n==================" },
            LinesAfter(() => console.Submit("Debug.Stats")));
        Assert.Equal(
            new[] { "==================\nLevel count in file: 1 \n\nInter count in file: 0 \n\nReward count in file: 1\n==================" },
            LinesAfter(() => console.Submit("Debug.StatsFile")));
    }

    [Fact]
    public void AWrongArgumentNamesTheHelpAndChangesNothing()
    {
        // A word where a whole number is required is refused with the argument's position, the
        // typed text and the command's help joined by commas. The level stays at Debug, and the
        // refusal is the last line of the console's own output.
        console.Submit("Debug.LogLevel verbose");
        Assert.Equal(OrvantoLogLevel.Debug, OrvantoSettings.GeneralSettings.OrvantoEventsLogLevel);
        Assert.Equal("Debug.LogLevel: argument 1 'verbose' is not a whole number (0 = Supress, 1 = Debug, 2 =  Verbose)", console.Output[^1]);
    }
}
