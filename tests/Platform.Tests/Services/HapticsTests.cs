/*
 * Checks that a haptics device belongs to one engine, that the static Haptics entry follows the
 * running host, and that an engine without a device gets NullHaptics.
 */
using Xunit;

namespace Popforge.Platform.Tests.Services;

public sealed class HapticsTests
{
    [Fact]
    public void EachEngineHasItsOwnDeviceAndNoneMeansNoVibration()
    {
        using var first = new HeadlessHost();
        var recorder = new RecordingHaptics();
        Haptics.Use(first.Engine, recorder);
        Haptics.Play(HapticPresets.MediumImpact);
        Haptics.For(first.Engine).Play(HapticPresets.Selection);

        using var second = new HeadlessHost();
        Assert.IsType<NullHaptics>(Haptics.For(second.Engine));
        // The static entry answers for the engine the running host runs: the second one now.
        Haptics.Play(HapticPresets.MediumImpact);

        // MediumImpact arrives as 5 and Selection as 0; a third entry would mean the second host's
        // call reached the first device.
        Assert.Equal(new[] { 5, 0 }, recorder.Played);
        Assert.Same(recorder, Haptics.For(first.Engine));
        Haptics.Use(first.Engine, null);
        Assert.IsType<NullHaptics>(Haptics.For(first.Engine));
    }
}
