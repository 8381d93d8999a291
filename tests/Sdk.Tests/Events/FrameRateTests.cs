/*
 * Checks the frame rate tool in two ways: its arithmetic on ready-made sorted arrays, and its
 * sampling routine as the simulated host runs frames. The length passed to Step or RunFor sets the
 * frame rate, so 1/40 s gives samples of 40.
 */
using Orvanto;
using Orvanto.Internal;
using Popforge.Sdk.Tests.Support;
using Xunit;

namespace Popforge.Sdk.Tests.Events;

public sealed class FrameRateTests : SdkHost
{
    private readonly FPS_MeasureTool tool;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own tool with
    /// no samples in it.
    /// </summary>
    public FrameRateTests() => tool = new FPS_MeasureTool(SdkState.Of(Host.Engine));

    /// <summary>
    /// A percentile lies at p * (n - 1) and is interpolated. For 30, 45, 60 the 5% position is 0.1,
    /// which gives 30 + 0.1 * 15 = 31.5, cut to 31.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30, 45, 60 }, 45, 30, 31)]
    [InlineData(new[] { 57 }, 57, 57, 57)]
    [InlineData(new[] { 10, 20 }, 15, 10, 10)]
    public void AverageAndPercentilesOfSortedSamples(int[] sorted, int average, int p1, int p5)
    {
        Assert.Equal(average, tool.Average(sorted));
        Assert.Equal(p1, (int)tool.Percentile(sorted, 0.01f));
        Assert.Equal(p5, (int)tool.Percentile(sorted, 0.05f));
    }

    /// <summary>
    /// 0.01f widened to double is slightly below 0.01, so position 100 * p falls just short of 1
    /// and the cast gives 0. A double argument gives exactly 1.
    /// </summary>
    [Fact]
    public void TheFirstPercentileOfAHundredAndOneSamplesUsesTheWidenedSinglePrecisionValue()
    {
        var samples = Enumerable.Range(0, 101).ToArray();
        var p1 = tool.Percentile(samples, 0.01f);
        Assert.True(p1 < 1.0 && p1 > 0.9999999, p1.ToString("R"));
        Assert.Equal(0, (int)p1);
        Assert.Equal(1.0, tool.Percentile(samples, 0.01));
        Assert.Equal(0, tool.Percentile(samples, 0.0));
        Assert.Equal(100, tool.Percentile(samples, 1.0));
    }

    /// <summary>
    /// The sum -3 over 2 is -1.5 and becomes -1; rounding down would give -2.
    /// </summary>
    [Fact]
    public void AverageTruncatesTowardZero()
    {
        Assert.Equal(-1, tool.Average(new[] { -2, -1 }));
        Assert.Equal(1, tool.Average(new[] { 1, 2 }));
    }

    [Fact]
    public void TheSamplerTakesOneSampleAtOnceThenOnePerSecondUntilStopped()
    {
        SetLogLevel(OrvantoLogLevel.Verbose);
        Host.Step(1f / 40f);
        tool.StartMeasurement();
        Assert.True(tool.MeasurmentInProcess);
        Assert.Equal(1, tool.CurrentMeasureCount);
        Host.RunFor(1.0f, 1f / 40f);
        Host.RunFor(1.0f, 1f / 20f);
        Assert.Equal(3, tool.CurrentMeasureCount);
        Assert.Contains("===[Measure tick!_Current FPS:_40_Current records:_1]===", AllLines);

        // The result holds the average, then the 1% and 5% percentiles: 100 / 3 is 33, 20 + 0.02 *
        // 20 is 20, and 20 + 0.1 * 20 is 22.
        var result = tool.StopMeasurement();

        // Sorted 20, 40, 40: positions 1.02 and 1.1.
        Assert.Equal(new[] { 33, 20, 22 }, result);
        Assert.False(tool.MeasurmentInProcess);
        Assert.Equal(0, tool.CurrentMeasureCount);
        Host.RunFor(3f);
        Assert.Equal(0, tool.CurrentMeasureCount);
    }

    /// <summary>
    /// With no frame yet there is no rate to record, so the immediate sample waits for the first
    /// step.
    /// </summary>
    [Fact]
    public void StartedBeforeAnyFrameTheFirstSampleIsTakenOnTheFirstFrame()
    {
        tool.StartMeasurement();
        Assert.Equal(0, tool.CurrentMeasureCount);
        Host.Step(1f / 50f);
        Assert.Equal(1, tool.CurrentMeasureCount);
        Assert.Equal(new[] { 50, 50, 50 }, tool.StopMeasurement());
        Assert.Empty(Host.Errors);
    }

    /// <summary>
    /// The first routine started near 0 s and the second near 0.5 s. After the restart's own sample
    /// they wake near 1 s and 1.5 s, which gives counts of 2 and 3.
    /// </summary>
    [Fact]
    public void AQuickRestartLeavesTwoRoutinesSamplingIntoOneList()
    {
        Host.Step(0.02f);
        tool.StartMeasurement();
        Host.RunFor(0.5f, 0.02f);
        tool.StopMeasurement();
        tool.StartMeasurement();
        Assert.Equal(1, tool.CurrentMeasureCount);
        // The first routine wakes at 1 s, sees the flag set again and samples too.
        Host.RunFor(0.6f, 0.02f);
        Assert.Equal(2, tool.CurrentMeasureCount);
        Host.RunFor(0.5f, 0.02f);
        Assert.Equal(3, tool.CurrentMeasureCount);
        tool.StopMeasurement();
    }
}
