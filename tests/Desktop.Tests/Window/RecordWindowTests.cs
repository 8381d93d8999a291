using Popforge.Desktop.Commands;
using Popforge.Game;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// A play in the real window in this process, the mouse dragged through the window's input and recorded as
/// --record does, then replayed headless: the replay ends with byte-identical stored settings and the same
/// analytics records (clock values aside).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RecordWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly string display;

    public RecordWindowTests(XvfbFixture display) => this.display = display.Display;

    [WindowFact]
    public void APlayRecordedInTheWindowReplaysHeadlessToTheSameState()
    {
        var holders = GameContent.Load().Game.holders;
        string first = "WeaponHolder" + holders[0].id, second = "WeaponHolder" + holders[1].id;
        var file = Path.Combine(Path.GetTempPath(), "popforge-window-record-" + Guid.NewGuid().ToString("N") + ".rec");
        try
        {
            using (var window = new InProcessWindow(display, Width, Height, prefs =>
            {
                prefs.SetInt(first, 1);
                prefs.SetInt(second, 1);
                prefs.SetInt(Tutorial.TutorIndexKey, 5);
            }, record: file))
            {
                window.Load(GameScene.Build);
                window.Frames(90);

                // Merge the two weapons by dragging one onto the other, as a player would.
                var row = MergeZones.Instance.weaponsArray;
                window.Drag(row[0].SceneObject, row[1].SceneObject, 8);
                window.WaitUntil(() => window.Stored(second) == 2, 600, $"the drag merging the weapons into {second}");
                window.Frames(60);
                window.FinishRecording();
                Assert.Empty(window.Errors);
            }

            var recording = InputRecording.Load(file);
            Assert.NotNull(recording.EndSettings);
            Assert.Contains(recording.Frames, f => f.PointerDown == true);
            var output = new StringWriter();
            var outcome = ReplayCommand.Replay(recording, windowSpeed: null, output);
            Assert.True(outcome.Code == 0, output.ToString());
        }
        finally
        {
            CommandLine.ClearValues();
            LevelManager.LaunchLevel = null;
            if (File.Exists(file)) File.Delete(file);
        }
    }
}
