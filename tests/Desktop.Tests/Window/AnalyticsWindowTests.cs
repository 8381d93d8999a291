using System.Diagnostics;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// What the game sends to analytics while it is played in the real window, read back from the events file
/// of its data folder. Window pixels as in the game window tests: DROP! at (402, 872), BUY at (137, 872).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AnalyticsWindowTests
{
    private readonly XDisplay x;

    public AnalyticsWindowTests(XvfbFixture display) => x = new XDisplay(display.Display);

    private static List<AnalyticsRecord> Events(GameProcess game) =>
        AnalyticsRecord.ReadFile(Path.Combine(game.DataDirectory, LocalAnalyticsClient.RelativePath)).Where(r => r.IsEvent).ToList();

    private static bool WaitFor(Func<bool> condition, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    [WindowFact]
    public void PlayingTheFirstRunAndAPurchaseLeavesTheEventsInOrder()
    {
        using var game = new GameProcess(x.Name);
        var window = x.FindWindow(game.Id, "Popforge", TimeSpan.FromSeconds(20));
        Assert.True(window is not null, "no window titled Popforge appeared; the game printed:\n" + game.Output);
        game.WaitForLine("first frame shown", 20);
        game.WaitForLine(@"^\[info\]  =========\[INIT_SEQUENCE_FULLY_COMPLETE\] ========= $", 20);
        Assert.True(WaitFor(() => Events(game).Any(e => e.Name == "level_start"), 5), game.Output);

        x.Click(window!, 402, 872);
        Assert.True(WaitFor(() => Events(game).Any(e => e.Name == "tutoral"), 60), "the first run moved the tutorial on:\n" + game.Output);
        x.Click(window!, 137, 872);
        Assert.True(WaitFor(() => Events(game).Count(e => e.Name == "tutoral") >= 2, 10), "the purchase moved the tutorial on:\n" + game.Output);
        x.Close(window!);
        Assert.Equal(0, game.WaitForExit());

        var events = Events(game);
        Assert.Equal(new[] { "Init", "level_start", "tutoral", "tutoral" }, events.Select(e => e.Name));
        Assert.Equal(8, events[0].Parameters.Count);
        Assert.Equal("level_1", events[1].Parameter("level_id")!.Value.StringValue);
        Assert.Equal(new[] { "level_id", "time", "ad_time" }, events[1].Parameters.Select(p => p.Name));
        Assert.Equal(new[] { ("Tutorial", 1L), ("Tutorial", 2L) }, events.Skip(2).Select(e => (e.Parameter("step_name")!.Value.StringValue!, e.Parameter("step_num")!.Value.IntegerValue)));
        Assert.True(events.Zip(events.Skip(1)).All(p => p.First.Time <= p.Second.Time), "the file is in sending order");

        // The tester's view of the same file.
        var table = new StringWriter();
        Popforge.Desktop.Commands.EventsCommand.Print(Path.Combine(game.DataDirectory, LocalAnalyticsClient.RelativePath), table, CancellationToken.None, follow: false);
        Assert.Contains("step_name=\"Tutorial\"  step_num=2", table.ToString());
    }

    [WindowFact]
    public void WinningALevelAndGoingOnLeavesItsEndAndTheNextStart()
    {
        // A player past the tutorial with the strongest weapon in every holder: one drop opens the chest.
        using var game = new GameProcess(x.Name, dir =>
        {
            var prefs = new Popforge.Platform.Storage.PrefsStore(Path.Combine(dir, Popforge.Platform.Storage.PrefsStore.FileName));
            prefs.SetInt("TutorIndex", 5);
            for (int i = 0; i < 8; i++) prefs.SetInt("WeaponHolder" + i, 11);
        });
        var window = x.FindWindow(game.Id, "Popforge", TimeSpan.FromSeconds(20));
        Assert.True(window is not null, "no window titled Popforge appeared; the game printed:\n" + game.Output);
        game.WaitForLine("first frame shown", 20);
        game.WaitForLine(@"^\[info\]  =========\[INIT_SEQUENCE_FULLY_COMPLETE\] ========= $", 20);
        Thread.Sleep(1500);

        x.Click(window!, 402, 872);
        Assert.True(WaitFor(() => Events(game).Any(e => e.Name == "level_end"), 30), "the drop won the level:\n" + game.Output);
        // The win screen comes 2 s after the win; NEXT sits at 30 % of its height.
        Thread.Sleep(2800);
        x.Click(window!, 270, 672);
        Assert.True(WaitFor(() => Events(game).Count(e => e.Name == "level_start") == 2, 10), "NEXT loaded the next level:\n" + game.Output);
        x.Close(window!);
        Assert.Equal(0, game.WaitForExit());

        var events = Events(game).Where(e => e.Name.StartsWith("level_", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "level_start level_1", "level_end level_1", "level_start level_2" }, events.Select(e => e.Name + " " + e.Parameter("level_id")!.Value.StringValue));
        Assert.Equal("win", events[1].Parameter("result")!.Value.StringValue);
        Assert.Equal(new[] { "level_id", "result", "time", "ad_time", "fps_avg", "fps_perc_1", "fps_perc_5" }, events[1].Parameters.Select(p => p.Name));
        Assert.InRange(events[1].Parameter("fps_avg")!.Value.IntegerValue, 1, 1000);
        Assert.DoesNotContain(Events(game), e => e.Name == "Init" && e.Time > events[0].Time);
    }
}
