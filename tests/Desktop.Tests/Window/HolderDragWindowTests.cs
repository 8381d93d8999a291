using System.Globalization;
using System.Numerics;
using Popforge.Game;
using Popforge.Platform;
using Xunit;
using Popforge.Services;

namespace Popforge.Desktop.Tests.Window;

/// <summary>
/// The game scene in the real window, a weapon dragged onto an equal one with real X pointer input; the merged
/// level is read back from the stored holder levels, which the game writes the moment they change.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HolderDragWindowTests
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly XDisplay x;

    public HolderDragWindowTests(XvfbFixture display)
    {
        x = new XDisplay(display.Display);
    }

    [WindowFact]
    public void DraggingAWeaponOntoAnEqualOneMergesThemIntoTheNextLevel()
    {
        var row = HolderRow();
        using var game = new GameProcess(x.Name, dataDir =>
        {
            // Two equal weapons side by side, the guide already done so nothing covers the row.
            var prefs = new PrefsStore(Path.Combine(dataDir, PrefsStore.FileName));
            prefs.SetInt(row.FromKey, 1);
            prefs.SetInt(row.ToKey, 1);
            prefs.SetInt(Tutorial.TutorIndexKey, 5);
        }, "--scene", "game", "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture));
        var window = x.FindWindow(game.Id, "Popforge", TimeSpan.FromSeconds(20));
        Assert.True(window is not null, "no window titled Popforge appeared; the game printed:\n" + game.Output);
        game.WaitForLine("first frame shown", 20);

        // raylib samples the mouse once a frame: each move and each button change is held a little.
        x.MoveTo(window!, Px(row.From.X), Px(row.From.Y));
        Thread.Sleep(200);
        x.Xdotool("mousedown", "1");
        Thread.Sleep(200);
        for (int i = 1; i <= 8; i++)
        {
            var p = Vector2.Lerp(row.From, row.To, i / 8f);
            x.MoveTo(window!, Px(p.X), Px(p.Y));
            Thread.Sleep(80);
        }
        Thread.Sleep(200);
        x.Xdotool("mouseup", "1");

        int merged = -1, emptied = -1;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline && merged != 2)
        {
            Thread.Sleep(200);
            var stored = new PrefsStore(Path.Combine(game.DataDirectory, PrefsStore.FileName));
            merged = stored.GetInt(row.ToKey, -1);
            emptied = stored.GetInt(row.FromKey, -1);
        }
        Assert.True(merged == 2, $"{row.ToKey} holds {merged}, {row.FromKey} holds {emptied}; the game printed:\n{game.Output}");
        Assert.Equal(0, emptied);

        x.Close(window!);
        Assert.Equal(0, game.WaitForExit());
    }

    private static int Px(float v) => (int)MathF.Round(v);

    // The first two holders of the game scene as the window shows them (pixels from the top left) and their keys,
    // taken from the same scene built headless at the window's size.
    private static (Vector2 From, Vector2 To, string FromKey, string ToKey) HolderRow()
    {
        using var host = new HeadlessHost(width: Width, height: Height);
        LocalServices.Install(host.Engine);
        host.Load(() => GameScene.Build(host.Engine));
        host.Step();
        var holders = MergeZones.Instance.weaponsArray;
        Assert.True(holders.Length >= 2, "the game scene has fewer than two holders");
        var camera = Camera.Main!;
        Vector2 OnScreen(Weapons h)
        {
            var s = camera.WorldToScreenPoint(h.Transform.Position);
            return new Vector2(s.X, Height - s.Y);
        }
        return (OnScreen(holders[0]), OnScreen(holders[1]), "WeaponHolder" + holders[0].ID, "WeaponHolder" + holders[1].ID);
    }
}
