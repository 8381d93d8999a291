/*
 * Checks the pause menu, the key decisions and the placement of a stored window by direct calls
 * with chosen points, key sets and monitor rectangles. The menu tests look up a row in the current
 * layout, press its middle, then check three results: the action returned to the caller, the page
 * now open and the settings written. A press can change the page, so each point is worked out just
 * before it is used. The key and placement tests are tables of inputs and expected results and
 * need no menu.
 */
using System.Numerics;
using Popforge.Desktop.Window;
using Popforge.Game;
using Xunit;

namespace Popforge.Desktop.Tests.Window;

public sealed class PauseMenuTests : IDisposable
{
    /// <summary>
    /// Exactly 9:16 with its corner at 0,0, so there are no bars to allow for in the points below.
    /// </summary>
    private static readonly Letterbox Picture = new(0, 0, 540, 960);
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own host and
    /// Dispose ends it.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Single throws when the page now open has no row with that id, so a lookup also proves that
    /// the menu is on the expected page.
    /// </summary>
    private static Vector2 Middle(PauseMenu menu, string id)
    {
        var item = menu.Layout(Picture).Single(i => i.Id == id);
        return new Vector2(item.Box.X + item.Box.Width / 2, item.Box.Y + item.Box.Height / 2);
    }

    /// <summary>
    /// The along value is a fraction of the control's width from its left edge: 0 is the left end,
    /// 0.5 the middle.
    /// </summary>
    private static Vector2 Control(PauseMenu menu, string id, float along)
    {
        var box = PauseMenu.ControlBox(menu.Layout(Picture).Single(i => i.Id == id));
        return new Vector2(box.X + box.Width * along, box.Y + box.Height / 2);
    }

    [Fact]
    public void TheCardLeadsToTheSettingsWhoseChoicesAreStoredAtOnce()
    {
        var menu = new PauseMenu();
        Assert.Equal(new[] { "title", "resume", "settings", "quit" }, menu.Layout(Picture).Select(i => i.Id));
        // Moving between pages returns None, because the menu does that itself and leaves the
        // caller nothing to do.
        Assert.Equal(MenuAction.None, menu.Press(Picture, Middle(menu, "settings")));
        Assert.Equal(MenuPage.Settings, menu.Page);

        Assert.Equal(MenuAction.SettingsChanged, menu.Press(Picture, Middle(menu, "mute")));
        Assert.True(SoundSettings.Muted);
        Assert.Equal(1, host.Engine.Prefs.GetInt(SoundSettings.MutedKey));
        Assert.Equal(MenuAction.SettingsChanged, menu.Press(Picture, Middle(menu, "haptic-shake")));
        Assert.False(PlayerSettings.HapticShake);

        // A slider jumps to the press and follows the drag, in tenths.
        Assert.Equal(MenuAction.SettingsChanged, menu.Press(Picture, Control(menu, "music", 0.32f)));
        // 0.32 of the way along rounds to 0.3, and the drag to 0.71 gives 0.7.
        Assert.Equal(0.3f, SoundSettings.MusicVolume, 3);
        menu.Drag(Picture, Control(menu, "music", 0.71f));
        Assert.Equal(0.7f, SoundSettings.MusicVolume, 3);
        menu.Release();
        // After Release a drag has no slider to move, so going to the far left leaves 0.7 instead
        // of 0.
        menu.Drag(Picture, Control(menu, "music", 0f));
        Assert.Equal(0.7f, SoundSettings.MusicVolume, 3);
        Assert.Equal(1f, SoundSettings.EffectsVolume);

        Assert.Equal(MenuAction.ToggleFullScreen, menu.Press(Picture, Middle(menu, "fullscreen")));
        Assert.Equal(MenuAction.None, menu.Press(Picture, Middle(menu, "back")));
        Assert.Equal(MenuAction.Quit, menu.Press(Picture, Middle(menu, "quit")));
    }

    [Fact]
    public void ResetProgressAsksFirstAndKeepingPlayingResetsNothing()
    {
        var menu = new PauseMenu();
        menu.Press(Picture, Middle(menu, "settings"));
        Assert.Equal(MenuAction.None, menu.Press(Picture, Middle(menu, "reset")));
        Assert.Equal(MenuPage.ConfirmReset, menu.Page);
        Assert.Equal(MenuAction.None, menu.Press(Picture, Middle(menu, "reset-no")));
        Assert.Equal(MenuPage.Settings, menu.Page);
        menu.Press(Picture, Middle(menu, "reset"));
        // ResetProgress comes only from this second answer; pressing "reset" just opens the
        // question.
        Assert.Equal(MenuAction.ResetProgress, menu.Press(Picture, Middle(menu, "reset-yes")));
    }

