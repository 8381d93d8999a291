namespace Orvanto.Internal.Time;

/// <summary>
/// A whole-second stopwatch on Unix time: idle, counting, or paused with the stretches so far. Finishing
/// answers the total and returns it to idle.
/// </summary>
internal sealed class OrvantoInternalTimer
{
    private bool m_isCounting;
    private string m_timerName = "";
    private int m_beginTime;
    private int m_currentDuration;
    private readonly Func<int> clock;

    /// <summary>A timer on <paramref name="unixTime"/> (the running app's SDK clock when none is given).</summary>
    public OrvantoInternalTimer(bool startNewTimerInInit, string timerName, Func<int>? unixTime = null)
    {
        clock = unixTime ?? OrvantoTimeUtils.GetUnixTime;
        m_timerName = timerName;
        if (startNewTimerInInit)
        {
            m_beginTime = 0;
            m_currentDuration = 0;
            m_isCounting = false;
        }
    }

    public bool IsTimerCounting => m_isCounting;

    public string TimerName => m_timerName;

    /// <summary>Seconds of the finished stretches (the running one is not in it).</summary>
    public int CurrentDuration => m_currentDuration;

    public void ResetTimer()
    {
        m_beginTime = 0;
        m_currentDuration = 0;
        m_isCounting = false;
    }

    /// <summary>Starts a stretch; earlier stretches stay in the duration.</summary>
    public void PlayTimer()
    {
        m_beginTime = clock();
        m_isCounting = true;
    }

    /// <summary>Ends the running stretch and adds it; a timer that is not counting keeps its duration.</summary>
    public void PauseTimer()
    {
        // Only a running stretch is added, so a second pause (two close notifications for one ad) does not
        // count the same stretch twice.
        if (m_isCounting && m_beginTime >= 1) m_currentDuration += clock() - m_beginTime;
        m_isCounting = false;
    }

    /// <summary>The total seconds counted, running stretch included; the timer is idle afterwards.</summary>
    public int FinishTimerGetTime()
    {
        // A paused timer answers what it counted: the time since it was paused is not play time.
        int result = m_isCounting && m_beginTime > 0
            ? m_currentDuration + clock() - m_beginTime
            : m_currentDuration;
        ResetTimer();
        return result;
    }
}
