/*
 * Drives the Tutorial component without the game scene, in a TutorialWorld with five parts, a
 * backdrop and a reminder. A test picks the stored step, asks for steps through SetTutor or works
 * the reminder, and lets game time pass with RunFor. It then checks the static step and finished
 * flag, the stored setting, the parts shown and the events queued. Timed behaviour is checked just
 * before and just after its wait ends.
 */
using Xunit;
using Popforge.Services;
using Popforge.Game.Tests.Fixtures;

namespace Popforge.Game.Tests.Presentation;

public sealed class TutorialTests
{
    [Fact]
    public void A_fresh_install_shows_the_backdrop_and_part_0()
    {
        using var w = TutorialWorld.Create();
        Assert.True(w.Root.ActiveSelf);
        Assert.True(w.Back.ActiveSelf);
        Assert.Equal(new[] { 0 }, w.Shown);
        Assert.Equal(0, Tutorial.TutorIndex);
        Assert.False(Tutorial.TutorFinished);
        // Events counts from just before the scene is loaded, so zero means that start-up itself
        // reports nothing.
        Assert.Equal(0, w.Events);
    }

    [Fact]
    public void A_stored_step_of_5_finishes_the_tutorial_with_nothing_shown_and_no_event()
    {
        // The parts have indices 0 to 4, so step 5 lies past the last one and stands for a
        // finished tutorial.
        using var w = TutorialWorld.Create(storedStep: 5);
        Assert.False(w.Root.ActiveSelf);
        Assert.False(w.Back.ActiveSelf);
        Assert.Empty(w.Shown);
        Assert.True(Tutorial.TutorFinished);
        Assert.Equal(5, Tutorial.TutorIndex);
        Assert.Equal(0, w.Events);
    }

    [Fact]
    public void A_stored_step_of_4_shows_its_part_only_after_1000_ms()
    {
        using var w = TutorialWorld.Create(storedStep: 4);
        Assert.Empty(w.Shown);
        // Create has already run one frame, so stopping at 0.95 s leaves room before the 1000 ms
        // mark; the further 0.1 s crosses it.
        w.Host.RunFor(0.95f);
        Assert.Empty(w.Shown);
        Assert.False(w.Back.ActiveSelf);
        w.Host.RunFor(0.1f);
        Assert.Equal(new[] { 4 }, w.Shown);
        Assert.True(w.Back.ActiveSelf);
    }

