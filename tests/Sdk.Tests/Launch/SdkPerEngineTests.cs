/*
 * Checks that SDK state belongs to an engine and not to the process, first with two worlds on one
 * thread and then with two running on separate threads. Static members such as
 * OrvantoLauncher.Instance answer for the current engine, so the same expression gives different
 * results inside and outside an Enter scope.
 */
using Orvanto;
using Orvanto.Internal;
using Xunit;

namespace Popforge.Sdk.Tests.Launch;

/// <summary>Two apps in one process: each engine runs the SDK of its own, and nothing of one reaches the other.</summary>
public sealed class SdkPerEngineTests
{
    [Fact]
    public void TwoEnginesSideBySideKeepTheirOwnLauncherSettingsQueueAndRecords()
    {
        using var started = new SdkWorld("US");
        SdkWorld.General.OrvantoEventsLogLevel = OrvantoLogLevel.Verbose;
        started.Launch();
        Assert.True(started.RunUntilStarted(), started.Dump());

        // Creating the second world makes its engine the current one, so from here the static
        // settings and launcher are the waiting app's.
        using var waiting = new SdkWorld("US");
        SdkWorld.General.StartSdkManually = true;
        var waitingLauncher = waiting.Launch();
        waiting.Host.Frames(5);

        // Each engine answers with its own launcher, settings and user record.
        Assert.Same(waitingLauncher, OrvantoLauncher.Instance);
        Assert.False(OrvantoStartup.IsComplete);
        Assert.Equal(OrvantoLogLevel.Debug, OrvantoSettings.GeneralSettings.OrvantoEventsLogLevel);
        // Makes the started engine current until the scope is disposed, after which the waiting
        // one answers again.
        using (started.Host.Engine.Enter())
        {
            Assert.NotSame(waitingLauncher, OrvantoLauncher.Instance);
            Assert.True(OrvantoStartup.IsComplete);
            Assert.Equal(OrvantoLogLevel.Verbose, OrvantoSettings.GeneralSettings.OrvantoEventsLogLevel);
            Assert.False(OrvantoSettings.GeneralSettings.StartSdkManually);
        }
        Assert.NotEqual(SdkState.Of(started.Host.Engine).Data.AnonUserData.UUID, SdkState.Of(waiting.Host.Engine).Data.AnonUserData.UUID);

        // A level reported to the waiting app waits in its queue; the started one sends its own at once.
        OrvantoIntegration.RaiseLevelStartEvent("level_1", false, "", "");
        Assert.Equal(1, OrvantoRuntime.QueuedEventCount);
        using (started.Host.Engine.Enter())
        {
            OrvantoIntegration.RaiseLevelStartEvent("level_7", false, "", "");
            Assert.Equal(0, OrvantoRuntime.QueuedEventCount);
        }
        // Both recorders are read, so an event sent through the wrong engine would show up on
        // either side.
        var sent = started.Analytics.ReadAll().Where(r => r.IsEvent && r.Name == "level_start").ToList();
        Assert.Single(sent);
        Assert.Contains(sent[0].Parameters, p => p.Name == "level_id" && p.ValueText == "level_7");
        Assert.DoesNotContain(waiting.Analytics.ReadAll(), r => r.IsEvent && r.Name == "level_start");
    }

    [Fact]
    public async Task EnginesOnTwoThreadsStartTheirSdksAtTheSameTime()
    {
        // Failures come back as text, log included, so the final comparison displays them.
        static string StartOne(string country)
        {
            using var world = new SdkWorld(country);
            world.Launch();
            if (!world.RunUntilStarted()) return "start-up did not complete:\n" + world.Dump();
            int inits = world.Analytics.ReadAll().Count(r => r.IsEvent && r.Name == "Init");
            return $"{OrvantoLauncher.Instance!.ApplovinSdkConfig!.CountryCode}, {inits} Init";
        }

        // LongRunning asks for a dedicated thread, so the two blocking frame loops can overlap.
        var us = Task.Factory.StartNew(() => StartOne("US"), TaskCreationOptions.LongRunning);
        var br = Task.Factory.StartNew(() => StartOne("BR"), TaskCreationOptions.LongRunning);
        // WhenAll returns results in argument order, whichever finishes first.
        Assert.Equal(new[] { "US, 1 Init", "BR, 1 Init" }, await Task.WhenAll(us, br));
    }
}
