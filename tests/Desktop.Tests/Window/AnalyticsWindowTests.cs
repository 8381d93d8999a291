/*
 * Plays the game in an in-process window and checks the analytics events it leaves on disk. Each
 * test builds the scene, waits for the start-up line, clicks buttons by name and polls the events
 * file through Events until the awaited record appears, giving up after a set number of frames.
 * Once Host.Quit has been called, the file is read again and its names, parameters and order are
 * compared. One test starts without stored settings, the other with a tutorial index and weapons
 * set beforehand.
 */
using Popforge.Game;
using Popforge.Services.Analytics;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// What the game sends to analytics while it is played in the real window in this process, read back from the
/// events file of its data folder. The buttons are clicked by name through the window's input.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AnalyticsWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    /// <summary>
    /// A regular expression, so the brackets are escaped; the anchors make the leading and trailing
    /// spaces part of the match.
    /// </summary>
    private const string StartUpComplete = @"^ =========\[INIT_SEQUENCE_FULLY_COMPLETE\] ========= $";

    // Frames for a run to end: the weapons fall through the field and the run is counted up.
    private const int RunFrames = 60 * 60;

    private readonly string display;

    public AnalyticsWindowTests(XvfbFixture display) => this.display = display.Display;

    /// <summary>
    /// Reads the whole file afresh on each call, so it can serve as a polling condition. A file not
    /// yet written gives an empty list, and records that are not events are left out.
    /// </summary>
    private static List<AnalyticsRecord> Events(InProcessWindow window)
    {
        var path = Path.Combine(window.DataDirectory, LocalAnalyticsClient.RelativePath);
        return File.Exists(path) ? AnalyticsRecord.ReadFile(path).Where(r => r.IsEvent).ToList() : new List<AnalyticsRecord>();
    }

    [WindowFact]
    public void PlayingTheFirstRunAndAPurchaseLeavesTheEventsInOrder()
    {
        using var window = new InProcessWindow(display, Width, Height);
        window.Load(GameScene.Build);
        window.WaitForLine(StartUpComplete, 600);
        window.WaitUntil(() => Events(window).Any(e => e.Name == "level_start"), 300, "the level_start event");

        window.Click(window.Button("Drop button"));
        window.WaitUntil(() => Events(window).Any(e => e.Name == "tutoral"), RunFrames, "the first run moving the tutorial on");
        // The tutorial event alone does not show that BUY takes clicks, so the button's own state
        // is awaited before clicking.
        window.WaitUntil(() => window.Button("Buy button").Interactable, 600, "BUY taking clicks");
        window.Click(window.Button("Buy button"));
        // The first run's event is already in the file, so only a count of two proves the purchase
        // was recorded.
        window.WaitUntil(() => Events(window).Count(e => e.Name == "tutoral") >= 2, 600, "the purchase moving the tutorial on");
        window.Host.Quit();

        var events = Events(window);
        // The whole list is compared, so an extra, missing or repeated event fails here.
        Assert.Equal(new[] { "Init", "level_start", "tutoral", "tutoral" }, events.Select(e => e.Name));
        Assert.Equal(8, events[0].Parameters.Count);
        Assert.Equal("level_1", events[1].Parameter("level_id")!.Value.StringValue);
        Assert.Equal(new[] { "level_id", "time", "ad_time" }, events[1].Parameters.Select(p => p.Name));
        Assert.Equal(new[] { ("Tutorial", 1L), ("Tutorial", 2L) }, events.Skip(2).Select(e => (e.Parameter("step_name")!.Value.StringValue!, e.Parameter("step_num")!.Value.IntegerValue)));
        // Zip pairs each event with its successor; equal times pass, since two events may share a
        // timestamp.
        Assert.True(events.Zip(events.Skip(1)).All(p => p.First.Time <= p.Second.Time), "the file is in sending order");

        // The tester's view of the same file.
        var table = new StringWriter();
        Popforge.Desktop.Commands.EventsCommand.Print(Path.Combine(window.DataDirectory, LocalAnalyticsClient.RelativePath), table, CancellationToken.None, follow: false);
        Assert.Contains("step_name=\"Tutorial\"  step_num=2", table.ToString());
        Assert.Empty(window.Errors);
    }

    [WindowFact]
    public void WinningALevelAndGoingOnLeavesItsEndAndTheNextStart()
    {
        // A player past the tutorial with the strongest weapon in every holder: one drop opens the chest.
        using var window = new InProcessWindow(display, Width, Height, prefs =>
        {
            prefs.SetInt(Tutorial.TutorIndexKey, 5);
            foreach (var holder in GameContent.Load().Game.holders) prefs.SetInt("WeaponHolder" + holder.id, 11);
        });
        window.Load(GameScene.Build);
        window.WaitForLine(StartUpComplete, 600);
        window.Frames(90);

        window.Click(window.Button("Drop button"));
        window.WaitUntil(() => Events(window).Any(e => e.Name == "level_end"), RunFrames, "the drop winning the level");
        // The win screen comes a little after the win.
        window.WaitUntil(() => window.Engine.Scene.Find("Next button") is { } next && next.GetComponent<UiButton>()!.Interactable, 600, "the win screen's NEXT");
        window.Frames(30);
        window.Click(window.Button("Next button"));
        // The first level's start is still in the file, so the next level shows as a second one.
        window.WaitUntil(() => Events(window).Count(e => e.Name == "level_start") == 2, 600, "NEXT loading the next level");
        window.Host.Quit();

        // Other events, such as Init, are filtered out, so events[0] is the first level_start and
        // events[1] the level_end.
        var events = Events(window).Where(e => e.Name.StartsWith("level_", StringComparison.Ordinal)).ToList();
        Assert.Equal(new[] { "level_start level_1", "level_end level_1", "level_start level_2" }, events.Select(e => e.Name + " " + e.Parameter("level_id")!.Value.StringValue));
        Assert.Equal("win", events[1].Parameter("result")!.Value.StringValue);
        Assert.Equal(new[] { "level_id", "result", "time", "ad_time", "fps_avg", "fps_perc_1", "fps_perc_5" }, events[1].Parameters.Select(p => p.Name));
        // The frame rate depends on the machine, so only a plausible range is checked, both ends
        // included.
        Assert.InRange(events[1].Parameter("fps_avg")!.Value.IntegerValue, 1, 1000);
        // Going on to the next level must not send Init again: none may be later than the first
        // level_start.
        Assert.DoesNotContain(Events(window), e => e.Name == "Init" && e.Time > events[0].Time);
        Assert.Empty(window.Errors);
    }
}