    [Fact]
    public void AHapticSwitchedOffOnTheCommandLineShowsOffAndCannotBeChanged()
    {
        var menu = new PauseMenu { HapticSoundForcedOff = true };
        menu.Press(Picture, Middle(menu, "settings"));
        var row = menu.Layout(Picture).Single(i => i.Id == "haptic-sound");
        Assert.False(row.Enabled);
        Assert.Equal(0, row.Value);
        Assert.Equal(MenuAction.None, menu.Press(Picture, Middle(menu, "haptic-sound")));
        // The row shows 0 while the stored choice stays on, so the override does not overwrite
        // what the player chose.
        Assert.True(PlayerSettings.HapticSound);
    }

    /// <summary>
    /// Chord's arguments run Space, B, N, Escape, F11, Enter, F12, Q, Alt, Control, Command; a name
    /// on the wrong position does not compile. The bool is whether the game is being played: Space
    /// then gives Drop, otherwise None, while F11, F12, Escape and Ctrl+Q work without it. Ctrl+B
    /// gives None, so a modifier keeps a letter from acting as a game key.
    /// </summary>
    public static TheoryData<WindowKeys.Chord, bool, KeyAction> Chords => new()
    {
        { new(Space: true, false, false, false, false, false, false, false, false, false, false), true, KeyAction.Drop },
        { new(false, B: true, false, false, false, false, false, false, false, false, false), true, KeyAction.Buy },
        { new(false, false, N: true, false, false, false, false, false, false, false, false), true, KeyAction.Next },
        { new(Space: true, false, false, false, false, false, false, false, false, false, false), false, KeyAction.None },
        { new(false, false, false, false, false, Enter: true, false, false, Alt: true, false, false), true, KeyAction.FullScreen },
        { new(false, false, false, false, false, Enter: true, false, false, false, false, false), true, KeyAction.None },
        { new(false, false, false, false, F11: true, false, false, false, false, false, false), false, KeyAction.FullScreen },
        { new(false, false, false, false, false, false, false, Q: true, false, Control: true, false), false, KeyAction.Quit },
        { new(false, false, false, false, false, false, false, Q: true, false, false, Command: true), true, KeyAction.Quit },
        { new(false, false, false, false, false, false, false, Q: true, false, false, false), true, KeyAction.None },
        { new(false, false, false, false, false, false, F12: true, false, false, false, false), false, KeyAction.Screenshot },
        { new(false, false, false, Escape: true, false, false, false, false, false, false, false), false, KeyAction.Pause },
        { new(false, B: true, false, false, false, false, false, false, false, Control: true, false), true, KeyAction.None },
    };

    [Theory]
    [MemberData(nameof(Chords))]
    public void EachKeyAsksForItsAction(WindowKeys.Chord keys, bool playing, KeyAction expected)
    {
        Assert.Equal(expected, WindowKeys.Decide(keys, playing));
    }

    /// <summary>
    /// A bottom edge past the monitor pulls the window up: 1080 - 1000 gives y 80. A window
    /// touching neither monitor lands on the first, at x 1920 - 600 = 1320. One taller than its
    /// monitor is cut from 3000 to 1440. The int.MinValue position comes out centred: (1920 - 600)
    /// / 2 = 660 and (1080 - 1000) / 2 = 40.
    /// </summary>
    [Theory]
    [InlineData(100, 60, 600, 1000, 100, 60, 600, 1000)]
    [InlineData(100, 100, 600, 1000, 100, 80, 600, 1000)]
    [InlineData(5000, 3000, 600, 1000, 1320, 80, 600, 1000)]
    [InlineData(-400, -50, 600, 1000, 0, 0, 600, 1000)]
    [InlineData(2000, 100, 800, 900, 2000, 100, 800, 900)]
    [InlineData(2000, -200, 800, 3000, 2000, 0, 800, 1440)]
    [InlineData(int.MinValue, int.MinValue, 600, 1000, 660, 40, 600, 1000)]
    public void AStoredWindowIsPutWhollyOnAMonitorThatIsThere(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var monitors = new[] { (0, 0, 1920, 1080), (1920, 0, 2560, 1440) };
        Assert.Equal((ex, ey, ew, eh), WindowPlacement.Clamp((x, y, w, h), monitors));
    }
}
