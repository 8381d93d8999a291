namespace Orvanto.Internal;

/// <summary>
/// Samples the frame rate once per interval while a measurement runs and reduces the samples to the
/// average and the 1st and 5th percentiles.
/// </summary>
internal sealed class FPS_MeasureTool
{
    // The single-precision 0.01 and 0.05, widened to double, are the percentiles reported.
    private const double P1 = 0.01f;
    private const double P5 = 0.05f;

    // A sample a second: room for a few minutes before the list has to grow.
    private readonly List<int> m_readings = new(256);
    private bool m_isMeasuring;
    private float m_measurementIntervals = 1.0f;
    private readonly SdkState sdk;

    /// <summary>A sampler of the frames of <paramref name="sdk"/>'s engine.</summary>
    public FPS_MeasureTool(SdkState sdk) => this.sdk = sdk;

    public int CurrentMeasureCount => m_readings.Count;

    public bool MeasurmentInProcess => m_isMeasuring;

    /// <summary>Seconds between samples (1 by default).</summary>
    public float MeasureInterval
    {
        get => m_measurementIntervals;
        set => m_measurementIntervals = value;
    }

    /// <summary>Starts sampling: one sample now, then one per interval until stopped.</summary>
    public void StartMeasurement()
    {
        m_isMeasuring = true;
        _ = Sample();
    }

    /// <summary>Stops sampling and answers [average, 1st percentile, 5th percentile] of the samples.</summary>
    public int[] StopMeasurement()
    {
        m_isMeasuring = false;
        var sorted = m_readings.ToArray();
        Array.Sort(sorted);
        m_readings.Clear();
        // No sample at all (stopped in the frame it started, before any frame time existed): there is no
        // average of nothing; the facade leaves the frame-rate parameters out in that case.
        if (sorted.Length == 0) return new int[3];
        return new[] { Average(sorted), (int)Percentile(sorted, P1), (int)Percentile(sorted, P5) };
    }

    /// <summary>The 32-bit sum divided by the count, truncated toward zero.</summary>
    public int Average(int[] sequence)
    {
        int sum = 0;
        foreach (var v in sequence) sum = unchecked(sum + v);
        return sum / sequence.Length;
    }

    /// <summary>The percentile <paramref name="percentile"/> (0..1) of an ascending sequence, interpolated between neighbours.</summary>
    public double Percentile(int[] sequence, double percentile)
    {
        int n = sequence.Length;
        double pos = (n - 1) * percentile + 1;
        if (pos == 1) return sequence[0];
        if (pos == n) return sequence[n - 1];
        int k = (int)pos;
        return sequence[k - 1] + (pos - k) * unchecked(sequence[k] - sequence[k - 1]);
    }

    private async GameTask Sample()
    {
        m_readings.Clear();
        while (m_isMeasuring)
        {
            float frame = sdk.Engine.Time.UnscaledDeltaTime;
            // Before the first frame has run there is no frame time to measure (1/0 is no frame rate): the
            // sample is taken on the next frame instead.
            if (!(frame > 0f))
            {
                await GameTask.NextFrame(sdk.Engine);
                continue;
            }
            int sample = (int)(1f / frame);
            m_readings.Add(sample);
            // The line is only made when it is printed: a sample a second in play allocates nothing otherwise.
            if (sdk.Logs(OrvantoLogLevel.Verbose)) sdk.Log($"===[Measure tick!_Current FPS:_{sample}_Current records:_{m_readings.Count}]===", OrvantoLogLevel.Verbose, H_LogType.Message);
            await GameTask.Sleep(sdk.Engine, (int)(m_measurementIntervals * 1000));
        }
    }
}
