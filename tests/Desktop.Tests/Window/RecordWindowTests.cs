using System.Globalization;
using System.Numerics;
using Popforge.Desktop.Commands;
using Popforge.Game;
using Popforge.Services;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// A play in the real window with real X pointer input, recorded with --record, then replayed headless: the
/// replay ends with byte-identical stored settings and the same analytics records (clock values aside).
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RecordWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly XDisplay x;

    public RecordWindowTests(XvfbFixture display)
    {
        x = new XDisplay(display.Display);
    }

    [WindowFact]
    public void APlayRecordedInTheWindowReplaysHeadlessToTheSameState()
    {
        var (from, to, toKey) = HolderRow();
        var file = Path.Combine(Path.GetTempPath(), "popforge-window-record-" + Guid.NewGuid().ToString("N") + ".rec");
        try
        {
            using (var game = new GameProcess(x.Name, dataDir =>
            {
                var prefs = new PrefsStore(Path.Combine(dataDir, PrefsStore.FileName));
                prefs.SetInt("WeaponHolder0", 1);
                prefs.SetInt("WeaponHolder1", 1);
                prefs.SetInt(Tutorial.TutorIndexKey, 5);
            }, "--record", file, "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture)))
            {
                var window = x.FindWindow(game.Id, "Popforge", TimeSpan.FromSeconds(20));
                Assert.True(window is not null, "no window titled Popforge appeared; the game printed:\n" + game.Output);
                game.WaitForLine("first frame shown", 20);
                Thread.Sleep(1500);

                // Merge the two weapons by dragging one onto the other, as a player would.
                x.MoveTo(window!, Px(from.X), Px(from.Y));
                Thread.Sleep(200);
                x.Xdotool("mousedown", "1");
                Thread.Sleep(200);
                for (int i = 1; i <= 8; i++)
                {
                    var p = Vector2.Lerp(from, to, i / 8f);
                    x.MoveTo(window!, Px(p.X), Px(p.Y));
                    Thread.Sleep(80);
                }
                Thread.Sleep(200);
                x.Xdotool("mouseup", "1");
                var deadline = DateTime.UtcNow.AddSeconds(10);
                while (DateTime.UtcNow < deadline && new PrefsStore(Path.Combine(game.DataDirectory, PrefsStore.FileName)).GetInt(toKey, -1) != 2) Thread.Sleep(200);
                Assert.Equal(2, new PrefsStore(Path.Combine(game.DataDirectory, PrefsStore.FileName)).GetInt(toKey, -1));
                Thread.Sleep(1000);
                x.Close(window!);
                Assert.Equal(0, game.WaitForExit());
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

    private static int Px(float v) => (int)MathF.Round(v);

    // The first two holders as the window shows them (pixels from the top left), from the scene built headless.
    private static (Vector2 From, Vector2 To, string ToKey) HolderRow()
    {
        using var host = new HeadlessHost(width: Width, height: Height);
        LocalServices.Install(host.Engine);
        host.Load(() => GameScene.Build(host.Engine));
        host.Step();
        var holders = MergeZones.Instance.weaponsArray;
        var camera = Camera.Main!;
        Vector2 OnScreen(Weapons h)
        {
            var s = camera.WorldToScreenPoint(h.Transform.Position);
            return new Vector2(s.X, Height - s.Y);
        }
        return (OnScreen(holders[0]), OnScreen(holders[1]), "WeaponHolder" + holders[1].ID);
    }
}
