/*
 * Drives PauseState directly against an engine's time scale, without the host's pause requests.
 * Pausing brings the scale to zero and keeps the value to restore, Hold is called before each
 * paused step to keep it there, and Resume puts the kept value back.
 */
using Xunit;

namespace Popforge.Platform.Tests.Hosting;

public sealed class PauseStateTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void GameTimeStandsStillWhilePausedAndRunsAgainAtTheSavedScale()
    {
        var engine = host.Engine;
        engine.TimeScale = 0.5f;
        var pause = new PauseState();
        host.Frames(6, 0.1f);
        double before = engine.GameTime;

        pause.Pause(engine);
        for (int i = 0; i < 10; i++)
        {
            pause.Hold(engine);
            engine.Step(0.1f);
        }
        Assert.Equal(before, engine.GameTime, 9);

        pause.Resume(engine);
        Assert.Equal(0.5f, engine.TimeScale);
        engine.Step(0.1f);
        // One step of 0.1 s at the restored scale of 0.5 adds 0.05 s of game time.
        Assert.Equal(before + 0.05, engine.GameTime, 6);
    }

    [Fact]
    public void AScaleTheGameSetsDuringThePauseIsWhatResumingRestores()
    {
        var engine = host.Engine;
        var pause = new PauseState();
        pause.Pause(engine);
        // Game code ends a slow motion while the player has paused.
        engine.TimeScale = 2f;
        pause.Hold(engine);
        // Hold has to do two things with the 2 it finds: force the scale back to zero and keep 2
        // for resuming.
        Assert.Equal(0f, engine.TimeScale);
        double before = engine.GameTime;
        engine.Step(0.1f);
        Assert.Equal(before, engine.GameTime, 9);

        pause.Resume(engine);
        Assert.Equal(2f, engine.TimeScale);
    }

    [Fact]
    public void ToggleAlternatesAndRepeatedCallsChangeNothing()
    {
        var engine = host.Engine;
        var pause = new PauseState();
        pause.Toggle(engine);
        // A second pause must not save the current scale of 0, or resuming would leave the game
        // stopped; ResumeScale stays 1.
        pause.Pause(engine);
        Assert.True(pause.IsPaused);
        Assert.Equal(1f, pause.ResumeScale);
        pause.Toggle(engine);
        pause.Resume(engine);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, engine.TimeScale);
    }
}
