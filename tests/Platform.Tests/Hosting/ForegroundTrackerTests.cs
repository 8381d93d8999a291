/*
 * Plays short scripts of window states into a ForegroundTracker and checks that pause and resume
 * come once per change.
 */
using Xunit;

namespace Popforge.Platform.Tests.Hosting;

public sealed class ForegroundTrackerTests
{
    /// <summary>Frames of (focused, minimised) and what each frame raises: "pause", "resume" or "-".</summary>
    [Theory]
    [InlineData("F- f- F-", "- pause resume")]
    [InlineData("F- FM F-", "- pause resume")]
    [InlineData("f- f- F- f-", "- - - pause")]
    [InlineData("fM f- F-", "pause resume -")]
    [InlineData("F- f- fM f- F-", "- pause - - resume")]
    public void FocusAndMinimisingRaisePauseAndResumeOnce(string frames, string expected)
    {
        var tracker = new ForegroundTracker();
        var got = new List<string>();
        foreach (var f in frames.Split(' '))
        {
            // Losing focus counts only after a focused frame, so a start with f- raises nothing. A
            // minimised start pauses at once, and restoring it resumes even without focus.
            var change = tracker.Update(focused: f[0] == 'F', minimized: f[1] == 'M');
            got.Add(change switch { true => "pause", false => "resume", null => "-" });
        }
        Assert.Equal(expected, string.Join(' ', got));
    }
}