    /// <summary>
    /// A request counts only if it is the current step plus one. The last four rows try a skipped
    /// step, the same step, a step back and a long jump, and all of them must leave the step as it
    /// was.
    /// </summary>
    [Theory]
    // at step, requested, expected step afterwards
    [InlineData(0, 1, 1)]
    [InlineData(1, 2, 2)]
    [InlineData(2, 3, 3)]
    [InlineData(3, 4, 4)]
    [InlineData(1, 3, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(3, 1, 3)]
    [InlineData(0, 4, 0)]
    public void Only_the_next_step_is_taken(int at, int requested, int expected)
    {
        using var w = TutorialWorld.Create(storedStep: at);
        int events = w.Events;
        w.Tutorial.SetTutor(requested, false);
        Assert.Equal(expected, Tutorial.TutorIndex);
        Assert.Equal(expected, w.Host.Engine.Prefs.GetInt("TutorIndex", 0));
        // A refused request must not report an event either, so the expected count depends on
        // whether the step moved.
        Assert.Equal(expected == at ? events : events + 1, w.Events);
    }

    [Fact]
    public void Each_step_is_stored_hides_the_old_part_shows_the_new_one_and_is_reported()
    {
        using var w = TutorialWorld.Create();
        for (int step = 1; step <= 3; step++)
        {
            w.Tutorial.SetTutor(step, true);
            Assert.Equal(step, Tutorial.TutorIndex);
            Assert.Equal(step, w.Host.Engine.Prefs.GetInt("TutorIndex", -1));
            Assert.Equal(new[] { step }, w.Shown);
            Assert.True(w.Back.ActiveSelf);
            // With one event per step the count equals the step number, so a missing or doubled
            // report shows at once.
            Assert.Equal(step, w.Events);
        }
        // Step 4 entered without showing: part 3 goes, nothing comes.
        w.Tutorial.SetTutor(4, false);
        Assert.Empty(w.Shown);
        Assert.False(w.Back.ActiveSelf);
    }

    [Fact]
    public void The_stored_step_survives_a_restart_and_the_dismissal_count_does_not()
    {
        // The folder has a unique name, so both hosts share these settings and no other test run
        // touches them.
        var dir = Path.Combine(Path.GetTempPath(), "popforge-tutor-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The inner block closes the first host before the second one opens the same folder,
            // as a real restart would.
            using (var first = new HeadlessHost(dataDirectory: dir))
            {
                first.Engine.Prefs.SetInt("TutorIndex", 2);
            }
            using var host = new HeadlessHost(dataDirectory: dir);
            TestServices.Install(host.Engine);
            host.Load(() =>
            {
                var obj = new SceneObject("Tutorial");
                var t = obj.AddComponent<Tutorial>();
                t._parts = Enumerable.Range(0, 5).Select(i => new SceneObject("P" + i)).ToArray();
                Scene.Add(obj);
            });
            host.Step();
            Assert.Equal(2, Tutorial.TutorIndex);
            Assert.Equal(0, Tutorial.CountOfLaunches);
        }
        finally
        {
            // The second host is declared inside the try block, so it is already disposed when the
            // folder is deleted here.
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void One_frame_of_finger_contact_while_part_4_shows_finishes_the_tutorial_3000_ms_later()
    {
        using var w = TutorialWorld.Create(storedStep: 4);
        // Passes the 1000 ms wait before part 4 appears; the test needs that part to be showing.
        w.Host.RunFor(1.05f);
        Assert.True(w.Tutorial.PartActive());
        int events = w.Events;
        // What the game controller does on a frame with the finger down at step 4.
        w.Tutorial.SetTutor(5, true);
        // The request only starts the wait: after 2.9 s the step is still 4, and at 3.1 s in total
        // it has become 5.
        w.Host.RunFor(2.9f);
        Assert.Equal(4, Tutorial.TutorIndex);
        Assert.False(Tutorial.TutorFinished);
        w.Host.RunFor(0.2f);
        Assert.Equal(5, Tutorial.TutorIndex);
        Assert.True(Tutorial.TutorFinished);
        Assert.False(w.Root.ActiveSelf);
        Assert.Equal(5, w.Host.Engine.Prefs.GetInt("TutorIndex", 0));
        Assert.Equal(events + 1, w.Events);
    }

    [Fact]
    public void Requests_for_step_5_every_frame_finish_once_and_report_once()
    {
        using var w = TutorialWorld.Create(storedStep: 4);
        w.Host.RunFor(1.05f);
        int events = w.Events;
        // The step stays 4 during the wait, so all 30 requests ask for the valid next step. The
        // next-step rule alone would let them through, yet only one may finish and report.
        for (int i = 0; i < 30; i++)
        {
            w.Tutorial.SetTutor(5, true);
            w.Host.Step();
        }
        // Longer than 3000 ms even when counted from the last request, so a second finish would
        // have shown up by now.
        w.Host.RunFor(3.5f);
        Assert.True(Tutorial.TutorFinished);
        Assert.Equal(events + 1, w.Events);
    }

    [Fact]
    public void The_waits_count_game_time_and_stand_still_at_time_scale_0()
    {
        using var w = TutorialWorld.Create(storedStep: 4);
        // Set after Create, so the wait for part 4 has begun. The two seconds at scale 0 must add
        // nothing to it, and the part appears only once game time runs again.
        Time.TimeScale = 0f;
        w.Host.RunFor(2f);
        Assert.Empty(w.Shown);
        Time.TimeScale = 1f;
        w.Host.RunFor(1.05f);
        Assert.Equal(new[] { 4 }, w.Shown);
    }

    [Fact]
    public void A_finger_down_when_the_check_ends_keeps_the_reminder_hidden()
    {
        using var w = TutorialWorld.Create(storedStep: 5);
        w.Tutorial.ChechkEnableRem();
        w.Host.RunFor(2.5f);
        // The finger goes down at 2.5 s and is still down when the check ends at 3 s; that moment
        // decides, not the start of the check.
        w.Host.Pointer.IsDown = true;
        w.Host.RunFor(0.6f);
        Assert.False(w.Reminder.ActiveSelf);
        w.Host.Pointer.IsDown = false;
        // The first check is over, so this starts a new one with its full 3 s: nothing at 2.9 s,
        // the reminder at 3.1 s.
        w.Tutorial.ChechkEnableRem();
        w.Host.RunFor(2.9f);
        Assert.False(w.Reminder.ActiveSelf);
        w.Host.RunFor(0.2f);
        Assert.True(w.Reminder.ActiveSelf);
    }

    [Fact]
    public void Holding_dismisses_the_reminder_2000_ms_later_and_counts_once_per_offer()
    {
        using var w = TutorialWorld.Create(storedStep: 5);
        // An offer calls DisableRem on 130 frames in a row, yet the count may rise by only one.
        // The reminder is still up after the first 60 frames and gone after all 130, which puts
        // the 2000 ms wait between them.
        for (int offer = 1; offer <= 4; offer++)
        {
            w.Tutorial.ChechkEnableRem();
            w.Host.RunFor(3.05f);
            Assert.True(w.Reminder.ActiveSelf);
            // The game controller calls DisableRem on every frame the finger is held.
            w.Host.Pointer.IsDown = true;
            for (int f = 0; f < 60; f++)
            {
                w.Tutorial.DisableRem();
                w.Host.Step();
            }
            Assert.True(w.Reminder.ActiveSelf);
            for (int f = 0; f < 70; f++)
            {
                w.Tutorial.DisableRem();
                w.Host.Step();
            }
            w.Host.Pointer.IsDown = false;
            Assert.False(w.Reminder.ActiveSelf);
            Assert.Equal(offer, Tutorial.CountOfLaunches);
        }
        // The game offers it only while the count is at most 3.
        Assert.False(Tutorial.CountOfLaunches <= 3);
    }

    [Fact]
    public void A_dismissal_pending_when_the_reminder_is_paused_still_counts_and_a_new_one_waits_for_the_next_check()
    {
        using var w = TutorialWorld.Create(storedStep: 5);
        w.Tutorial.ChechkEnableRem();
        w.Host.RunFor(3.05f);
        w.Tutorial.DisableRem();
        // Pausing hides the reminder at once but does not cancel the dismissal already under way,
        // so the count still reaches 1 when its 2000 ms are over.
        w.Tutorial.PauseRem();
        Assert.False(w.Reminder.ActiveSelf);
        w.Host.RunFor(2.05f);
        Assert.Equal(1, Tutorial.CountOfLaunches);
        // col stays set until a check ends: a reminder shown by hand is not dismissed by holding.
        w.Reminder.SetActive(true);
        w.Tutorial.DisableRem();
        // Long enough for a dismissal to finish if the call above had started one.
        w.Host.RunFor(2.1f);
        Assert.True(w.Reminder.ActiveSelf);
        Assert.Equal(1, Tutorial.CountOfLaunches);
    }
}
