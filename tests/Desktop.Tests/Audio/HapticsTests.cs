/*
 * Checks how DesktopHaptics turns a preset number into a sound callback and a screen shake. The
 * sound is passed in as a delegate, so a list's Add or a throwing lambda takes the place of an
 * audio device. The shaker is a real one, asked for its state or stepped by hand.
 */
using Popforge.Desktop.Audio;
using Xunit;

namespace Popforge.Desktop.Tests.Audio;

public sealed class DesktopHapticsTests
{
    [Theory]
    [InlineData(HapticPresets.Selection, true, true, true, true)]
    [InlineData(HapticPresets.MediumImpact, true, true, true, true)]
    [InlineData(HapticPresets.MediumImpact, false, true, false, true)]
    [InlineData(HapticPresets.MediumImpact, true, false, true, false)]
    [InlineData(HapticPresets.Selection, false, false, false, false)]
    // A preset with no desktop feel does nothing.
    [InlineData(3, true, true, false, false)]
    public void EachPresetSoundsAndShakesUnlessSwitchedOff(int preset, bool sound, bool shake, bool expectSound, bool expectShake)
    {
        var shaker = new ScreenShake();
        var played = new List<int>();
        var haptics = new DesktopHaptics(shaker, played.Add) { SoundEnabled = sound, ShakeEnabled = shake };
        haptics.Play(preset);
        Assert.Equal(expectSound ? new[] { preset } : Array.Empty<int>(), played);
        Assert.Equal(expectShake, shaker.IsShaking);
    }

    [Fact]
    public void AFailingSoundNeverReachesTheGame()
    {
        var haptics = new DesktopHaptics(new ScreenShake(), _ => throw new InvalidOperationException("device gone"));
        // There is no assert because an exception that escaped Play would itself fail the test.
        haptics.Play(HapticPresets.Selection);
    }

    [Fact]
    public void TheMediumShakeMovesThePictureOnePixelForItsTimeThenStops()
    {
        var shaker = new ScreenShake();
        new DesktopHaptics(shaker, null).Play(HapticPresets.MediumImpact);
        var offsets = new List<System.Numerics.Vector2>();
        // 0.12 * 60 = 7.2, so the shake is still running when the eighth frame begins. Twenty
        // steps leave twelve more to show that the offset stays at zero.
        for (int i = 0; i < 20; i++) offsets.Add(shaker.Next(1f / 60f));
        // 0.12 s at 60 frames a second: 8 frames off place, then back.
        Assert.All(offsets.Take(8), o => Assert.Equal(1f, MathF.Abs(o.X) + MathF.Abs(o.Y)));
        Assert.All(offsets.Skip(8), o => Assert.Equal(System.Numerics.Vector2.Zero, o));
        // The direction changes from frame to frame.
        Assert.NotEqual(offsets[0], offsets[1]);
    }
}
